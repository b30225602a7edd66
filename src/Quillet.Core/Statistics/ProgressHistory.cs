namespace Quillet.Core;

/// <summary>
/// The progress chart's data: the player's recent games from the local history (so it needs no
/// network), per board size, oldest first, at most <see cref="MaxGames"/> of them.
/// </summary>
public static class ProgressHistory
{
    public const int MaxGames = 30;

    /// <summary>Every board size's series from <paramref name="newestFirst"/> (the history's order); sizes without games have empty series.</summary>
    public static Dictionary<BoardSettings.BoardSize, ProgressSeries> FromHistory(IEnumerable<BoardScore> newestFirst)
    {
        ArgumentNullException.ThrowIfNull(newestFirst);
        List<BoardScore> recent = newestFirst.Where(s => s.score >= 0).Take(MaxGames).Reverse().ToList();
        var series = new Dictionary<BoardSettings.BoardSize, ProgressSeries>();
        foreach (BoardSettings.BoardSize size in Enum.GetValues<BoardSettings.BoardSize>())
        {
            List<ProgressPoint> points = recent
                .Where(s => s.boardSize == size)
                .Select(s => new ProgressPoint(s.createdTime, s.score, s.wordCount >= 0 ? s.wordCount : null, s.BoardShare))
                .ToList();
            int best = -1;
            for (int i = 0; i < points.Count; i++)
            {
                if (best < 0 || points[i].Score >= points[best].Score)
                {
                    best = i;
                }
            }

            series[size] = new ProgressSeries(size, points, best);
        }

        return series;
    }

    /// <summary>The stored history, newest first.</summary>
    public static List<BoardScore> ReadLocal()
    {
        var entries = new List<BoardScore>();
        for (int i = 0; i < GlobalGameState.RecentHistoryCount; i++)
        {
            BoardScore? entry = Helpers.GetScore(i);
            if (entry == null)
            {
                break;
            }

            entries.Add(entry);
        }

        return entries;
    }
}
