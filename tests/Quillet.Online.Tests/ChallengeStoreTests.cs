/*
 * Checks how challenge records are written, read, joined, listed and listened to, down to the raw
 * values in the database tree. A test seeds nodes with host.Put, runs one operation through
 * host.Call, which hands back what the callback reported, and then compares both that result and
 * the stored nodes. Records lie under challenges, in a bucket named by the start of their id,
 * while the folders under users and guests hold links to them and copies of recent games. The
 * constructor makes me the current player, on whom joins, links and the completed flag depend.
 */
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online.Tests;

public sealed class ChallengeStoreTests : IDisposable
{
    /// <summary>
    /// The first six characters, 250312, are the bucket; the paths in the tests spell it out
    /// instead of deriving it from the id.
    /// </summary>
    private const string ID = "250312_4f0c2d9a-1111-4222-8333-944455556666";
    private readonly StoreHost host = new();

    public ChallengeStoreTests() => host.PlayAs("me", "Me");

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(true, true, false, true)] // bucketed record
    [InlineData(false, false, true, true)] // only the older flat record
    [InlineData(true, false, true, false)] // a bucketed record without seed is not found, and no fallback replaces it
    [InlineData(false, false, false, false)] // nowhere
    public void OneRecordIsReadFromTheBucketFirstThenTheFlatLocation(bool bucketed, bool bucketedSeed, bool flat, bool found)
    {
        if (bucketed)
        {
            Dictionary<string, object> record = Tree.Record("03251234", ("other", -1));
            if (!bucketedSeed)
            {
                // Leaves a node that exists but cannot be built into a challenge, which separates
                // a missing record from an unreadable one.
                record.Remove("seed_code");
            }

            host.Put("challenges/250312/" + ID, record);
        }

        if (flat)
        {
            // The flat record carries another seed, 03259999, so the seed that comes back tells
            // which of the two locations was read.
            host.Put("challenges/" + ID, Tree.Record("03259999", ("other", -1)));
        }

        (bool ok, Challenge? challenge) = host.Call<(bool, Challenge?)>(
            done => FirebaseChallengeHelpers.RetrieveSpecificChallengeFromDatabase(ID, (s, c) => done((s, c)), false), "the record");

        Assert.Equal(found, ok);
        Assert.Equal(found, challenge != null);
        if (found)
        {
            Assert.Equal(ID, challenge!.challengeID);
            Assert.Equal(bucketed ? "03251234" : "03259999", challenge.seed);
        }
    }

    [Fact]
    public void APostedChallengeReadsBackWithEveryStoredField()
    {
        var posted = new Challenge
        {
            challengeID = ID,
            seed = "03250417",
            gameType = Challenge.GameType.Multi,
            gameTimeOption = GameTime.TimeOption.lengthy,
            boardSize = BoardSettings.BoardSize.grid5x5,
            classicScoring = true,
            minWordLength = 4,
            started = true,
            facebookID = "request-7",
            createdTime = new DateTime(2025, 3, 12, 15, 30, 0, 500, DateTimeKind.Utc),
        };
        // Only the friend is added by hand, yet me is among the players read back below: the
        // current player belongs to a challenge without being added by the caller.
        posted.players["friend"] = "Friend";
        posted.scores["me"] = 42;
        posted.scores["friend"] = -1;
        posted.idToWordsAndScores["me"] = new OrderedDictionary<string, int> { ["quill"] = 5, ["tea"] = 1 };
        posted.playersInLobby["friend"] = new DateTime(2025, 3, 12, 15, 0, 0, DateTimeKind.Utc);

        host.Call<bool>(done => FirebaseChallengeHelpers.PostChallenge(posted, s => done(s), FirebaseChallengeHelpers.ChallengeLocation.Challenges), "the post");

        IDictionary<string, object> stored = Tree.AsMap(host.Get("challenges/250312/" + ID));
        Assert.Equal(1L, stored["scoring_option"]);
        Assert.Equal(1L, stored["started"]);
        // The text form keeps the half second, while created_epoch holds whole seconds since 1970:
        // 15:30:00.5 becomes 1741793400 and the fraction is dropped. Reading back must therefore
        // use the text to get the same createdTime.
        Assert.Equal("2025-03-12T15:30:00.5000000Z", stored["created_time"]);
        Assert.Equal(1741793400L, stored["created_epoch"]);
        // The id is the key of the node and is not stored as a field, so a reader has to supply
        // it.
        Assert.False(stored.ContainsKey("challenge_id"));

        (bool ok, Challenge? read) = host.Call<(bool, Challenge?)>(
            done => FirebaseChallengeHelpers.RetrieveSpecificChallengeFromDatabase(ID, (s, c) => done((s, c)), false), "the record");
        Assert.True(ok);
        Assert.NotNull(read);
        Assert.Equal(posted.seed, read.seed);
        Assert.Equal(posted.gameType, read.gameType);
        Assert.Equal(posted.gameTimeOption, read.gameTimeOption);
        Assert.Equal(posted.boardSize, read.boardSize);
        Assert.True(read.classicScoring);
        Assert.True(read.started);
        Assert.Equal(4, read.minWordLength);
        Assert.Equal("request-7", read.facebookID);
        Assert.Equal(posted.createdTime, read.createdTime);
        Assert.Equal(DateTimeKind.Utc, read.createdTime.Kind);
        Assert.Equal(["friend", "me"], read.players.Keys.Order());
        Assert.Equal(42, read.scores["me"]);
        Assert.Equal(-1, read.scores["friend"]);
        Assert.Equal(5, read.idToWordsAndScores["me"]["quill"]);
        Assert.Equal(posted.playersInLobby["friend"], read.playersInLobby["friend"]);
        Assert.Equal(DatabaseValues.Never, read.playersInLobby["me"]);
        // Completed follows the current player's own score: me has 42, so it is true although the
        // friend is still at -1.
        Assert.True(read.completed);
    }

    /// <summary>
    /// Each row replaces one field of a plain record. A scoring option of 1 is classic and 2 is
    /// not; a score of 0 counts as played, while a missing one does not. A value of the wrong type
    /// refuses the whole record: the seed 3251234 as a number is not turned into text, where its
    /// leading zero would already be lost.
    /// </summary>
    public static TheoryData<string, object, bool, bool, bool> RecordCases => new()
    {
        // field, stored value, built, classic, completed
        { "scoring_option", 2L, true, false, false },
        { "scoring_option", 1L, true, true, false },
        { "scores", Tree.Map(("other", 10L)), true, false, false },
        { "scores", Tree.Map(("me", 0L)), true, false, true },
        { "players", "not a map", false, false, false },
        { "in_lobby", 5L, false, false, false },
        { "words", true, false, false, false },
        { "seed_code", 3251234L, false, false, false },
    };

    [Theory]
    [MemberData(nameof(RecordCases))]
    public void ReadingARecordConvertsOrRefusesEachField(string field, object stored, bool built, bool classic, bool completed)
    {
        Dictionary<string, object> record = Tree.Record("03251234");
        record[field] = stored;
        host.Put("challenges/250312/" + ID, record);
        DataSnapshot snapshot = host.Snapshot("challenges/250312/" + ID);

        Challenge? challenge = FirebaseChallengeHelpers.ConstructChallenge(snapshot.Children, ID);

        Assert.Equal(built, challenge != null);
        if (challenge != null)
        {
            Assert.Equal(classic, challenge.classicScoring);
            Assert.Equal(completed, challenge.completed);
            if (!completed)
            {
                // These rows store no score for me, so the -1 is filled in while reading.
                Assert.Equal(-1, challenge.scores["me"]);
            }
        }
    }

    /// <summary>
    /// One player at -1 keeps a challenge open, as b does in the second row. In the third, 30 and 0
    /// both count as played, so nobody is left to wait for. The empty list must still let a player
    /// in, although a plain test that all have played would be true for no players at all.
    /// </summary>
    public static TheoryData<(string, long)[], bool, string?> JoinCases => new()
    {
        { [("a", -1L)], true, null },
        { [("a", 30L), ("b", -1L), ("c", 12L)], true, null },
        { [("a", 30L), ("b", 0L)], false, "All players have already completed the challenge." },
        { [("a", 30L), ("me", -1L)], false, "The user has already joined this challenge." },
        { [], true, null },
    };

    [Theory]
    [MemberData(nameof(JoinCases))]
    public void JoiningAddsThePlayerUnlessAlreadyListedOrEveryoneHasPlayed((string, long)[] scores, bool joins, string? refusal)
    {
        host.Put("challenges/250312/" + ID, Tree.Record("03251234", scores));
        // Kept to compare the whole record after a refusal, so that a partly written join is
        // noticed and not just a changed score.
        object? before = host.Get("challenges/250312/" + ID);
        using var log = new LogCapture();

        bool ok = host.Call<bool>(done => host.Manager.AddPlayerToChallenge(ID, s => done(s)), "the join");

        Assert.Equal(joins, ok);
        Assert.True(log.Has("Joining challenge " + ID + " with user me"));
        IDictionary<string, object> record = Tree.AsMap(host.Get("challenges/250312/" + ID));
        if (joins)
        {
            Assert.Equal("Me", Tree.AsMap(record["players"])["me"]);
            Assert.Equal(-1L, Tree.AsMap(record["scores"])["me"]);
            Assert.Equal(DatabaseValues.NeverText, Tree.AsMap(record["in_lobby"])["me"]);
            // A join has two effects, the entry in the record and this link in the player's
            // folder. A refusal must leave out both.
            Assert.Equal(0L, host.Get("users/me/challenges/" + ID));
        }
        else
        {
            Assert.True(log.Has(refusal!, LogLevel.Error));
            Assert.Equal(Json(before), Json(record));
            Assert.False(host.Exists("users/me/challenges/" + ID));
        }
    }

    [Fact]
    public void JoiningTwiceIsRefusedTheSecondTimeAndJoiningNothingFails()
    {
        host.Put("challenges/250312/" + ID, Tree.Record("03251234", ("a", -1L)));

        Assert.True(host.Call<bool>(done => host.Manager.AddPlayerToChallenge(ID, s => done(s)), "the first join"));
        Assert.False(host.Call<bool>(done => host.Manager.AddPlayerToChallenge(ID, s => done(s)), "the second join"));
        // Joining an id without a record must fail without creating one, and must not leave a link
        // that leads nowhere.
        Assert.False(host.Call<bool>(done => host.Manager.AddPlayerToChallenge("250312_missing", s => done(s)), "a join of nothing"));
        Assert.False(host.Exists("challenges/250312/250312_missing"));
        Assert.False(host.Exists("users/me/challenges/250312_missing"));
    }

    [Fact]
    public void LinksGoToTheGuestFolderOfGuestsAndTheAccountFolderOfEveryoneElse()
    {
        // What makes a guest is a user_name in the guests folder. g1 has one, so its link goes
        // there; g2 has a guests folder with stats but no name and is treated as an account, just
        // like acc, which has no folder at all.
        host.Put("guests/g1/user_name", "Guest (0001)");
        host.Put("guests/g2/stats/total_games", 1L);
        var challenge = new Challenge { challengeID = ID, seed = "03251234" };
        challenge.players["g1"] = "Guest (0001)";
        challenge.players["g2"] = "Nameless";
        challenge.players["acc"] = "Account";

        Assert.True(host.Call<bool>(done => FirebaseChallengeHelpers.AddChallengeLinkToUsers(challenge, s => done(s)), "the links"));

        Assert.Equal(0L, host.Get("guests/g1/challenges/" + ID));
        Assert.Equal(0L, host.Get("users/g2/challenges/" + ID));
        Assert.Equal(0L, host.Get("users/acc/challenges/" + ID));
        Assert.Equal(0L, host.Get("users/me/challenges/" + ID));
        Assert.False(host.Exists("users/g1/challenges/" + ID));
    }

    [Fact]
    public void RecentGamesKeepTheNewestThirtyAndDeleteTheRest()
    {
        var start = new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Game i gets the id game(99 - i) and is created i hours after the start. Of the 33, hours
        // 32 down to 3 are kept, and the three oldest, i = 0, 1 and 2, are game99, game98 and
        // game97.
        for (int i = 0; i < 33; i++)
        {
            // Keys run against time order, so the sort must come from the stored times.
            var game = new Challenge { challengeID = "game" + (99 - i), seed = "0325" + i.ToString("0000"), createdTime = start.AddHours(i) };
            host.Call<bool>(done => FirebaseChallengeHelpers.PostChallengeToRecent(game, s => done(s)), "a recent post");
        }

        (bool ok, List<Challenge>? recent) = host.Call<(bool, List<Challenge>?)>(
            done => FirebaseChallengeHelpers.GetChallengesFromRecent((s, l) => done((s, l))), "the recent games");

        Assert.True(ok);
        Assert.Equal(30, recent!.Count);
        Assert.Equal(Enumerable.Range(3, 30).Reverse().Select(i => start.AddHours(i)), recent.Select(c => c.createdTime));
        // The deletions may still be under way when the list is reported, so the test waits for
        // the stored count to fall to 30 before it checks the ids.
        MainThread.PumpUntil(() => Tree.AsMap(host.Get("users/me/recent")).Count == 30, "the oldest three to go");
        Assert.All(["game99", "game98", "game97"], id => Assert.False(host.Exists("users/me/recent/" + id)));
    }

    [Fact]
    public void ListenerSkipsTheFirstDeliveryAndNeverPassesOnADeletion()
    {
        var delivered = new List<Challenge?>();
        host.Put("challenges/250312/" + ID, Tree.Record("03251234", ("a", -1L)));
        DatabaseListener? listener = FirebaseChallengeHelpers.SetChallengeListener(ID, c => delivered.Add(c), ignoreFirstShot: true);
        Assert.NotNull(listener);
        // localArgs is set once an event has arrived, so the empty list below means the delivery
        // was skipped and not that it was still on its way.
        MainThread.PumpUntil(() => listener.localArgs != null, "the first delivery");
        MainThread.PumpFor(TimeSpan.FromMilliseconds(100));
        Assert.Empty(delivered);

        // The write touches one score, but the listener passes on the whole rebuilt record.
        host.Put("challenges/250312/" + ID + "/scores/a", 17L);
        MainThread.PumpUntil(() => delivered.Count == 1, "the second delivery");
        Assert.Equal(17, delivered[0]!.scores["a"]);

        // Putting null deletes the node. The count must stay at one, because a deletion is not
        // passed on as a null challenge.
        host.Put("challenges/250312/" + ID, null);
        MainThread.PumpFor(TimeSpan.FromMilliseconds(200));
        Assert.Single(delivered);

        listener.Remove();
        host.Put("challenges/250312/" + ID, Tree.Record("03251234", ("a", 3L)));
        MainThread.PumpFor(TimeSpan.FromMilliseconds(200));
        Assert.Single(delivered);
    }

    [Fact]
    public void ADeletionBeforeTheFirstRecordDoesNotUseUpTheSkippedDelivery()
    {
        var delivered = new List<Challenge?>();
        DatabaseListener? listener = FirebaseChallengeHelpers.SetChallengeListener(ID, c => delivered.Add(c), ignoreFirstShot: true);
        Assert.NotNull(listener);
        // The event for the missing node has to come first. If the record were put before it, the
        // first event could already carry the record, and the case would not be tested.
        MainThread.PumpUntil(() => listener.localArgs != null, "the event of the missing node");
        MainThread.PumpFor(TimeSpan.FromMilliseconds(50));

        host.Put("challenges/250312/" + ID, Tree.Record("03251234", ("a", -1L)));
        MainThread.PumpFor(TimeSpan.FromMilliseconds(200));
        Assert.Empty(delivered);

        // The first real record used up the skip, so this second change is the one that must be
        // delivered.
        host.Put("challenges/250312/" + ID + "/started", 1L);
        MainThread.PumpUntil(() => delivered.Count == 1, "the delivery after the skipped one");
        Assert.True(delivered[0]!.started);
        listener.Remove();
    }

    [Fact]
    public void ExtractingLinksReportsOnceAfterTheLastRecordWithOnlyTheBuiltOnes()
    {
        string[] ids = ["250301_a", "250302_b", "250303_c", "250304_d", "250305_e"];
        foreach (string id in ids)
        {
            Dictionary<string, object> record = Tree.Record("03251234", ("me", -1L));
            // Two of the five records lose their seed and cannot be built. They still have to
            // count towards the end of the work, or the report would never come; the last id is
            // one of them.
            if (id is "250302_b" or "250305_e")
            {
                record.Remove("seed_code");
            }

            host.Put("challenges/" + id[..6] + "/" + id, record);
            host.Put("users/me/challenges/" + id, 0L);
        }

        var reports = new List<List<Challenge>?>();
        using var log = new LogCapture();
        host.Manager.RetrieveChallengesFromDatabase((ok, list) => reports.Add(list));
        MainThread.PumpUntil(() => reports.Count == 1, "the report");
        MainThread.PumpFor(TimeSpan.FromMilliseconds(200));

        Assert.Single(reports);
        Assert.Equal(["250301_a", "250303_c", "250304_d"], reports[0]!.Select(c => c.challengeID).Order());
        // The log counts the links, 5, and not the 3 challenges built from them.
        Assert.True(log.Has("FirebaseManager: 5 challenge links retrieved."));
    }

    [Fact]
    public void LiveListOfLinksFollowsNewLinks()
    {
        host.Put("challenges/250301/250301_a", Tree.Record("03251234", ("me", -1L)));
        // This record exists from the start but has no link yet, so it is the link added later,
        // not the record, that brings it into the second list.
        host.Put("challenges/250302/250302_b", Tree.Record("03254321", ("me", -1L)));
        host.Put("users/me/challenges/250301_a", 0L);
        var lists = new List<List<Challenge>>();
        host.Manager.SetChallengesListener((ok, list) => lists.Add(list!), false);
        MainThread.PumpUntil(() => lists.Count == 1, "the first list");

        host.Put("users/me/challenges/250302_b", 0L);
        MainThread.PumpUntil(() => lists.Count == 2, "the list after a new link");

        Assert.Equal(["250301_a"], lists[0].Select(c => c.challengeID));
        Assert.Equal(["250301_a", "250302_b"], lists[1].Select(c => c.challengeID).Order());
        host.Manager.RemoveAllListeners();
    }

    [Fact]
    public void ResultsLobbyAndStartLandInTheRecordAndRemovingKeepsIt()
    {
        var challenge = new Challenge { challengeID = ID, seed = "03251234" };
        host.Call<bool>(done => FirebaseChallengeHelpers.PostChallenge(challenge, s => done(s), FirebaseChallengeHelpers.ChallengeLocation.Challenges), "the post");
        host.Call<bool>(done => FirebaseChallengeHelpers.AddChallengeLinkToUsers(challenge, s => done(s)), "the links");
        challenge.scores["me"] = 23;
        challenge.idToWordsAndScores["me"] = new OrderedDictionary<string, int> { ["dice"] = 2 };

        Assert.True(host.Call<bool>(done => FirebaseChallengeHelpers.UpdateChallengeWordsAndScore(challenge, s => done(s)), "the result"));
        Assert.True(host.Call<bool>(done => FirebaseChallengeHelpers.UpdateInLobbyTime(challenge, s => done(s)), "the lobby time"));
        Assert.True(host.Call<bool>(done => FirebaseChallengeHelpers.UpdateChallengeStarted(ID, 1, s => done(s)), "the start"));
        // Removing comes last and moves the link from challenges to removed_challenges; the record
        // and the results written before it stay for the other players.
        Assert.True(host.Call<bool>(done => FirebaseChallengeHelpers.RemoveChallenge(challenge, s => done(s)), "the removal"));

        string path = "challenges/250312/" + ID;
        Assert.Equal(23L, host.Get(path + "/scores/me"));
        Assert.Equal(2L, host.Get(path + "/words/me/dice"));
        // No lobby time was set on the challenge, so the stored one comes from the clock, which
        // the host holds at this moment.
        Assert.Equal("2025-03-12T15:30:00.0000000Z", host.Get(path + "/in_lobby/me"));
        Assert.Equal(1L, host.Get(path + "/started"));
        Assert.Equal(0L, host.Get("users/me/removed_challenges/" + ID));
        Assert.False(host.Exists("users/me/challenges/" + ID));
    }

    [Fact]
    public void AFinishedDailyGameIsFiledUnderTodayAndReadBack()
    {
        var daily = new Challenge { challengeID = "2025_03_12", seed = "03257777", gameType = Challenge.GameType.Daily };
        daily.scores["me"] = 61;
        host.Call<bool>(done => host.Manager.PostChallenge(daily, s => done(s), FirebaseChallengeHelpers.ChallengeLocation.DailyChallenges), "the daily post");

        (bool ok, Challenge? read) = host.Call<(bool, Challenge?)>(
            done => host.Manager.RetrieveSpecificDailyChallenge("2025_03_12", "me", (s, c) => done((s, c))), "the daily game");

        Assert.True(ok);
        // A daily game reads back under the fixed id daily_challenge, not under the date it was
        // posted with.
        Assert.Equal("daily_challenge", read!.challengeID);
        Assert.Equal(61, read.scores["me"]);
        Assert.Equal("03257777", host.Get("daily/scores/2025_03_12/me/challenge/seed_code"));
    }

    /// <summary>
    /// Turns nested maps into text so that Assert.Equal compares their whole content in one step.
    /// </summary>
    private static string Json(object? value) => System.Text.Json.JsonSerializer.Serialize(value);
}
