/*
 * Checks how SyncManager logs guests and accounts in and out, restores a remembered login and
 * keeps its challenge list in step with the store. A test drives it through an OnlineWorld, then
 * pumps the MainThread queue until a callback has reported, because results are delivered there.
 * The outcome is read from the process-wide GlobalGameState and Preferences, from the store
 * through world.Read, and from the captured log lines. The private helpers at the end post
 * challenges and turn callback calls into blocking ones; tests log in before they use them.
 */
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online.Tests;

public sealed class SyncManagerTests : IDisposable
{
    /// <summary>
    /// Pumped in full where a duplicate or late report would be a failure. Stopping at the first
    /// report with PumpUntil would hide a second one.
    /// </summary>
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(300);
    private readonly OnlineWorld world = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    [Fact]
    public void FreshGuestGetsANewNameAFolderAndItsStoredId()
    {
        // The test makes no folder for this stored id, so the login has to drop it, take a new one
        // and write that back to the same key. The asserts on guestID below check both halves.
        Preferences.SetString(PreferenceKeys.GUEST_ID, "someone-before");

        world.LoginAsGuest();

        string guestID = GlobalGameState.userID!;
        Assert.Matches(@"^Guest \(\d{4}\)$", GlobalGameState.userName);
        Assert.Equal((true, true, false), (GlobalGameState.isGuest, GlobalGameState.loggedIn, GlobalGameState.fbChallengesEnabled));
        Assert.Equal(guestID, Preferences.GetString(PreferenceKeys.GUEST_ID, string.Empty));
        Assert.NotEqual("someone-before", guestID);
        Assert.Equal(GlobalGameState.userName, world.Read("guests/" + guestID + "/user_name").Value);
        Assert.Equal((guestID, true, true), (GlobalGameState.user!.userID, GlobalGameState.user.isGuest, GlobalGameState.user.isLoggedIn));
        Assert.True(log.Has("Guest user data could not be found.", LogLevel.Info));
        // A new player having no data yet is the usual first start, nothing to warn about.
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal(PreferenceKeys.ACCOUNT_TYPE_NOT_SET, Preferences.GetInt(PreferenceKeys.LOGGED_IN_ACCOUNT_TYPE, PreferenceKeys.ACCOUNT_TYPE_NOT_SET));
    }

    [Fact]
    public void ReturningGuestKeepsTheStoredName()
    {
        world.LoginAsGuest();
        (string? id, string? name) = (GlobalGameState.userID, GlobalGameState.userName);

        world.Restart();
        world.LoginAsGuest();

        Assert.Equal((id, name), (GlobalGameState.userID, GlobalGameState.userName));
        Assert.True(log.Has("User data retrieved!") || log.Has("User data retrieved successfully!"));
    }

    [Fact]
    public void InitialiseWhileLoggedInReportsAtOnceAndRunsEachQueuedActionOnce()
    {
        world.LoginAsGuest();
        int initialised = 0;
        int loggedIn = 0;
        // Both queues are filled after the login, so it is Initialise that has to drain them. The
        // second call, with null callbacks, finds them empty, and the counters stay at one.
        world.Sync.onInitialisationCompleteQueue.Enqueue(() => initialised++);
        world.Sync.onLoginCompleteQueue.Enqueue(() => loggedIn++);
        List<bool> initReports = [];
        List<bool> authReports = [];

        world.Sync.Initialise(initReports.Add, authReports.Add, false);
        world.Sync.Initialise(null, null, false);
        MainThread.PumpFor(Settle);

        Assert.Equal([true], initReports);
        Assert.Equal([true], authReports);
        Assert.Equal((1, 1), (initialised, loggedIn));
        Assert.Empty(world.Sync.onInitialisationCompleteQueue);
        Assert.Empty(world.Sync.onLoginCompleteQueue);
        Assert.True(log.Has("SyncManager is already initialised."));
    }

    [Fact]
    public void NothingToRestoreWithoutGuestFallbackReportsFalseOnce()
    {
        List<bool> reports = world.InitialiseAndCollect(Settle);

        Assert.Equal([false], reports);
        Assert.False(GlobalGameState.loggedIn);
        Assert.Null(world.Sync.apple);
        Assert.True(log.Has("Facebook is not currently logged in."));
    }

    /// <summary>
    /// Two providers are tried: the saved Facebook session succeeds and the Apple quick login
    /// fails. In either order the caller must get a single true, so an early Apple failure has to
    /// be held back while Facebook is still outstanding, and a late one must not add a false.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RememberedAccountIsRestoredAndReportedOnceWhicheverProviderAnswersFirst(bool appleAnswersFirst)
    {
        AccountSession ada = world.CreateAccount("ada_l", "Ada");
        SocialSessionStore.Save(ada);
        FakeApplePlugin plugin = new() { Immediate = appleAnswersFirst };
        world.UseApple(plugin);

        // The last login was Apple, so its restore tries a quick login, which fails here.
        Preferences.SetInt(PreferenceKeys.LOGGED_IN_ACCOUNT_TYPE, (int)SyncManager.LoginType.Apple);
        List<bool> reports = [];
        world.Sync.Initialise(null, reports.Add, false);
        MainThread.PumpUntil(() => reports.Count > 0, "the restore report");
        // Gives an Apple answer that is still outstanding the chance to arrive after the first
        // report. If it were passed on, reports would hold two entries.
        world.Sync.RunUpdate();
        MainThread.PumpFor(Settle);

        Assert.Equal([true], reports);
        Assert.Equal((ada.Profile.Id, "Ada", false), (GlobalGameState.userID, GlobalGameState.userName, GlobalGameState.isGuest));
        Assert.True(GlobalGameState.fbChallengesEnabled);
        Assert.Equal((int)SyncManager.LoginType.Facebook, Preferences.GetInt(PreferenceKeys.LOGGED_IN_ACCOUNT_TYPE, -1));
        Assert.Equal("Ada", world.Read("users/" + ada.Profile.Id + "/user_name").Value);
        Assert.True(log.Has("Quick Apple Login Failed " + plugin.Error, LogLevel.Warning));
    }

    [Fact]
    public void AccountKeepsItsStoredNameOverTheProvidersName()
    {
        AccountSession ada = world.CreateAccount("ada_l", "Ada");
        SocialSessionStore.Save(ada);
        // After this first restore the user folder holds the provider's name, Ada. The direct
        // write below changes it, so the second restore meets two names that differ and has to
        // pick one.
        Assert.Equal([true], world.InitialiseAndCollect(Settle));

        world.Read("users/" + ada.Profile.Id);
        Task write = CloudDatabase.DefaultInstance.GetReference("users/" + ada.Profile.Id + "/user_name").SetValueAsync("Countess");
        // The write has to be complete before the restart, or the next restore could still read
        // Ada.
        MainThread.PumpUntil(() => write.IsCompleted, "the name change");
        world.Restart();

        Assert.Equal([true], world.InitialiseAndCollect(Settle));
        Assert.Equal("Countess", GlobalGameState.userName);
        Assert.Equal("Countess", GlobalGameState.user!.userName);
    }

    [Fact]
    public void SignUpThroughTheFormLogsInAndIsRememberedForTheNextRun()
    {
        world.LoginAsGuest();
        string guestID = GlobalGameState.userID!;

        // True asks for a sign-up, hence the display name; the log-in attempts in other tests pass
        // false and leave it out.
        Assert.True(world.LoginFacebook(new SocialLoginAttempt(true, "grace_h", OnlineWorld.Password, "Grace")));

        string accountID = GlobalGameState.userID!;
        Assert.NotEqual(guestID, accountID);
        Assert.Equal(("Grace", false, true), (GlobalGameState.userName, GlobalGameState.isGuest, GlobalGameState.loggedIn));
        Assert.Equal("Grace", world.Read("users/" + accountID + "/user_name").Value);
        Assert.Equal(guestID, world.Read("users/" + accountID + "/guest_id").Value);

        world.Restart();
        Assert.Equal([true], world.InitialiseAndCollect(Settle));
        Assert.Equal((accountID, "Grace"), (GlobalGameState.userID, GlobalGameState.userName));
    }

    [Fact]
    public void FailedLogInInTheFormIsShownAndClosingItReportsFalse()
    {
        world.CreateAccount("grace_h", "Grace");
        world.LoginAsGuest();

        // Switching accounts logs the guest out first, as the account menu does.
        List<bool> logout = [];
        world.Sync.Logout(logout.Add);
        MainThread.PumpUntil(() => logout.Count > 0, "the logout");
        // Two steps end in this one false: the refused password is shown as a message, then the
        // form is closed, which is logged as a cancelled login.
        Assert.False(world.LoginFacebook(new SocialLoginAttempt(false, "grace_h", "not the password")));

        Assert.Equal(["Wrong user name or password."], world.Dialogs.ShownMessages);
        Assert.True(log.Has("User cancelled login."));
        Assert.Equal((null, false), (GlobalGameState.userID, GlobalGameState.loggedIn));
        Assert.Null(SocialSessionStore.Load());
    }

    [Fact]
    public void LogoutWithTwoProvidersReportsTheFirstResultOnceAndEmptiesTheCaches()
    {
        AccountSession ada = world.CreateAccount("ada_l", "Ada");
        SocialSessionStore.Save(ada);
        // The authorized state and the three stored keys below give Apple a login to restore next
        // to the saved Facebook session, so there are two providers to log out.
        FakeApplePlugin plugin = new() { Immediate = true, State = AppleCredentialState.Authorized };
        world.UseApple(plugin);
        Preferences.SetString(AppleManager.AppleUserIdKey, "001234.abc");
        Preferences.SetString(AppleManager.AppleNonceKey, "nonce");
        Preferences.SetString(AppleManager.AppleUserNameKey, "Ada");
        Assert.Equal([true], world.InitialiseAndCollect(Settle));
        // Without a filled cache the Assert.Empty checks below would pass even if logout cleared
        // nothing.
        FillChallengeCache();

        List<bool> reports = [];
        world.Sync.Logout(reports.Add);
        MainThread.PumpFor(Settle);

        Assert.Equal([true], reports);
        Assert.False(world.Sync.apple!.IsLoggedIn());
        Assert.False(world.Network.IsLoggedIn);
        Assert.Null(SocialSessionStore.Load());
        Assert.Empty(world.Sync.GetCachedChallenges());
        Assert.Empty(world.Sync.GetCachedHighScores());
        Assert.Empty(world.Sync.GetCachedChallengesFromRecent());
        Assert.Equal((null, null, false), (GlobalGameState.userID, GlobalGameState.user, GlobalGameState.loggedIn));
        // The default of -1 tells a stored 0 from a missing key: logout writes 0 and does not
        // delete the entry.
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.LOGGED_IN_ACCOUNT_TYPE, -1));
    }

    [Fact]
    public void ListenerDeliveriesAppendNewChallengesAndReplaceKnownOnesInPlace()
    {
        world.LoginAsGuest();
        Challenge older = PostChallenge(DateTime.UtcNow.AddMinutes(-10));
        Challenge newer = PostChallenge(DateTime.UtcNow.AddMinutes(-5));
        List<List<Challenge>> deliveries = [];
        world.Sync.onChallengesChangedCallback = list => deliveries.Add(list);
        OnlineWorld.FrameHost host = new();

        world.Sync.SetChallengesListener(host);
        MainThread.PumpUntil(() => !host.Idle, "the challenge list");

        // One challenge listener per frame, then the list goes out.
        Dictionary<string, DatabaseListener> registry = world.Sync.firebase!.challengeListenerDict;
        // With two challenges the trace is: no listener before the first step, one after it, two
        // after the second, and the delivery after the third. The list must not go out while a
        // listener is still to be set.
        Assert.Empty(registry);
        host.Step();
        Assert.Equal([newer.challengeID], registry.Keys);
        host.Step();
        Assert.Equal(2, registry.Count);
        Assert.Empty(deliveries);
        host.Step();
        MainThread.PumpUntil(() => deliveries.Count > 0, "the delivered list");

        Assert.Equal([newer.challengeID, older.challengeID], deliveries[^1].Select(c => c.challengeID));

        // A change to a known challenge replaces it where it is.
        older.scores[GlobalGameState.userID!] = 42;
        CallbackWait(done => world.Sync.CompleteChallenge(older, done));
        // The score travels through the store and comes back by the listener. The wait looks at
        // the latest delivery, deliveries[^1], because lists sent before it may still show the old
        // score.
        MainThread.PumpUntil(() => deliveries[^1].Any(c => c.challengeID == older.challengeID && c.scores[GlobalGameState.userID!] == 42), "the replaced record");
        Assert.Equal([newer.challengeID, older.challengeID], world.Sync.GetCachedChallenges().Select(c => c.challengeID));

        // A challenge not yet in the list is appended, and the list stays newest first.
        Challenge newest = PostChallengeUnlinked(DateTime.UtcNow);
        world.Sync.SetChallengeListener(newest.challengeID, false);
        MainThread.PumpUntil(() => deliveries[^1].Count == 3, "the appended record");
        Assert.Equal([newest.challengeID, newer.challengeID, older.challengeID], deliveries[^1].Select(c => c.challengeID));

        // The cache is never handed out itself.
        world.Sync.GetCachedChallenges().Clear();
        Assert.Equal(3, world.Sync.GetCachedChallenges().Count);
    }

    [Fact]
    public void ListWithoutItsHostStillReachesTheCallback()
    {
        world.LoginAsGuest();
        Challenge posted = PostChallenge(DateTime.UtcNow);
        List<List<Challenge>> deliveries = [];
        world.Sync.onChallengesChangedCallback = list => deliveries.Add(list);

        // The test makes no Step call, so with a destroyed host the list has to go out without
        // waiting for listeners to be spread over frames.
        world.Sync.SetChallengesListener(new OnlineWorld.FrameHost { Destroyed = true });
        MainThread.PumpUntil(() => deliveries.Count > 0, "the challenge list");

        Assert.Equal([posted.challengeID], deliveries[0].Select(c => c.challengeID));
        Assert.Equal([posted.challengeID], world.Sync.GetCachedChallenges().Select(c => c.challengeID));
    }

    [Fact]
    public void ListenerIsNotSetWithoutTheChangeCallback()
    {
        world.LoginAsGuest();

        // No pumping follows: the refusal happens inside the call, before the list listener or one
        // for a single challenge is set.
        world.Sync.SetChallengesListener(new OnlineWorld.FrameHost());

        Assert.True(log.Has("onChallengesChangedCallback has not been set in the SyncManager!", LogLevel.Error));
        Assert.Empty(world.Sync.firebase!.challengeListenerDict);
        Assert.Null(world.Sync.firebase.challengeListener);
    }

    [Fact]
    public void FriendChallengeIsSentPostedAndReadBackByTheFriend()
    {
        AccountSession ada = world.CreateAccount("ada_l", "Ada");
        AccountSession bob = world.CreateAccount("bob", "Bob");
        AccountSession carol = world.CreateAccount("carol", "Carol");
        world.MakeFriends(ada, bob);
        // An invitation alone does not make a friend, so Carol must be missing from the picker and
        // get no request.
        world.Invite(ada, "carol");
        SocialSessionStore.Save(ada);
        Assert.Equal([true], world.InitialiseAndCollect(Settle));
        world.Dialogs.AnswerPicker(friends => [.. friends.Select(f => f.Id)]);
        Challenge challenge = new() { gameType = Challenge.GameType.Multi };
        List<(bool, Challenge?)> reports = [];

        world.Sync.ChallengeFriends(challenge, (ok, c) => reports.Add((ok, c)));
        MainThread.PumpUntil(() => reports.Count > 0, "the friend challenge");

        Assert.Equal([bob.Profile.Id], world.Dialogs.OfferedFriends.Single().Select(f => f.Id));
        Assert.True(reports.Single().Item1);
        Assert.Equal(new Dictionary<string, string> { [ada.Profile.Id] = "Ada", [bob.Profile.Id] = "Bob" }, challenge.players.ToDictionary());
        // A score of -1 marks a player who has not played, and NeverTime one who has not been in
        // the lobby. A new friend challenge starts with both values for its two players.
        Assert.Equal([-1, -1], challenge.scores.Values);
        Assert.All(challenge.playersInLobby.Values, t => Assert.Equal(Challenge.NeverTime, t));
        Assert.True(world.Read("users/" + bob.Profile.Id + "/challenges/" + challenge.challengeID).Exists);
        Assert.Empty(world.RequestsFor(carol));

        // Bob, on this device, reads the request back.
        List<bool> logout = [];
        world.Sync.Logout(logout.Add);
        MainThread.PumpUntil(() => logout.Count > 0, "the logout");
        MainThread.PumpFor(Settle);
        Assert.True(world.LoginFacebook(new SocialLoginAttempt(false, "bob", OnlineWorld.Password)));
        List<Challenge>? incoming = null;
        world.Sync.facebook!.CheckForNewChallenges((ok, list) => incoming = list);
        MainThread.PumpUntil(() => incoming != null, "the incoming requests");

        Challenge received = Assert.Single(incoming!);
        Assert.Equal((challenge.challengeID, challenge.seed, ada.Profile.Id, "Ada"), (received.challengeID, received.seed, received.fromID, received.fromName));
        Assert.False(string.IsNullOrEmpty(received.facebookID));

        bool? deleted = null;
        world.Sync.facebook.DeleteChallenge(received, ok => deleted = ok);
        MainThread.PumpUntil(() => deleted != null, "the deletion");
        Assert.True(deleted);
        Assert.Empty(world.RequestsFor(bob));
    }

    [Fact]
    public void ClosedFriendPickerReportsNothingAndPostsNothing()
    {
        AccountSession ada = world.CreateAccount("ada_l", "Ada");
        AccountSession bob = world.CreateAccount("bob", "Bob");
        world.MakeFriends(ada, bob);
        SocialSessionStore.Save(ada);
        Assert.Equal([true], world.InitialiseAndCollect(Settle));
        world.Dialogs.AnswerPicker(_ => null);
        Challenge challenge = new();
        int reports = 0;

        world.Sync.ChallengeFriends(challenge, (_, _) => reports++);
        // No callback comes on this path, so the log line is what tells the test that the picker
        // has closed. The fixed wait after it would expose a late report.
        MainThread.PumpUntil(() => log.Has("Invite cancelled."), "the closed picker");
        MainThread.PumpFor(Settle);

        Assert.Equal(0, reports);
        // Records lie in a bucket named by the first six characters of their id, so an id starting
        // with 250312_ is found under challenges/250312.
        Assert.False(world.Read("challenges/" + challenge.challengeID[..6] + "/" + challenge.challengeID).Exists);
        Assert.Empty(world.RequestsFor(bob));
    }

    /// <summary>
    /// Fills the challenge list and loads the recent games. The user must have no other challenges,
    /// as the wait is for a count of exactly one.
    /// </summary>
    private void FillChallengeCache()
    {
        PostChallenge(DateTime.UtcNow);
        // An empty handler is enough, but it must be there: SetChallengesListener refuses to set
        // anything without one.
        world.Sync.onChallengesChangedCallback = _ => { };
        world.Sync.SetChallengesListener(null);
        MainThread.PumpUntil(() => world.Sync.GetCachedChallenges().Count == 1, "the challenge cache");
        bool done = false;
        world.Sync.CacheChallengesFromRecent((_, _) => done = true);
        MainThread.PumpUntil(() => done, "the recent games");
    }

    private Challenge PostChallenge(DateTime created)
    {
        Challenge challenge = new() { gameType = Challenge.GameType.Multi, createdTime = created };
        // Null means not reported yet. The wait ends on true or false alike, and the assert after
        // it then tells success from failure.
        bool? linked = null;
        world.Sync.PostChallengeAndLinkUsers(challenge, ok => linked = ok);
        MainThread.PumpUntil(() => linked != null, "the posted challenge");
        Assert.True(linked);
        return challenge;
    }

    private Challenge PostChallengeUnlinked(DateTime created)
    {
        Challenge challenge = new() { gameType = Challenge.GameType.Multi, createdTime = created };
        CallbackWait(done => FirebaseChallengeHelpers.PostChallenge(challenge, done, FirebaseChallengeHelpers.ChallengeLocation.Challenges));
        return challenge;
    }

    /// <summary>
    /// Turns a callback call into a blocking one: start receives the callback, hands it to a store
    /// operation, and the wait ends when it reports. A reported false fails the test here, so it
    /// suits calls that are expected to succeed.
    /// </summary>
    private static void CallbackWait(Action<SyncManager.CallbackDelegate> start)
    {
        bool? result = null;
        start(ok => result = ok);
        MainThread.PumpUntil(() => result != null, "the store call");
        Assert.True(result);
    }
}
