/*
 * Plays one long story through the game's sync manager: a guest log-in, a new account, a friend
 * invitation, a challenge, and a second player reading that challenge back. InitializeAsync starts
 * a server and points the game's online services at it, with scripted dialogs in place of a
 * player. Each game call reports through a callback, so the test starts it, pumps the main-thread
 * queue with GamePump until the callback has set a variable, and then checks the result. Bob's
 * side runs over a plain HTTP client until he logs in on the same device.
 */
using Microsoft.Data.Sqlite;
using Quillet.Cloud;
using Quillet.Core;
using Quillet.Online;

namespace Quillet.Server.Tests;

/// <summary>The game's own login and challenge flow against a running server. It uses the game's process-wide state, so it runs alone.</summary>
[Collection(nameof(GameAgainstServerTests))]
[CollectionDefinition(nameof(GameAgainstServerTests), DisableParallelization = true)]
public sealed class GameAgainstServerTests : IAsyncLifetime
{
    private const string Password = "a long enough password";
    /// <summary>
    /// xUnit awaits InitializeAsync before the test body, which is why these fields may start as
    /// null.
    /// </summary>
    private AccountServerHost server = null!;
    private TempFolder device = null!;
    private readonly HeadlessSocialDialogs dialogs = new();
    private TestServices services = null!;

    public async Task InitializeAsync()
    {
        server = await AccountServerHost.StartAsync();
        device = new TempFolder();
        // The queue is process-wide, so callbacks left by earlier tests are dropped before the
        // game starts.
        MainThreadQueue.ResetForTests();
        AnalyticsSink events = new(() => server.BaseUrl, server.Http, () => device.File(AnalyticsSink.FileName));
        services = new TestServices(device.Path, online: new OnlineServices
        {
            DatabaseUrl = server.BaseUrl.ToString().TrimEnd('/'),
            SocialDialogs = dialogs,
            NetworkFactory = _ => new QuilletAccountsNetwork(QuilletAccounts.Current, () => dialogs),
            AnalyticsFactory = _ => events,
        });
        QuilletAccounts.EnsureCloudConfigured();
    }

    public async Task DisposeAsync()
    {
        // Teardown goes from the users of a resource to its owner: the queue and the cloud
        // settings are reset first, the preferences are saved while their services still exist,
        // and the device folder goes last.
        MainThreadQueue.ResetForTests();
        CloudApp.Configure(new CloudOptions());
        services.Core.Preferences.Save();
        services.Dispose();
        SqliteConnection.ClearAllPools();
        await server.DisposeAsync();
        device.Dispose();
    }

    [Fact]
    public async Task GuestThenAccountThenFriendChallengeReadBackByTheFriend()
    {
        SyncManager sync = SyncManager.Instance;
        AccountHttpClient accounts = new(server.BaseUrl, server.Http);
        AccountSession bob = await accounts.SignUpAsync("bob", "Bob", Password);
        // Bob signs in once through a client of his own, so the server meets his account as a
        // player while the game's shared state still has no user.
        await server.NewCloudClient().Auth.SignInWithCredentialAsync(SocialAuthProvider.GetCredential(bob.AccessToken));

        // A guest first.
        bool? guest = null;
        // Null means that no answer has come yet, which keeps a reported failure (false) apart
        // from a callback that never ran. The later steps use the same pattern.
        sync.Initialise(null, ok => guest = ok, true);
        GamePump.Until(() => guest != null, "the guest login");
        Assert.True(guest);
        Assert.True(GlobalGameState.isGuest);
        string guestID = GlobalGameState.userID!;

        // The player creates an account in the log-in form; the guest's data moves into it.
        Logout(sync);
        // The answer is set before the log-in starts, because the dialog asks for it during the
        // call. The first argument is true to create an account; Bob's later log-in passes false.
        dialogs.AnswerLogin(new SocialLoginAttempt(true, "ada_l", Password, "Ada"));
        bool? account = null;
        sync.LoginFacebook(ok => account = ok);
        GamePump.Until(() => account != null, "the account login");
        Assert.True(account);
        string adaID = GlobalGameState.userID!;
        Assert.NotEqual(guestID, adaID);
        Assert.Equal(("Ada", false), (GlobalGameState.userName, GlobalGameState.isGuest));
        // Reading the user's folder from the database shows that the move reached the server and
        // not just the game's memory.
        DataSnapshot folder = await CloudDatabase.DefaultInstance.GetReference("users/" + adaID).GetValueAsync();
        Assert.Equal(("Ada", guestID), (folder.Child("user_name").Value, folder.Child("guest_id").Value));

        // Ada invites Bob, who accepts; Ada challenges him.
        QuilletAccountsNetwork network = (QuilletAccountsNetwork)FacebookManager.Network;
        string? invited = null;
        // A failure is stored as text too, so the wait ends at once and the assertion shows the
        // reason.
        network.AddFriend("bob", (ok, status) => invited = ok ? status : "failed: " + status);
        GamePump.Until(() => invited != null, "the invitation");
        Assert.Equal("invited", invited);
        // The game's user id is used here as Ada's account id, so the two must be the same. The
        // HTTP client accepts for Bob because the game is logged in as Ada.
        await accounts.AcceptFriendAsync(bob.AccessToken, adaID);
        // Picks every friend the dialog offers.
        dialogs.AnswerPicker(friends => [.. friends.Select(f => f.Id)]);
        Challenge challenge = new() { gameType = Challenge.GameType.Multi };
        bool? challenged = null;
        sync.ChallengeFriends(challenge, (ok, _) => challenged = ok);
        GamePump.Until(() => challenged != null, "the friend challenge");
        Assert.True(challenged);
        Assert.Equal("Bob", challenge.players[bob.Profile.Id]);

        // Bob logs in on this device and reads the challenge back.
        Logout(sync);
        dialogs.AnswerLogin(new SocialLoginAttempt(false, "bob", Password));
        bool? bobLogin = null;
        sync.LoginFacebook(ok => bobLogin = ok);
        GamePump.Until(() => bobLogin != null, "Bob's login");
        Assert.True(bobLogin);
        List<Challenge>? incoming = null;
        sync.facebook!.CheckForNewChallenges((_, list) => incoming = list);
        GamePump.Until(() => incoming != null, "the incoming requests");

        Challenge received = Assert.Single(incoming!);
        Assert.Equal((challenge.challengeID, challenge.seed, adaID, "Ada"), (received.challengeID, received.seed, received.fromID, received.fromName));
        bool? exists = null;
        Challenge? record = null;
        // The request only carries a copy of the challenge, so the stored record is looked up
        // separately and its seed compared.
        sync.firebase!.ChallengeExists(received.challengeID, (ok, c) => (exists, record) = (ok, c));
        GamePump.Until(() => exists != null, "the challenge record");
        Assert.True(exists);
        Assert.Equal(challenge.seed, record!.seed);
    }

    private static void Logout(SyncManager sync)
    {
        bool? done = null;
        sync.Logout(ok => done = ok);
        GamePump.Until(() => done != null, "the logout");
        // Pumps a little longer so that work queued around the logout callback runs before the
        // next log-in begins.
        GamePump.For(TimeSpan.FromMilliseconds(200));
    }
}
