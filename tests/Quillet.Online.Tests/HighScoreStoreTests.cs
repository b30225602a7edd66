/*
 * Covers the rules of ranked boards: when a score enters, which boards a player's index lists,
 * when a board counts as a high score, the top list, and moving an entry to another user ID.
 * Posting goes through the manager, the rest straight to FirebaseHighScoreHelpers. A board maps
 * user IDs to scores at boards/{seed}, with a second copy under boards/{first four characters of
 * the seed}/{seed}. The player's high_scores folder links each seed to a time. Tests run as "me",
 * seed these nodes and check both the report and the store.
 */
using Quillet.Core;

namespace Quillet.Online.Tests;

public sealed class HighScoreStoreTests : IDisposable
{
    private const string Seed = "03251234";
    private readonly StoreHost host = new();

    public HighScoreStoreTests() => host.PlayAs("me", "Me");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With eleven other scores, 100 is refused and 101 accepted; with ten, even 1 gets in. A
    /// player's own stored score has to be beaten, not matched: 50 over 50 is refused, 51 accepted.
    /// On an empty board a first score of 0 counts.
    /// </summary>
    public static TheoryData<long[], long?, int, bool> PostCases => new()
    {
        // others' scores, my stored score, new score, accepted
        { [10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110], null, 100, false },
        { [10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110], null, 101, true },
        { [10, 20, 30, 40, 50, 60, 70, 80, 90, 100], null, 1, true },
        { [], 50, 50, false },
        { [], 50, 51, true },
        { [], null, 0, true },
    };

    [Theory]
    [MemberData(nameof(PostCases))]
    public void ARankedScoreEntersBothTableCopiesOnlyWhenItQualifies(long[] others, long? mine, int score, bool accepted)
    {
        Dictionary<string, object> table = others.Select((s, i) => ("p" + i.ToString("00"), (object)s)).ToDictionary(e => e.Item1, e => e.Item2);
        if (mine is long stored)
        {
            table["me"] = stored;
        }

        // With no scores at all the board is left absent, so the last row also checks that a first
        // post creates both copies.
        if (table.Count > 0)
        {
            host.Put("boards/" + Seed, table);
            host.Put("boards/0325/" + Seed, table);
        }

        var challenge = new Challenge { seed = Seed };
        challenge.scores["me"] = score;
        var reports = new System.Collections.Concurrent.ConcurrentQueue<bool>();

        host.Manager.PostBoardScore(challenge, reports.Enqueue);
        MainThread.PumpUntil(() => reports.Count == 2, "a report per table copy");

        Assert.All(reports, r => Assert.Equal(accepted, r));
        // A refused post must leave the earlier entry as it was, or leave no entry if there was
        // none.
        long? expected = accepted ? score : mine;
        foreach (string path in new[] { "boards/" + Seed, "boards/0325/" + Seed })
        {
            Assert.Equal(expected, (long?)host.Get(path + "/me"));
            // Counting the entries shows that nobody else's was dropped: the second row ends with
            // 12, the eleven others and "me".
            Assert.Equal(others.Length + (expected == null ? 0 : 1), host.Snapshot(path).ChildrenCount);
        }

        // The link in the player's folder is written only for an accepted score, so a refused one
        // leaves no trace in the index.
        Assert.Equal(accepted, host.Exists("users/me/high_scores/" + Seed));
    }

    [Theory]
    [InlineData(45, 40)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void TheIndexGivesTheNewestFortyBoardsNewestFirst(int links, int expected)
    {
        var start = new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < links; i++)
        {
            // Board IDs in the opposite order of their times: the order must come from the times.
            host.Put("users/me/high_scores/" + (99999999 - i), DatabaseValues.ToTimestampText(start.AddMinutes(i)));
        }

        (bool ok, List<string> ids, List<DateTime> times) = host.Call<(bool, List<string>, List<DateTime>)>(
            done => FirebaseHighScoreHelpers.GetUserHighScoreBoardIDs("me", "users", (s, i, t) => done((s, i, t))), "the index");

        Assert.True(ok);
        Assert.Equal(expected, ids.Count);
        // With 45 links the five oldest fall out, leaving i from 44 down to 5, which gives the IDs
        // 99999955 up to 99999994. With none, the read succeeds with empty lists.
        Assert.Equal(Enumerable.Range(links - expected, expected).Reverse().Select(i => (99999999 - i).ToString()), ids);
        Assert.Equal(Enumerable.Range(links - expected, expected).Reverse().Select(i => start.AddMinutes(i)), times);
    }

    /// <summary>
    /// The last two rows both report failure but differ in the link: losing the board to a rival
    /// removes it, while a board that doesn't exist leaves it in place.
    /// </summary>
    [Theory]
    [InlineData("me", true, true)]
    [InlineData("rival", false, false)]
    [InlineData(null, false, true)]
    public void AHighScoreCountsOnlyWhileThePlayerHoldsTheBestEntry(string? best, bool reported, bool linkKept)
    {
        host.Put("users/me/high_scores/" + Seed, "2025-03-01T00:00:00.0000000Z");
        host.Put("users/me/user_name", "Me");
        if (best != null)
        {
            host.Put("boards/" + Seed, Tree.Map(("me", best == "me" ? 90L : 40L), ("rival", best == "rival" ? 95L : 30L)));
        }

        (bool ok, BoardScore? score) = host.Call<(bool, BoardScore?)>(
            done => FirebaseHighScoreHelpers.TryGetUserHighScore(Seed, "me", (s, b) => done((s, b))), "the high score");

        Assert.Equal(reported, ok);
        if (reported)
        {
            Assert.Equal(90, score!.score);
            Assert.Equal("Me", score.name);
            Assert.Equal(Seed, score.boardID);
            Assert.Equal(Challenge.GameType.Ranked, score.gameType);
        }

        MainThread.PumpUntil(() => host.Exists("users/me/high_scores/" + Seed) == linkKept, "the link to settle");
        // When the link should stay, the wait above ends at once, so this pause is what would
        // reveal a late removal.
        MainThread.PumpFor(TimeSpan.FromMilliseconds(100));
        Assert.Equal(linkKept, host.Exists("users/me/high_scores/" + Seed));
    }

    [Fact]
    public void TheTopListHoldsTheEightBestWithNamesFromEitherFolder()
    {
        Dictionary<string, object> table = Enumerable.Range(1, 10).ToDictionary(i => "p" + i.ToString("00"), i => (object)(long)(i * 10));
        host.Put("boards/" + Seed, table);
        // Only two of the ten players have a name, one in each root folder. The others must appear
        // as "Guest" and not be left out.
        host.Put("guests/p10/user_name", "Guest Ten");
        host.Put("users/p09/user_name", "Account Nine");

        (bool ok, List<BoardScore> list) = host.Call<(bool, List<BoardScore>)>(
            done => FirebaseHighScoreHelpers.GetBoardHighScores(Seed, (s, l) => done((s, l))), "the top list");

        Assert.True(ok);
        // The scores run from 10 to 100, so the list of eight ends at 30, and 20 and 10 are cut.
        Assert.Equal([100, 90, 80, 70, 60, 50, 40, 30], list.Select(s => s.score));
        Assert.Equal(["Guest Ten", "Account Nine", "Guest", "Guest", "Guest", "Guest", "Guest", "Guest"], list.Select(s => s.name));
        Assert.Equal("p10", list[0].userID);
    }

    /// <summary>
    /// The account ends with the higher of the two scores, never their sum: 70 against 40 gives 70,
    /// and 70 against 95 gives 95.
    /// </summary>
    [Theory]
    [InlineData(70L, null, 70L)]
    [InlineData(70L, 40L, 70L)]
    [InlineData(70L, 95L, 95L)]
    public void MovingAGuestEntryKeepsTheHigherScoreOfTheAccount(long guest, long? account, long expected)
    {
        Dictionary<string, object> table = Tree.Map(("guest", guest), ("other", 50L));
        if (account is long a)
        {
            table["account"] = a;
        }

        host.Put("boards/" + Seed, table);

        Assert.True(host.Call<bool>(done => FirebaseHighScoreHelpers.ChangeHighScoreUserID(Seed, "guest", "account", s => done(s)), "the move"));

        IDictionary<string, object> after = Tree.AsMap(host.Get("boards/" + Seed));
        // The guest's entry has to go even when the account's score was higher and nothing was
        // copied, or one player would hold two places on the board.
        Assert.False(after.ContainsKey("guest"));
        Assert.Equal(expected, after["account"]);
        Assert.Equal(50L, after["other"]);
    }
}
