using Quillet.Core;

namespace Quillet.Online;

/// <summary>
/// The two leaderboard lengths: the remote settings' once something has read them, else the
/// defaults. Everything that needs a length reads it here, so the defaults hold until settings
/// arrive or when they fail.
/// </summary>
public static class LeaderboardSettings
{
    public const int DefaultDailyListLength = 500;

    public const int DefaultTopScoreListLength = 50;

    /// <summary>How many daily-challenge entries a board read fetches.</summary>
    public static int LeaderboardsDailyListLength => Read().Daily;

    /// <summary>How many weekly best-score entries a board read fetches.</summary>
    public static int LeaderboardsTopScoreListLength => Read().TopScore;

    private static (int Daily, int TopScore) Read()
    {
        RemoteConfig? settings = OnlineServices.Current.RemoteSettingsIfMade;
        if (settings == null)
        {
            return (DefaultDailyListLength, DefaultTopScoreListLength);
        }

        try
        {
            (int daily, int top) = (settings.LeaderboardsDailyListLength, settings.LeaderboardsTopScoreListLength);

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
