using Quillet.Core;

namespace Quillet.Game;

/// <summary>
/// What another scene asked the menu to open on its next entry (the results' banner asks for the
/// daily screen). Scenes share no objects, so the request waits in the run's state until the menu takes it.
/// </summary>
public static class MenuRequests
{
    public static void RequestDailyScreen() => GlobalGameState.State.openDailyScreenOnNextStart = true;

    /// <summary>Whether the daily screen was asked for; the request is used up.</summary>
    public static bool TakeDailyScreen()
    {
        GameState state = GlobalGameState.State;
        bool asked = state.openDailyScreenOnNextStart;
        state.openDailyScreenOnNextStart = false;
        return asked;
    }
}
