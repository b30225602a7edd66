/*
 * Runs the results job against an in-memory store with a hand-set clock and checks what it leaves
 * in the tree. Each test seeds scores and player folders, runs the job through a CloudDatabase
 * over that store, then reads back wins, placements and the service_jobs marks. Those marks matter
 * because a period must be settled once, even when the job runs again or dies between two writes.
 * The stopped-run test compares the recovered tree with that of a run that was never interrupted.
 */
using Quillet.Core;

namespace Quillet.Cloud.Tests;

/// <summary>The job that settles finished days and weeks into wins, top placers and best placements.</summary>
public sealed class ResultsJobTests : IDisposable
{
    private readonly TreeStore store = new(new ControlledStorage());

    public void Dispose() => store.Dispose();

    /// <summary>
    /// The share is 100 minus the threshold, rounded up and never below one: 11 players at 90 give
    /// 1.1, so 2; 5 players at 40 give exactly 3; 3 players at 100 give 0, raised to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 90, 1)]
    [InlineData(9, 90, 1)]
    [InlineData(10, 90, 1)]
    [InlineData(11, 90, 2)]
    [InlineData(20, 90, 2)]
    [InlineData(101, 90, 11)]
    [InlineData(0, 90, 1)]
    [InlineData(5, 40, 3)]
    [InlineData(3, 0, 3)]
    [InlineData(3, 100, 1)]
    public void Top_placers_are_the_top_percent_of_the_day_and_at_least_one(int players, int threshold, int cutoff) =>
        Assert.Equal(cutoff, ResultsJob.TopPlacerCutoff(players, threshold));

    [Fact]
    public async Task A_finished_day_gives_wins_top_placers_and_best_placements_once()
    {
        // Day 2026_12_21; equal scores share a placement.
        await Seed("daily/scores/2026_12_21", new() { ["amy"] = Score(90), ["bob"] = Score(90), ["cal"] = Score(50), ["dan"] = Score(40), ["eve"] = Score(10) });
        // This score would win easily, but its day is still open, so eve must end up without a
        // win.
        await Seed("daily/scores/2026_12_22", new() { ["eve"] = Score(999) });
        // Bob has no user folder, so the name expected for him can only come from this leaderboard
        // entry.
        await Seed("leaderboard/daily_scores/2026_12_21", new() { ["bob"] = new Dictionary<string, object> { ["name"] = "Bobby", ["score"] = 90 } });
        // Amy's earlier best of 2 must improve to 1, while Cal's earlier 1 must survive his third
        // place on this day.
        await Seed("users/amy", new() { ["user_name"] = "Amy", ["stats"] = new Dictionary<string, object> { ["top_daily_ranking"] = 2 } });
        await Seed("users/cal", new() { ["user_name"] = "Cal", ["stats"] = new Dictionary<string, object> { ["top_daily_ranking"] = 1 } });
        await Seed("guests/dan", new() { ["user_name"] = "Dan" });
        await Seed("daily/wins", new() { ["bob"] = 4 });
        // The 21st may be settled from the 23rd 02:00 UTC; the 22nd not yet.
        ResultsJob job = Job(new DateTime(2026, 12, 23, 3, 0, 0), threshold: 40);

        await job.RunOnceAsync();
        // The second run meets a day already marked as done. Without that check Bob's wins would
        // go from 5 to 6.
        await job.RunOnceAsync();

        Assert.Equal(1L, Read("daily/wins/amy"));
        Assert.Equal(5L, Read("daily/wins/bob"));
        Assert.Null(Read("daily/wins/cal"));
        Assert.Null(Read("daily/wins/eve"));
        Assert.Equal(1L, Read("users/amy/stats/top_daily_ranking"));
        Assert.Equal(1L, Read("users/cal/stats/top_daily_ranking"));
        // Amy and Bob share place 1 and use up two places, so Cal is third and Dan fourth. Dan is
        // outside the top placers, yet his own best placement is still recorded.
        Assert.Equal(4L, Read("guests/dan/stats/top_daily_ranking"));
        // Five players at threshold 40 give a cutoff of 3, which lets in places 1, 1 and 3.
        Assert.Equal(new[] { "amy", "bob", "cal" }, ((TreeMap)Read("leaderboard/daily_top_placers/2026_12_21")!).Keys);
        Assert.Equal("Amy", Read("leaderboard/daily_top_placers/2026_12_21/amy/name"));
        Assert.Equal("Bobby", Read("leaderboard/daily_top_placers/2026_12_21/bob/name"));
        // This is Cal's best placement so far, kept from his stats, not the 3 he reached on this
        // day.
        Assert.Equal(1L, Read("leaderboard/daily_top_placers/2026_12_21/cal/best_placement"));
        Assert.Equal(true, Read("service_jobs/daily/2026_12_21"));
        Assert.Null(Read("leaderboard/daily_top_placers/2026_12_22"));
        // Eve and Bob have no folder: none is made for them.
        Assert.Null(Read("users/eve"));
        Assert.Null(Read("guests/eve"));
        Assert.Null(Read("users/bob"));
    }

    /// <summary>
    /// Settling starts 26 hours after the day's end in UTC: 25.9 is too early and 26.0 is enough. A
    /// score posted at 25.5, long after the UTC day closed, still counts.
    /// </summary>
    [Theory]
    [InlineData(20.0, 25.9, false)]
    [InlineData(20.0, 26.0, true)]
    [InlineData(25.5, 26.0, true)]
    [InlineData(11.0, 12.5, false)]
    public async Task A_day_is_settled_only_after_it_ended_everywhere_and_the_grace(double postedHoursAfterUtcEnd, double runHoursAfterUtcEnd, bool settled)
    {
        DateTime end = new(2026, 12, 22, 0, 0, 0, DateTimeKind.Utc);
        await Seed("daily/scores/2026_12_21", new() { ["amy"] = Score(30) });
        // The first run comes an hour before the late score and must leave the day open. The same
        // job object runs again later, so nothing it saw here may hide the new score.
        ManualClock clock = new(end.AddHours(postedHoursAfterUtcEnd - 1));
        ResultsJob job = new(() => Service(), new ResultsJobOptions(), clock);
        await job.RunOnceAsync();

        clock.UtcNow = end.AddHours(postedHoursAfterUtcEnd);
        await Seed("daily/scores/2026_12_21/zed", Score(80));
        clock.UtcNow = end.AddHours(runHoursAfterUtcEnd);
        await job.RunOnceAsync();

        Assert.Equal(settled, Read("service_jobs/daily/2026_12_21") != null);
        Assert.Equal(settled ? 1L : null, Read("daily/wins/zed"));
        // Null in both outcomes: an open day gives no wins, and in a settled one Zed's 80 beats
        // Amy's 30.
        Assert.Null(Read("daily/wins/amy"));
    }

    [Fact]
    public async Task Keys_come_from_the_utc_date_not_the_local_clock()
    {
        await Seed("daily/scores/2026_12_22", new() { ["amy"] = Score(30) });
        await Seed("daily/scores/2026_12_23", new() { ["bob"] = Score(30) });
        // Local time far ahead of UTC (UTC+14): by the local date the 23rd is long over, by UTC it is not.
        FixedZoneClock clock = new(new DateTime(2026, 12, 24, 2, 0, 0), TimeSpan.FromHours(14));

        // At 02:00 UTC on the 24th the 22nd ended exactly 26 hours ago and is settled, while the
        // 23rd ended only two hours ago.
        await new ResultsJob(() => Service(), new ResultsJobOptions(), clock).RunOnceAsync();

        Assert.Equal(1L, Read("daily/wins/amy"));
        Assert.Null(Read("daily/wins/bob"));
        Assert.Null(Read("service_jobs/daily/2026_12_23"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public async Task A_run_stopped_at_any_write_and_run_again_counts_each_win_once(int stopAtWrite)
    {
        await SeedThreeDays();
        TreeStore clean = new(new ControlledStorage());
        // The copy must be taken before any job runs, so that the reference run and the
        // interrupted run start from equal data.
        await CopyInto(clean);
        DateTime now = new(2026, 12, 24, 3, 0, 0);
        await new ResultsJob(() => new CloudDatabase(new EmbeddedTransport(clean, owned: null), null), new ResultsJobOptions(), new ManualClock(now)).RunOnceAsync();

        StoppingTransport stopping = new(store, stopAtWrite);
        // The exception also proves that the run got as far as the chosen write; a run with fewer
        // writes would end normally and fail here.
        await Assert.ThrowsAnyAsync<Exception>(() => new ResultsJob(() => new CloudDatabase(stopping, null), new ResultsJobOptions(), new ManualClock(now)).RunOnceAsync());
        // Started again, as after a restart.
        await new ResultsJob(() => Service(), new ResultsJobOptions(), new ManualClock(now)).RunOnceAsync();
        // One more run an hour later finds no newly finished day and must add nothing.
        await new ResultsJob(() => Service(), new ResultsJobOptions(), new ManualClock(now.AddHours(1))).RunOnceAsync();

        foreach (string node in new[] { "daily/wins", "leaderboard/daily_top_placers", "users", "service_jobs" })
        {
            Assert.Equal(TreeValue.ToJson(clean.Read(CloudPath.Parse(node))), TreeValue.ToJson(Read(node)));
        }

        // Equal trees could both be wrong, so the totals are checked too: Amy wins the 20th and
        // the 22nd, Bob the 21st.
        Assert.Equal(2L, Read("daily/wins/amy"));
        Assert.Equal(1L, Read("daily/wins/bob"));
        clean.Dispose();
    }

    [Fact]
    public async Task A_finished_week_keeps_each_players_best_weekly_placement()
    {
        // Week 2652 runs Monday 21 to Sunday 27 December 2026.
        await Seed("leaderboard/best_scores_weekly/2652", new() { ["amy"] = Score(300), ["bob"] = Score(500), ["cal"] = Score(300) });
        await Seed("users/amy", new() { ["user_name"] = "Amy", ["stats"] = new Dictionary<string, object> { ["top_best_score_weekly_ranking"] = 1 } });
        await Seed("users/bob", new() { ["user_name"] = "Bob" });
        await Seed("guests/cal", new() { ["user_name"] = "Cal", ["stats"] = new Dictionary<string, object> { ["top_best_score_weekly_ranking"] = 7 } });

        // The week ends on Monday the 28th at 00:00 UTC, and 26 hours later is the 29th at 02:00,
        // so this run is one minute early.
        await Job(new DateTime(2026, 12, 29, 1, 59, 0)).RunOnceAsync();
        Assert.Null(Read("service_jobs/weekly/2652"));

        await Job(new DateTime(2026, 12, 29, 2, 0, 0)).RunOnceAsync();
        Assert.Equal(true, Read("service_jobs/weekly/2652"));
        // Amy and Cal tie for second place. Amy keeps her earlier 1, Cal improves from 7 to 2, and
        // Bob gets his first entry.
        Assert.Equal(1L, Read("users/amy/stats/top_best_score_weekly_ranking"));
        Assert.Equal(1L, Read("users/bob/stats/top_best_score_weekly_ranking"));
        Assert.Equal(2L, Read("guests/cal/stats/top_best_score_weekly_ranking"));
    }

    private static Dictionary<string, object> Score(int score) => new() { ["score"] = score };

    private ResultsJob Job(DateTime utcNow, int threshold = 90) =>
        new(() => Service(), new ResultsJobOptions(), new ManualClock(DateTime.SpecifyKind(utcNow, DateTimeKind.Utc)), () => threshold);

    /// <summary>
    /// Each call makes a new database over the one shared store, so a later run sees what an
    /// earlier one wrote.
    /// </summary>
    private CloudDatabase Service() => new(new EmbeddedTransport(store, owned: null), null);

    private async Task SeedThreeDays()
    {
        await Seed("daily/scores/2026_12_20", new() { ["amy"] = Score(90), ["bob"] = Score(10) });
        await Seed("daily/scores/2026_12_21", new() { ["bob"] = Score(70), ["cal"] = Score(20) });
        await Seed("daily/scores/2026_12_22", new() { ["amy"] = Score(50), ["cal"] = Score(40) });
        await Seed("users/amy", new() { ["user_name"] = "Amy" });
        await Seed("users/bob", new() { ["user_name"] = "Bob" });
        await Seed("users/cal", new() { ["user_name"] = "Cal" });
    }

    /// <summary>
    /// Copies one top-level node at a time. The store must already hold data, since an empty root
    /// would not cast to a map.
    /// </summary>
    private async Task CopyInto(TreeStore other)
    {
        foreach (KeyValuePair<string, object> top in (TreeMap)store.ReadRoot()!)
        {
            await other.SetAsync([top.Key], top.Value);
        }
    }

    /// <summary>
    /// Normalising turns the int scores into long, which is why the expected values are written as
    /// 1L and not 1.
    /// </summary>
    private Task Seed(string path, Dictionary<string, object> value) => store.SetAsync(CloudPath.Parse(path), TreeValue.Normalize(value));

    private object? Read(string path) => store.Read(CloudPath.Parse(path));

    /// <summary>A clock whose local time stands a fixed offset from UTC.</summary>
    private sealed class FixedZoneClock(DateTime utc, TimeSpan offset) : IClock
    {
        public DateTime UtcNow => DateTime.SpecifyKind(utc, DateTimeKind.Utc);

        public DateTime Now => DateTime.SpecifyKind(utc + offset, DateTimeKind.Local);
    }

    /// <summary>The store, until the given write: that write and everything after it fail, as in a process that died there.</summary>
    private sealed class StoppingTransport(TreeStore store, int stopAtWrite) : IDatabaseTransport
    {
        private readonly EmbeddedTransport inner = new(store, owned: null);
        /// <summary>
        /// Counts attempted writes, including those that are refused.
        /// </summary>
        private int writes;

        /// <summary>
        /// Reads work until the fatal write has been tried, then fail too, so the job cannot carry
        /// on after its "death".
        /// </summary>
        public Task<object?> GetAsync(string[] path, QueryShape query) => Dead() ? throw Stopped() : inner.GetAsync(path, query);

        public Task SetAsync(string[] path, object? value) => Write() ? throw Stopped() : inner.SetAsync(path, value);

        public Task UpdateAsync(string[] path, IReadOnlyList<KeyValuePair<string[], object?>> children) => Write() ? throw Stopped() : inner.UpdateAsync(path, children);

        public Task<CasOutcome> CompareAndSetAsync(string[] path, object? expected, object? value) => Write() ? throw Stopped() : inner.CompareAndSetAsync(path, expected, value);

        public bool TryGetCached(string[] path, out object? value) => inner.TryGetCached(path, out value);

        public IDisposable Listen(string[] path, QueryShape query, Action<object?> onValue, Action<CloudException> onError) => inner.Listen(path, query, onValue, onError);

        /// <summary>
        /// Leaves the store open, because the test runs the job on it again and reads the result.
        /// </summary>
        public void Dispose()
        {
        }

        private bool Dead() => writes >= stopAtWrite;

        /// <summary>
        /// Counts first, then compares: with stopAtWrite 3, writes 1 and 2 reach the store and the
        /// third throws before it does.
        /// </summary>
        private bool Write() => ++writes >= stopAtWrite;

        private static CloudException Stopped() => new(CloudErrorCode.Unavailable, "the process stopped here");
    }
}
