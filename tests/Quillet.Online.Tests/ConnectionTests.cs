/*
 * Drives FirebaseManager through sign-in, connection start, user folders, daily play, the debug
 * log, challenge listeners, high scores and account deletion. xUnit builds the class anew for each
 * test, so each starts with its own StoreHost, which Dispose releases. Tests seed and inspect the
 * store with host.Put, Get and Exists, and host.Call turns a callback into a return value. Where a
 * second report would be wrong, or two are due, a test collects reports itself and pumps
 * MainThread. Expected dates rest on the host's day being 2025-03-12, 15:30 UTC.
 */
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online.Tests;

public sealed class ConnectionTests : IDisposable
{
    private readonly StoreHost host = new(configure: o => o.Verifiers.Add(new TestVerifier()));

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheSameGuestComesBackAndAnAccountSignsInByCredential()
    {
        (bool ok, string? guest) = host.Call<(bool, string?)>(done => host.Manager.AuthenticateUserAnonomously((s, id) => done((s, id))), "the guest sign-in");
        Assert.True(ok);
        Assert.False(string.IsNullOrEmpty(guest));
        Assert.True(host.Manager.IsAuthenticated());

        (_, string? again) = host.Call<(bool, string?)>(done => host.Manager.AuthenticateUserAnonomously((s, id) => done((s, id))), "the second guest sign-in");
        // There is no logout between the two calls, so a repeated guest sign-in has to return the
        // existing guest instead of making a second one.
        Assert.Equal(guest, again);

        using var log = new LogCapture();
        (bool refused, string? none) = host.Call<(bool, string?)>(done => host.Manager.AuthenticateUserFacebook("wrong", (s, id) => done((s, id))), "a refused sign-in");
        Assert.False(refused);
        Assert.Null(none);
        // A refused credential has to reach both the callback and the log. Only the prefix is
        // compared, because the rest of the line is the error text.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("SignInWithCredentialAsync encountered an error: ", StringComparison.Ordinal));

        (bool signedIn, string? account) = host.Call<(bool, string?)>(done => host.Manager.AuthenticateUserFacebook("token-ann.b", (s, id) => done((s, id))), "the account sign-in");
        Assert.True(signedIn);
        // The ID comes from the token: "token-ann.b" gives "ann_dot_b". A Firebase key may not
        // contain a dot, and user IDs serve as path segments such as users/{id}.
        Assert.Equal("ann_dot_b", account);

        host.Manager.Logout();
        Assert.False(host.Manager.IsAuthenticated());
    }

    /// <summary>
    /// The rows send the same failing start through three entry points. They differ in the log
    /// prefix, which must name the kind of sign-in that failed.
    /// </summary>
    [Theory]
    [InlineData("facebook", "Facebook authentication failed. ")]
    [InlineData("apple", "Apple authentication failed. ")]
    [InlineData("guest", "Anonymous authentication failed. ")]
    public void ASignInThatCannotStartSaysWhichAndReportsNoID(string kind, string message)
    {
        // The sign-in service itself cannot be opened, so starting the sign-in raises at once.
        CloudApp.Configure(new CloudOptions { DatabaseUrl = "not a url", DataFolder = host.Folder });
        using var log = new LogCapture();
        // A list is used instead of host.Call so that a second report for the same sign-in would
        // be seen.
        var reports = new List<(bool Success, string? ID)>();
        FirebaseManager.RetrieveTaskDelegate report = (s, id) => reports.Add((s, id));

        switch (kind)
        {
            case "facebook":
                host.Manager.AuthenticateUserFacebook("token-ann", report);
                break;
            case "apple":
                host.Manager.AuthenticateUserApple("identity", "code", "nonce", report);
                break;
            default:
                host.Manager.AuthenticateUserAnonomously(report);
                break;
        }

        MainThread.PumpUntil(() => reports.Count > 0, "the report");
        // The first report ends the wait above, so this extra time lets a duplicate arrive before
        // the list is compared.
        MainThread.PumpFor(TimeSpan.FromMilliseconds(50));

        Assert.Equal([(false, null)], reports);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith(message, StringComparison.Ordinal));
        // That prefix belongs to a sign-in that started and was then refused, as in the test
        // above. A start that fails must not be logged as both.
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("SignInWithCredentialAsync", StringComparison.Ordinal));
    }

    [Fact]
    public void AConnectionToAServerThatIsNotThereIsNotReady()
    {
        using var log = new LogCapture();
        // Null means no report has come yet, which keeps "not called" apart from "called with
        // false". The wait below depends on that difference.
        bool? ready = null;
        using (new TestServices(host.Folder, online: new OnlineServices { DatabaseUrl = "not a url" }))
        {
            _ = new FirebaseManager(ok => ready = ok);
            // The wait stays inside the using block because the start has to finish while these
            // services are still installed.
            MainThread.PumpUntil(() => ready != null, "the failed start");
        }

        Assert.False(ready);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Could not resolve all Firebase dependencies: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The guest flag alone picks the root folder: true reads and writes under guests, false under
    /// users.
    /// </summary>
    [Theory]
    [InlineData(true, "guests")]
    [InlineData(false, "users")]
    public void AFolderIsCreatedOnceWithNameAndTimeAndReadBackAsAUser(bool guest, string folder)
    {
        host.PlayAs("p1", "First", guest);
        Preferences.SetString(PreferenceKeys.GUEST_ID, string.Empty);

        (bool none, User? nobody) = host.Call<(bool, User?)>(done => host.Manager.GetUserData("p1", guest, (s, u) => done((s, u))), "the missing folder");
        // A missing folder is reported as a failure with no user, not as a success with an empty
        // one.
        Assert.False(none);
        Assert.Null(nobody);

        host.Call<bool>(done => host.Manager.CreateUserFolder("p1", "First", guest, s => done(s)), "the folder");
        // Reading the store directly proves the path that was written. Checking through
        // GetUserData alone would miss a wrong path shared by the write and the read.
        Assert.Equal("First", host.Get(folder + "/p1/user_name"));
        Assert.Equal("2025-03-12T15:30:00.0000000Z", host.Get(folder + "/p1/created_time"));

        (bool ok, User? user) = host.Call<(bool, User?)>(done => host.Manager.GetUserData("p1", guest, (s, u) => done((s, u))), "the folder read");
        Assert.True(ok);
        Assert.Equal("p1", user!.userID);
        Assert.Equal("First", user.userName);
    }

    [Fact]
    public void TheDailyChallengeOfAnyDayComesBackWithTodaysKey()
    {
        host.PlayAs("tool", "Tool");
        // The game type is deliberately not Daily, so the Daily expected below shows that the read
        // sets the type instead of returning what was posted.
        var daily = new Challenge { challengeID = "2025_03_11", seed = "03250001", gameType = Challenge.GameType.Solo };
        host.Call<bool>(done => host.Manager.PostDailyChallenge(daily, s => done(s)), "the daily post");

        (bool ok, Challenge? read) = host.Call<(bool, Challenge?)>(done => host.Manager.GetDailyChallenge((s, c) => done((s, c)), "2025_03_11"), "yesterday's daily");
        (bool todayFound, _) = host.Call<(bool, Challenge?)>(done => host.Manager.GetDailyChallenge((s, c) => done((s, c))), "today's daily");

        Assert.True(ok);
        // The challenge was stored under 2025_03_11 but comes back with today's ID, so a caller
        // can't tell from challengeID which day it asked for.
        Assert.Equal("2025_03_12", read!.challengeID);
        Assert.Equal(Challenge.GameType.Daily, read.gameType);
        Assert.Equal("03250001", read.seed);
        // Without a day argument the read looks for 2025_03_12, where nothing was posted. It also
        // shows that the new ID was not written back to the store.
        Assert.False(todayFound);
    }

    [Fact]
    public void DailyScoresTheBestOfTheDayAndWins()
    {
        host.PlayAs("me", "Me");
        // The two reads treat "nothing there" differently: an empty day is a failure for the best
        // score, while a missing own score is a success with the value -1.
        Assert.Equal((false, 0, (string?)null), host.Call<(bool, int, string?)>(done => host.Manager.GetBestDailyScore((s, i, t) => done((s, i, t))), "an empty day"));
        Assert.Equal((true, -1), host.Call<(bool, int)>(done => host.Manager.GetDailyScore((s, v) => done((s, v))), "no own score"));

        // Puts a challenge record in the player's node for the day, which posting a score has to
        // remove, even a score of 0.
        host.Put("daily/scores/2025_03_12/me/challenge", Tree.Record("03250001"));
        host.Call<bool>(done => host.Manager.PostDailyScore(0, "2025_03_12", s => done(s)), "the played mark");
        Assert.False(host.Exists("daily/scores/2025_03_12/me/challenge"));
        host.Call<bool>(done => host.Manager.PostDailyScore(48, "2025_03_12", s => done(s)), "the final score");
        // This ties with the 48 just posted for "me". The best score expected below names "zed",
        // the one of the two whose key sorts later.
        host.Put("daily/scores/2025_03_12/zed/score", 48L);
        host.Put("daily/scores/2025_03_12/amy/score", 30L);
        host.Put("daily/wins/me", 4L);

        Assert.Equal((true, 48), host.Call<(bool, int)>(done => host.Manager.GetDailyScore((s, v) => done((s, v))), "the own score"));
        Assert.Equal((true, 48, (string?)"zed"), host.Call<(bool, int, string?)>(done => host.Manager.GetBestDailyScore((s, i, t) => done((s, i, t))), "the best"));

        int mainThread = Environment.CurrentManagedThreadId;
        // Starting with the main thread's ID makes the final check fail if the callback never
        // stores another one.
        int reportThread = mainThread;
        Assert.Equal((true, 4), host.Call<(bool, int)>(done => host.Manager.GetDailyWinsCount((s, v) =>
        {
            reportThread = Environment.CurrentManagedThreadId;
            done((s, v));
        }), "the wins"));
        // The wins count is reported off the main thread, so a caller that touches main-thread
        // state has to switch threads itself.
        Assert.NotEqual(mainThread, reportThread);
    }

    [Fact]
    public void TheDebugCopyKeepsTheNewestLinesWithinItsBound()
    {
        // Each entry takes 103 characters: a three-digit number, 99 fill characters and the line
        // end. The 400 entries make 41,200 characters, more than the bound lets stay.
        string line = new('x', 99);
        for (int i = 0; i < 400; i++)
        {
            host.Manager.DebugLog(i.ToString("000") + line);
        }

        string text = host.Manager.logText;
        Assert.True(text.Length <= FirebaseManager.kMaxLogSize);
        // The text must also stay nearly full: at most 103 characters, one entry's length, may be
        // unused. Clearing the whole log on overflow would fail here.
        Assert.True(text.Length > FirebaseManager.kMaxLogSize - 104);
        // The oldest entry kept is numbered from 200 to 299, so the trimming took entries from the
        // front.
        Assert.StartsWith("2", text[..1], StringComparison.Ordinal);
        Assert.EndsWith("399" + line + "\n", text, StringComparison.Ordinal);
        // Without its line end an entry has 102 characters. A cut in the middle of an entry would
        // leave a shorter first line.
        Assert.All(text.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.Equal(102, l.Length));
        Assert.Equal(2147483648f, host.Manager.scrollViewVector.Y);
    }

    [Fact]
    public void ListeningTwiceToOneChallengeLeavesOneLiveListener()
    {
        host.PlayAs("me", "Me");
        // The part before the underscore is also the parent folder, so the record has to lie under
        // challenges/250312 for the listener to find it.
        const string id = "250312_x";
        host.Put("challenges/250312/" + id, Tree.Record("03250001", ("me", -1L)));
        var first = new List<Challenge?>();
        var second = new List<Challenge?>();
        host.Manager.SetChallengeListener(id, first.Add, true);
        host.Manager.SetChallengeListener(id, second.Add, true);
        // Lets both registrations settle before the write, so that the one report expected below
        // is the change and not the value already stored.
        MainThread.PumpFor(TimeSpan.FromMilliseconds(200));

        host.Put("challenges/250312/" + id + "/scores/me", 12L);
        MainThread.PumpUntil(() => second.Count == 1, "the change");
        MainThread.PumpFor(TimeSpan.FromMilliseconds(200));

        // The second registration replaces the first for the same ID, so the first callback gets
        // nothing and the dictionary holds a single entry.
        Assert.Empty(first);
        Assert.Single(second);
        Assert.Single(host.Manager.challengeListenerDict);

        host.Manager.RemoveAllListeners();
        host.Put("challenges/250312/" + id + "/scores/me", 13L);
        // That no report comes can only be shown by waiting. The write of 13 would otherwise have
        // reached the second callback within this time.
        MainThread.PumpFor(TimeSpan.FromMilliseconds(200));
        Assert.Single(second);
        Assert.Empty(host.Manager.challengeListenerDict);
    }

    [Fact]
    public void HighScoresAreGatheredOneBoardAtATimeNewestFirst()
    {
        host.PlayAs("me", "Me");
        var start = new DateTime(2025, 2, 1, 0, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < 40; i++)
        {
            string board = (10000000 + i).ToString();
            host.Put("users/me/high_scores/" + board, DatabaseValues.ToTimestampText(start.AddDays(i)));
            // The rival leads with 1000 on boards 0, 10, 20 and 30 and has 1 elsewhere, so "me"
            // holds 36 of the 40 boards.
            host.Put("boards/" + board, Tree.Map(("me", 10L + i), ("rival", i % 10 == 0 ? 1000L : 1L)));
        }

        var reports = new List<List<BoardScore>>();
        host.Manager.GetHighScores((ok, list) => reports.Add(list));
        MainThread.PumpUntil(() => reports.Count == 1, "the high scores");
        MainThread.PumpFor(TimeSpan.FromMilliseconds(100));

        Assert.Single(reports);
        // The held boards run from newest to oldest, 39 down to 1 without 30, 20 and 10, so the
        // expected scores start 49, 48 and end with 11.
        int[] held = [.. Enumerable.Range(0, 40).Reverse().Where(i => i % 10 != 0)];
        Assert.Equal(held.Select(i => 10 + i), reports[0].Select(s => s.score));
        Assert.Equal(held.Select(i => start.AddDays(i)), reports[0].Select(s => s.createdTime));
        // The links to the four lost boards are removed as a side effect of the read, possibly
        // after the report, so the count of 36 is waited for.
        MainThread.PumpUntil(() => Tree.AsMap(host.Get("users/me/high_scores")).Count == 36, "the lost boards' links to go");
    }

    [Fact]
    public void PostingARankedScoreLinksTheBoard()
    {
        host.PlayAs("me", "Me");
        var challenge = new Challenge { seed = "03259876" };
        challenge.scores["me"] = 77;
        var reports = new System.Collections.Concurrent.ConcurrentQueue<bool>();

        host.Manager.PostBoardScore(challenge, reports.Enqueue);
        // PostBoardScore reports once for each of the two table copies, so host.Call, which
        // returns one result, would miss the second.
        MainThread.PumpUntil(() => reports.Count == 2, "both copies");

        Assert.All(reports, Assert.True);
        Assert.Equal("2025-03-12T15:30:00.0000000Z", host.Get("users/me/high_scores/03259876"));
    }

    [Fact]
    public void DeletingAnAccountRemovesItsFolderAndLeaderboardEntries()
    {
        host.PlayAs("me", "Me", guest: true);
        host.Put("guests/me", Tree.Map(("user_name", "Me"), ("stats", Tree.Map(("total_games", 3L)))));
        host.Put("leaderboard/daily_scores/2025_03_12/me/score", 3L);
        // This score belongs to the deleted player too, but deletion leaves challenges alone, as
        // the last check shows.
        host.Put("challenges/250312/250312_kept", Tree.Record("03250001", ("me", 5L)));

        Assert.True(host.Call<bool>(done => host.Manager.DeleteUser(s => done(s)), "the deletion"));

        Assert.False(host.Exists("guests/me"));
        // The folder is gone when the callback comes, but the leaderboard entry may follow later
        // and has to be waited for.
        MainThread.PumpUntil(() => !host.Exists("leaderboard/daily_scores/2025_03_12/me"), "the leaderboard entry to go");
        Assert.True(host.Exists("challenges/250312/250312_kept"));
    }
}
