/*
 * Checks how leaderboard entries are written, ranked, counted and deleted, by seeding nodes of a
 * store directly and then calling the manager or the leaderboard helpers. The constructor signs in
 * a player with the ID me on a host whose clock starts at 12 March 2025, and that clock decides
 * which day and week nodes the code under test uses. Board reads go through Read, which picks the
 * daily or weekly query, so one test body can cover both boards. Results are checked on the
 * returned rows, on the raw nodes and, where a call reports only by logging, on captured log
 * lines.
 */
using Quillet.Core;

namespace Quillet.Online.Tests;

public sealed class LeaderboardStoreTests : IDisposable
{
    /// <summary>
    /// This day key and the week key below must match the host's start date: 12 March 2025 lies in
    /// ISO week 11, hence 2511. Change the three together, or seeded entries land in nodes the code
    /// does not read.
    /// </summary>
    private const string Today = "2025_03_12";
    private const string ThisWeek = "2511";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the clock and the seeded
    /// nodes start afresh each time.
    /// </summary>
    private readonly StoreHost host = new(new DateTime(2025, 3, 12, 9, 0, 0));

    public LeaderboardStoreTests() => host.PlayAs("me", "Me");

    public void Dispose() => host.Dispose();

    private static Dictionary<string, object> Entry(long score, long words = 5, string? seed = null)
    {
        // Numbers are stored as long, while the rows that come back are compared with int values.
        Dictionary<string, object> entry = Tree.Map(("name", "N" + score), ("score", score), ("word_count", words), ("best_placement", 4L));
        // Without a seed the key is left out altogether instead of being stored as null.
        if (seed != null)
        {
            entry["seed"] = seed;
        }

        return entry;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EqualScoresRankByPositionWithTheLargerKeyFirst(bool weekly)
    {
        string board = weekly ? "leaderboard/best_scores_weekly/" + ThisWeek : "leaderboard/daily_scores/" + Today;
        // Anna and bert tie on 50, so only their keys can order them. The expected result is carl
        // (70), bert, anna, me (10).
        host.Put(board, Tree.Map(("anna", Entry(50, seed: "1")), ("bert", Entry(50, seed: "2")), ("carl", Entry(70, seed: "3")), ("me", Entry(10, seed: "4"))));

        (bool ok, List<LeaderboardItemData>? rows) = Read(weekly, 0);

        Assert.True(ok);
        Assert.NotNull(rows);
        Assert.Equal(["carl", "bert", "anna", "me"], rows.Select(r => r.userID));
        // Tied players do not share a rank: bert gets 2 and anna 3, purely by position.
        Assert.Equal(["1", "2", "3", "4"], rows.Select(r => r.rankingText));
        // The daily entries carry a seed here too, yet only the weekly board turns it into info
        // text.
        Assert.Equal(weekly ? "Seed: 3" : string.Empty, rows[0].info);
        Assert.Equal(4, rows[0].bestAllTimePlacement);
        Assert.Equal(5, rows[0].wordCount);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void APlayerBelowTheFetchedRowsIsAppendedUnranked(bool weekly, bool hasEntry)
    {
        // Both boards are cut to three rows, so d with 60 and me with 5 fall outside what is
        // fetched.
        host.UseLeaderboardLengths(3, 3);
        string board = weekly ? "leaderboard/best_scores_weekly/" + ThisWeek : "leaderboard/daily_scores/" + Today;
        Dictionary<string, object> entries = Tree.Map(("a", Entry(90, seed: "9")), ("b", Entry(80, seed: "8")), ("c", Entry(70, seed: "7")), ("d", Entry(60, seed: "6")));
        if (hasEntry)
        {
            entries["me"] = Entry(5, words: 2, seed: "5");
        }

        host.Put(board, entries);

        (bool ok, List<LeaderboardItemData>? rows) = Read(weekly, 0);

        Assert.True(ok);
        Assert.NotNull(rows);
        // The signed-in player's row comes straight after c, although d with 60 scored higher and
        // is missing. Without an own entry the list simply ends at three rows.
        Assert.Equal(hasEntry ? ["a", "b", "c", "me"] : ["a", "b", "c"], rows.Select(r => r.userID));
        if (hasEntry)
        {
            LeaderboardItemData own = rows[^1];
            // The true place would be fifth, but the row follows c directly, so its rank text
            // stays empty instead of claiming fourth.
            Assert.Equal(string.Empty, own.rankingText);
            Assert.Equal(5, own.score);
            Assert.Equal(2, own.wordCount);
            Assert.Equal(weekly ? "5" : null, own.boardSeed);

            // The weekly own-row reader leaves the placement out; the daily one keeps it.
            Assert.Equal(weekly ? -1 : 4, own.bestAllTimePlacement);
        }
    }

    /// <summary>
    /// Nothing is seeded and the previous period is asked for. A caller gets false together with an
    /// empty list, not null.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEmptyPeriodGivesFalseWithAnEmptyList(bool weekly)
    {
        (bool ok, List<LeaderboardItemData>? rows) = Read(weekly, -1);

        Assert.False(ok);
        Assert.NotNull(rows);
        Assert.Empty(rows);
    }

    /// <summary>
    /// The stored best is 120. An equal 120 and a lower 100 are both turned down, and 121 is the
    /// first value that replaces it.
    /// </summary>
    [Theory]
    [InlineData(120, 120, "old")]
    [InlineData(100, 120, "old")]
    [InlineData(121, 121, "new")]
    public void AWeeklyBestScoreOnlyRises(int posted, long expectedScore, string expectedSeed)
    {
        host.Put("leaderboard/best_scores_weekly/" + ThisWeek + "/me", Tree.Map(("name", "Me"), ("score", 120L), ("word_count", 9L), ("seed", "old"), ("extra", "kept")));
        // Needed for the last assertion: an accepted post takes best_placement from these stats,
        // while a refused one adds no such key.
        GlobalGameState.State.userStats = new UserStats { topBestScoreWeeklyRanking = 2 };

        bool ok = host.Call<bool>(done => host.Manager.PostBestScoreToLeaderboard("new", posted, 11, s => done(s)), "the weekly post");

        IDictionary<string, object> entry = Tree.AsMap(host.Get("leaderboard/best_scores_weekly/" + ThisWeek + "/me"));
        // The callback's flag tells whether the score was written, so false here also covers a
        // post that merely was not a new best.
        Assert.Equal(expectedSeed == "new", ok);
        Assert.Equal(expectedScore, entry["score"]);
        Assert.Equal(expectedSeed, entry["seed"]);
        Assert.Equal(expectedSeed == "new" ? 11L : 9L, entry["word_count"]);
        // An accepted weekly post updates its own keys and leaves others in place, unlike the
        // daily post, which replaces the entry.
        Assert.Equal("kept", entry["extra"]);
        Assert.Equal(expectedSeed == "new", entry.ContainsKey("best_placement"));
    }

    /// <summary>
    /// The key joins the date's own two-digit year to its ISO week number. 1 January 2021 belongs
    /// to ISO week 53 of 2020 but gives 2153, and 30 December 2024 belongs to week 1 of 2025 but
    /// gives 2401.
    /// </summary>
    [Theory]
    [InlineData(2025, 1, 1, "2501")]
    [InlineData(2021, 1, 1, "2153")]
    [InlineData(2021, 1, 4, "2101")]
    [InlineData(2024, 12, 30, "2401")]
    [InlineData(2026, 12, 31, "2653")]
    public void WeeklyScoresAreFiledUnderTheCalendarYearAndIsoWeek(int year, int month, int day, string weekKey)
    {
        // The clock must move before the post, because the week key is worked out from it. One
        // minute to midnight shows that the late hour does not push the date on.
        host.Clock.Now = new DateTime(year, month, day, 23, 59, 0);

        Assert.True(host.Call<bool>(done => host.Manager.PostBestScoreToLeaderboard("03251234", 40, 4, s => done(s)), "the weekly post"));

        Assert.Equal(40L, host.Get("leaderboard/best_scores_weekly/" + weekKey + "/me/score"));
    }

    [Fact]
    public void TheDailyScoreReplacesTheWholeEntryWithThePlacementWhenStatsAreLoaded()
    {
        // The old entry has a higher score and an extra key, so the test shows both that 33 may
        // replace 99 and that nothing old survives.
        host.Put("leaderboard/daily_scores/" + Today + "/me", Tree.Map(("score", 99L), ("stale", "x")));
        GlobalGameState.State.userStats = new UserStats { topDailyRanking = 7 };

        Assert.True(host.Call<bool>(done => host.Manager.PostDailyScoreToLeaderboard(33, 6, s => done(s)), "the daily post"));

        IDictionary<string, object> entry = Tree.AsMap(host.Get("leaderboard/daily_scores/" + Today + "/me"));
        // The exact key list proves the replacement: stale is gone, and a daily entry has no seed.
        Assert.Equal(["best_placement", "name", "score", "word_count"], entry.Keys.Order());
        Assert.Equal(33L, entry["score"]);
        Assert.Equal(7L, entry["best_placement"]);
    }

    [Fact]
    public void TopPlacersCountTheDaysOfThisMonthOnly()
    {
        Dictionary<string, object> Placer(string id, string name, long placement) =>
            Tree.Map(("name", name), ("user_id", id), ("best_placement", placement));
        // In March ann appears on three valid days and bob on one. Bob's other entries sit in
        // February or under malformed day keys, and the entry called broken lacks a user ID, so
        // none of them may count.
        host.Put("leaderboard/daily_top_placers", Tree.Map(
            ("2025_02_27", Tree.Map(("ann", Placer("ann", "Ann in February", 9)), ("bob", Placer("bob", "Bob", 1)))),
            ("2025_03_01", Tree.Map(("ann", Placer("ann", "Ann", 3)))),
            ("2025_03_05", Tree.Map(("ann", Placer("ann", "Ann", 2)), ("bob", Placer("bob", "Bob", 5)))),
            ("2025_03_09", Tree.Map(("ann", Placer("ann", "Ann Latest", 1)), ("broken", Tree.Map(("name", "No ID"))))),
            ("20250310", Tree.Map(("bob", Placer("bob", "Bob", 5)))),
            ("2025_xx_11", Tree.Map(("bob", Placer("bob", "Bob", 5))))));
        using var log = new LogCapture();

        (bool ok, List<LeaderboardItemData>? rows) = host.Call<(bool, List<LeaderboardItemData>?)>(
            done => host.Manager.GetTopDailyWinners((s, l) => done((s, l))), "the top placers");

        Assert.True(ok);
        Assert.NotNull(rows);
        Assert.Equal(["ann", "bob"], rows.Select(r => r.userID));
        // The score of a row is the number of days counted, not points.
        Assert.Equal([3, 1], rows.Select(r => r.score));
        Assert.Equal(["1", "2"], rows.Select(r => r.rankingText));
        // The name comes from 9 March, the latest valid day, and so does placement 1, which is
        // also the lowest of 3, 2 and 1.
        Assert.Equal("Ann Latest", rows[0].name);
        Assert.Equal(1, rows[0].bestAllTimePlacement);
        Assert.True(log.Has("The formatting of the day key '20250310' is not correct", LogLevel.Error));
        Assert.True(log.Has("The formatting of the day key '2025_xx_11' is not correct", LogLevel.Error));
        Assert.True(log.Has("User ID or User Name has not been set correctly.", LogLevel.Error));
        // The six include the February day and the two malformed keys, so this line is logged for
        // the days found before they are filtered.
        Assert.True(log.Has("Found 6 days in the given time frame."));
    }

    [Fact]
    public void DeletingAnAccountRemovesTenDaysAndTenWeeksOfEntries()
    {
        // Eleven periods are seeded, offsets 0 to -10, one more than gets deleted, so that the far
        // edge of the range is tested as well.
        for (int offset = 0; offset >= -10; offset--)
        {
            host.Put("leaderboard/daily_scores/" + GlobalGameState.GetDayID(offset) + "/me", Entry(1));
            host.Put("leaderboard/daily_top_placers/" + GlobalGameState.GetDayID(offset) + "/me", Tree.Map(("name", "Me"), ("user_id", "me")));
            host.Put("leaderboard/best_scores_weekly/" + GlobalGameState.GetWeekID(offset) + "/me", Entry(1));
        }

        host.Put("leaderboard/daily_scores/" + Today + "/other", Entry(2));
        using var log = new LogCapture();

        FirebaseLeaderboardHelpers.DeleteLeaderboardEntries("me");
        // The delete call is given no callback, so its log lines serve as the signal: ten periods
        // times three nodes makes 30.
        MainThread.PumpUntil(() => log.Messages.Count(m => m.EndsWith("deleted from leaderboards!", StringComparison.Ordinal)) == 30, "thirty removals");

        for (int offset = 0; offset >= -10; offset--)
        {
            // Offsets 0 to -9 are removed, and -10 is the first one out of reach.
            bool kept = offset == -10;
            Assert.Equal(kept, host.Exists("leaderboard/daily_scores/" + GlobalGameState.GetDayID(offset) + "/me"));
            Assert.Equal(kept, host.Exists("leaderboard/daily_top_placers/" + GlobalGameState.GetDayID(offset) + "/me"));
            Assert.Equal(kept, host.Exists("leaderboard/best_scores_weekly/" + GlobalGameState.GetWeekID(offset) + "/me"));
        }

        Assert.True(host.Exists("leaderboard/daily_scores/" + Today + "/other"));
        Assert.True(log.Has("Daily score for me at day " + Today + " deleted from leaderboards!"));
    }

    /// <summary>
    /// Packs the two callback arguments into one tuple, since host.Call hands back a single value.
    /// Offset 0 is the current day or week and -1 the one before.
    /// </summary>
    private (bool, List<LeaderboardItemData>?) Read(bool weekly, int offset) =>
        host.Call<(bool, List<LeaderboardItemData>?)>(
            done =>
            {
                if (weekly)
                {
                    host.Manager.GetWeeklyBestScores(offset, (s, l) => done((s, l)));
                }
                else
                {
                    host.Manager.GetTopDailyChallengers(offset, (s, l) => done((s, l)));
                }
            },
            "the board");
}
