using Quillet.Core;

namespace Quillet.Online;

/// <summary>
/// The two leaderboard lengths. Remote settings replace <see cref="Source"/>; everything that
/// needs a length reads it here, so the defaults hold until settings arrive or when they fail.
/// </summary>
public static class LeaderboardSettings
{
    public const int DefaultDailyListLength = 500;

    public const int DefaultTopScoreListLength = 50;

    private static Func<(int Daily, int TopScore)>? source;

    /// <summary>Where the lengths come from; null means the defaults.</summary>
    public static Func<(int Daily, int TopScore)>? Source
    {
        get => Volatile.Read(ref source);
        set => Volatile.Write(ref source, value);
    }

    /// <summary>How many daily-challenge entries a board read fetches.</summary>
    public static int LeaderboardsDailyListLength => Read().Daily;

    /// <summary>How many weekly best-score entries a board read fetches.</summary>
    public static int LeaderboardsTopScoreListLength => Read().TopScore;

    private static (int Daily, int TopScore) Read()
    {
        Func<(int Daily, int TopScore)>? current = Source;
        if (current == null)
        {
            return (DefaultDailyListLength, DefaultTopScoreListLength);
        }

        try
        {
            (int daily, int top) = current();

            // A query limit must be positive; a broken setting falls back to the default.
            return (daily > 0 ? daily : DefaultDailyListLength, top > 0 ? top : DefaultTopScoreListLength);
        }
        catch (Exception e)
        {
            Log.Error("Leaderboard lengths could not be read: " + e.Message);
            return (DefaultDailyListLength, DefaultTopScoreListLength);
        }
    }
}
