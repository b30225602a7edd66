namespace Quillet.Core;

/// <summary>The local history of recent solo, ranked and daily results.</summary>
public static class Helpers
{
    /// <summary>Puts the current user's result of <paramref name="currentChallenge"/> at the front of the history.</summary>
    public static void SaveLocalScores(Challenge currentChallenge)
    {
        ArgumentNullException.ThrowIfNull(currentChallenge);
        var kept = new List<BoardScore>();
        for (int i = 0; i < GlobalGameState.RecentHistoryCount - 1; i++)
        {
            BoardScore? entry = Preferences.GetScore(i);
            if (entry == null)
            {
                break;
            }

            kept.Add(entry);
        }

        // One atomic save for the whole shift, so a crash never leaves a half-moved history.
        using (Preferences.BatchSaves())
        {
            for (int k = 0; k < kept.Count; k++)
            {
                Preferences.SetScore(kept[k], k + 1);
            }

            Preferences.SetScore(new BoardScore(currentChallenge), 0);
        }
    }

    public static void SetScore(BoardScore score, int index) => Preferences.SetScore(score, index);

    public static BoardScore? GetScore(int index) => Preferences.GetScore(index);
}
