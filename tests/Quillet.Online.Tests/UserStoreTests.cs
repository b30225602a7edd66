/*
 * Checks how player statistics and names are read and counted through the manager of a StoreHost.
 * Fixtures are written straight to the embedded database with Put, the manager's call is pumped
 * until its callback reports, and the outcome is compared with the callback's values or with a
 * direct Get. The constructor makes "me" the current player, and tests that need a guest call
 * PlayAs again.
 */
using Quillet.Core;

namespace Quillet.Online.Tests;

public sealed class UserStoreTests : IDisposable
{
    private readonly StoreHost host = new();

    public UserStoreTests() => host.PlayAs("me", "Me");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Absent counts read as 0 and absent rankings as -1. Only a stored account_banned of 1 means
    /// banned: 2 does not. With nothing stored the call reports failure yet still hands over a
    /// stats object holding the defaults.
    /// </summary>
    public static TheoryData<Dictionary<string, object>?, bool, bool, int, int, int> StatsCases => new()
    {
        // stored stats, success, banned, games, top daily, top weekly
        { Tree.Map(("total_games", 7L)), true, false, 7, -1, -1 },
        { Tree.Map(("account_banned", 2L)), true, false, 0, -1, -1 },
        { Tree.Map(("account_banned", 1L), ("top_daily_ranking", 3L), ("top_best_score_weekly_ranking", 12L), ("other", "x")), true, true, 0, 3, 12 },
        { null, false, false, 0, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(StatsCases))]
    public void StatsReadWithTheirDefaults(Dictionary<string, object>? stored, bool success, bool banned, int games, int daily, int weekly)
    {
        if (stored != null)
        {
            host.Put("users/me/stats", stored);
        }

        (bool ok, UserStats? stats) = host.Call<(bool, UserStats?)>(done => host.Manager.GetUserStats((s, u) => done((s, u))), "the stats");

        Assert.Equal(success, ok);
        Assert.NotNull(stats);
        Assert.Equal(banned, stats.accountBanned);
        Assert.Equal(games, stats.gamesPlayed);
        Assert.Equal(daily, stats.topDailyRanking);
        Assert.Equal(weekly, stats.topBestScoreWeeklyRanking);
    }

    [Fact]
    public void APlayerWithNoStatsYetIsNoCauseForAWarning()
    {
        // Capture has to begin before the call, or its log lines would be missed.
        using var log = new LogCapture();

        (bool ok, UserStats? stats) = host.Call<(bool, UserStats?)>(done => host.Manager.GetUserStats((s, u) => done((s, u))), "the stats");

        Assert.False(ok);
        Assert.Equal(0, stats!.gamesPlayed);
        Assert.True(log.Has("User stats could not be found for user me in users.", LogLevel.Info));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(false, "users/me/stats/total_games")]
    [InlineData(true, "guests/me/stats/total_games")]
    public void IncrementingCountsFromOneInThePlayersOwnFolder(bool guest, string path)
    {
        host.PlayAs("me", "Me", guest);

        Assert.True(host.Call<bool>(done => host.Manager.IncrementUserStat(FirebaseUserHelpers.STAT_TOTAL_GAMES, s => done(s)), "the first increment"));
        Assert.Equal(1L, host.Get(path));

        // The five calls start without waiting for one another, so a read followed by a plain
        // write could lose some. The first increment left 1, and 1 + 5 must give 6.
        var reports = new System.Collections.Concurrent.ConcurrentQueue<bool>();
        for (int i = 0; i < 5; i++)
        {
            host.Manager.IncrementUserStat(FirebaseUserHelpers.STAT_TOTAL_GAMES, reports.Enqueue);
        }

        MainThread.PumpUntil(() => reports.Count == 5, "five concurrent increments");
        Assert.All(reports, Assert.True);
        Assert.Equal(6L, host.Get(path));
    }

    /// <summary>
    /// The second row falls back to the users folder when the guest folder has no name; the third
    /// finds nothing, because the guest folder is skipped unless asked for.
    /// </summary>
    [Theory]
    [InlineData(true, "In Guests", "In Users", true, "In Guests")]
    [InlineData(true, null, "In Users", true, "In Users")]
    [InlineData(false, "In Guests", null, false, null)]
    [InlineData(true, null, null, false, null)]
    public void NamesAreLookedUpInTheGuestFolderFirstWhenAsked(bool checkGuests, string? guestName, string? userName, bool found, string? name)
    {
        if (guestName != null)
        {
            host.Put("guests/someone/user_name", guestName);
        }

        if (userName != null)
        {
            host.Put("users/someone/user_name", userName);
        }

        (bool ok, string? data) = host.Call<(bool, string?)>(
            done => host.Manager.GetNameFromUserID("someone", (s, d) => done((s, d)), checkGuests), "the name");

        Assert.Equal(found, ok);
        Assert.Equal(name, data);
    }
}
