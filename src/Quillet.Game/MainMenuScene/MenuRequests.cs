namespace Quillet.Game;

/// <summary>
/// What another scene asked the menu to open on its next entry (the results' banner asks for the
/// daily screen). Scenes share no objects, so the request waits here until the menu takes it.
/// </summary>
public static class MenuRequests
{
    private static readonly object Gate = new();
    private static bool dailyScreen;

    public static void RequestDailyScreen()
    {
        lock (Gate)
        {
            dailyScreen = true;
        }
    }

    /// <summary>Whether the daily screen was asked for; the request is used up.</summary>
    public static bool TakeDailyScreen()
    {
        lock (Gate)
        {
            bool asked = dailyScreen;
            dailyScreen = false;
            return asked;
        }
    }
}
