/*
 * Tests DailyBoardsJob against a real SQLite store in a temporary folder, with the clock fixed at
 * noon UTC on 14 March 2027. Job builds a new job on each call, but all of them share one database
 * and solver, so separate runs meet in the same store. The tests cover which days a run handles,
 * that a day is posted only once, and what the day's seed depends on.
 */
using Quillet.Core;

namespace Quillet.Cloud.Tests;

public sealed class DailyBoardsJobTests : IDisposable
{
    private static readonly DateTime Noon = new(2027, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder folder = new();
    private readonly TreeStore store;
    private readonly CloudDatabase database;
    private readonly BoardSolver solver = new(["ate", "tea", "eat", "rat", "tar", "art", "star", "rats", "tears", "rates", "stare", "near", "earn"], 3);

    public DailyBoardsJobTests()
    {
        store = TreeStore.OpenSqlite(folder.File("daily.db"));
        database = ServiceJobDatabase.Over(store);
    }

    public void Dispose()
    {
        // The store is closed first, so its file is no longer open when the folder is removed.
        store.Dispose();
        folder.Dispose();
    }

    private DailyBoardsJob Job(int daysAhead = 3, string? secret = null) =>
        new(() => database, () => solver, new DailyBoardsOptions { DaysAhead = daysAhead, Secret = secret }, new FixedClock(Noon));

    /// <summary>
    /// Yesterday and tomorrow are covered even with DaysAhead at 0, because local dates run from
    /// UTC-12 to UTC+14. A value of 1 therefore adds nothing, while 3 adds the 16th and 17th.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "2027_03_14", "2027_03_13", "2027_03_15", "2027_03_16", "2027_03_17" })]
    [InlineData(0, new[] { "2027_03_14", "2027_03_13", "2027_03_15" })]
    [InlineData(1, new[] { "2027_03_14", "2027_03_13", "2027_03_15" })]
    public void ARunCoversEveryLocalDateOfTheUtcDay(int daysAhead, string[] expected) =>
        Assert.Equal(expected, Job(daysAhead).DayKeys());

    [Fact]
    public async Task TwoRunsAtOncePostEachDayOnce()
    {
        Task<IReadOnlyList<string>>[] runs = [Task.Run(Job().RunOnceAsync), Task.Run(Job().RunOnceAsync)];
        IReadOnlyList<string>[] posted = await Task.WhenAll(runs);
        List<string> all = [.. posted[0], .. posted[1]];
        // The two results are joined without removing repeats, so a day posted by both runs would
        // make the list longer than the five expected keys.
        Assert.Equal(Job().DayKeys().Order(), all.Order());
        Assert.Empty(await Job().RunOnceAsync());
    }

    [Fact]
    public async Task ADayThatHasABoardKeepsIt()
    {
        await DailyBoardsJob.Node(database, "2027_03_14").SetValueAsync(DailyBoardsJob.Record("00000042", Noon));
        IReadOnlyList<string> posted = await Job().RunOnceAsync();
        Assert.DoesNotContain("2027_03_14", posted);
        Assert.Equal("00000042", store.Read(["daily", "challenges", "2027_03_14", "seed_code"]));
        // The next day has a record, which shows that the run did post and did not stop at the day
        // already taken.
        Assert.Equal((long)Challenge.GameType.Daily, store.Read(["daily", "challenges", "2027_03_15", "game_type"]));
    }

    [Theory]
    [InlineData(null, null, true)]
    [InlineData("server secret one", "server secret one", true)]
    [InlineData(null, "server secret one", false)]
    [InlineData("server secret one", "server secret two", false)]
    public void TheDaysSeedDependsOnTheDayAndTheSecret(string? first, string? second, bool same)
    {
        Assert.Equal(same, DailyBoardPicker.DaySeed("2027_03_14", first) == DailyBoardPicker.DaySeed("2027_03_14", second));
        Assert.NotEqual(DailyBoardPicker.DaySeed("2027_03_14", first), DailyBoardPicker.DaySeed("2027_03_15", first));
    }

    private sealed class FixedClock(DateTime utc) : IClock
    {
        public DateTime UtcNow => utc;

        public DateTime Now => utc;
    }
}
