/*
 * Tests ResultsJob and PeriodKeys, with a store that lives in a temp folder. The constructor opens
 * a CloudStoreHost there for each test and Dispose removes it. The job test seeds scores and
 * player records through Seed, runs the job under a fixed clock and checks the tree through Read.
 */
using Microsoft.Extensions.Options;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Server.Tests;

/// <summary>The service job that settles finished days and weeks.</summary>
public sealed class ResultsJobTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillet-jobs-" + Guid.NewGuid().ToString("N"));
    private readonly CloudStoreHost host;

    public ResultsJobTests()
    {
        host = new CloudStoreHost(
            Options.Create(new CloudServerOptions { DataDir = folder, RulesFile = Path.Combine(AppContext.BaseDirectory, "rules.json") }),
            []);
    }

    public void Dispose()
    {
        // The host goes first, since the folder to be deleted is its data folder.
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The key is the calendar year's two digits and the week number: 2021-01-01 still lies in week
    /// 53, which began in 2020, yet its key is 2153 and not 2053.
    /// </summary>
    [Theory]
    [InlineData("2021-01-01", "2153")]
    [InlineData("2021-01-04", "2101")]
    [InlineData("2026-12-22", "2652")]
    [InlineData("2020-12-31", "2053")]
    public void Week_keys_follow_the_games_rule(string date, string expected)
    {
        Assert.Equal(expected, PeriodKeys.Week(DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public async Task A_finished_day_gives_wins_top_placers_and_best_placements_once()
    {
        // Day 2026_12_21 is over on the 22nd; equal scores share a placement.
        await Seed("daily/scores/2026_12_21", new() { ["amy"] = Score(90), ["bob"] = Score(90), ["cal"] = Score(50), ["dan"] = Score(40), ["eve"] = Score(10) });
        // This score falls on the day still running at the fixed clock, so eve must get no win
        // from it.
        await Seed("daily/scores/2026_12_22", new() { ["eve"] = Score(999) });
        await Seed("users/amy", new() { ["user_name"] = "Amy", ["stats"] = new Dictionary<string, object> { ["top_daily_ranking"] = 2 } });
        await Seed("users/cal", new() { ["user_name"] = "Cal", ["stats"] = new Dictionary<string, object> { ["top_daily_ranking"] = 1 } });
        await Seed("guests/dan", new() { ["user_name"] = "Dan" });
        await Seed("daily/wins", new() { ["bob"] = 4 });
        ResultsJob job = new(host, Options.Create(new ResultsJobOptions { LookBack = 1 }), new FixedClock(new DateTime(2026, 12, 22, 8, 0, 0)));

        // The second run must change nothing; if it counted again, amy would have 2 wins and bob
        // 6.
        await job.RunOnceAsync();
        await job.RunOnceAsync();

        Assert.Equal(1L, Read("daily/wins/amy"));
        Assert.Equal(5L, Read("daily/wins/bob"));
        Assert.Null(Read("daily/wins/cal"));
        Assert.Null(Read("daily/wins/eve"));
        Assert.Equal(1L, Read("users/amy/stats/top_daily_ranking"));
        Assert.Equal(1L, Read("users/cal/stats/top_daily_ranking"));
        // Placements run 1, 1, 3, 4, 5: a tie uses up the next place, so dan is fourth, not third.
        Assert.Equal(4L, Read("guests/dan/stats/top_daily_ranking"));
        Assert.Equal(new[] { "amy", "bob", "cal" }, ((TreeMap)Read("leaderboard/daily_top_placers/2026_12_21")!).Keys);
        Assert.Equal("Amy", Read("leaderboard/daily_top_placers/2026_12_21/amy/name"));
        // Cal came third that day; the 1 is the earlier best from the seeded stats, which a worse
        // placement does not replace.
        Assert.Equal(1L, Read("leaderboard/daily_top_placers/2026_12_21/cal/best_placement"));
        Assert.Null(Read("leaderboard/daily_top_placers/2026_12_22"));
    }

    private static Dictionary<string, object> Score(int score) => new() { ["score"] = score };

    private Task Seed(string path, Dictionary<string, object> value) => host.Store.SetAsync(CloudPath.Parse(path), TreeValue.Normalize(value));

    private object? Read(string path) => host.Store.Read(CloudPath.Parse(path));

    private sealed class FixedClock(DateTime now) : IClock
    {
        public DateTime UtcNow => now;

        public DateTime Now => now;
    }
}
