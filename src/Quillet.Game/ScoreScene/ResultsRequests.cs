using Quillet.Core;

namespace Quillet.Game;

/// <summary>
/// How the menu tells the results that they show a game played before (opened from a list), so
/// that it is not counted or filed a second time. The request waits in the run's state.
/// </summary>
public static class ResultsRequests
{
    public static void RequestReview() => GlobalGameState.State.reviewResultsOnNextStart = true;

    /// <summary>Whether the next results are a review; the request is used up.</summary>
    public static bool TakeReview()
    {
        GameState state = GlobalGameState.State;
        bool asked = state.reviewResultsOnNextStart;
        state.reviewResultsOnNextStart = false;
        return asked;
    }
}
