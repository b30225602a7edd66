/*
 * Runs the stores against a live local server, so that its access rules take part in each result.
 * InitializeAsync starts the server and points a fresh host at it. The tests then switch between
 * players with SignInGuest and SignInAccount, and each store call acts as whoever signed in last.
 * Nodes that players may not write are prepared through a separate service session. Outcomes are
 * read back from the database, because a callback's flag alone would not show what the server
 * kept.
 */
using Quillet.Core;

namespace Quillet.Online.Tests;

/// <summary>The stores against a real server with its shipped access rules.</summary>
public sealed class ServerStoreTests : IAsyncLifetime
{
    /// <summary>
    /// Serves both as the seed of the games and as the key of their score table under boards.
    /// </summary>
    private const string Seed = "03251234";
    /// <summary>
    /// Both fields are filled by InitializeAsync, which xUnit awaits before each test, so tests can
    /// treat them as set.
    /// </summary>
    private LocalServer server = null!;
    private StoreHost host = null!;

    public async Task InitializeAsync()
    {
        // The server has to be running first, because its port is picked at start and the host
        // needs the resulting URL.
        server = await LocalServer.StartAsync();
        host = new StoreHost(configure: o => o.DatabaseUrl = server.Url);
    }

    public async Task DisposeAsync()
    {
        // Reverse order of the start: the client goes before the server it talks to, whose
        // disposal also deletes its data folder.
        host.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Gives a guest one piece of data of each kind, signs in to an account without a folder, and
    /// expects creating that folder to carry everything over under the new ID.
    /// </summary>
    [Fact]
    public async Task AGuestsDataMovesIntoTheNewAccountOverTheServer()
    {
        string guest = SignInGuest();
        PostRankedScore(55);
        Assert.True(host.Call<bool>(done => host.Manager.IncrementUserStat(FirebaseUserHelpers.STAT_TOTAL_GAMES, s => done(s)), "the game count"));
        host.Call<bool>(done => host.Manager.PostDailyScore(40, GlobalGameState.GetDayID(0), s => done(s)), "the daily score");
        // Win counts are written by the service session, as the operator's jobs would do it, not
        // by the guest.
        await server.NewServiceClient().Database.GetReference("daily/wins/" + guest).SetValueAsync(3L);
        // Confirms that the entry exists under the guest's ID first; otherwise its absence after
        // the move would prove nothing.
        Assert.Equal(55L, host.Get("boards/" + Seed + "/" + guest));

        SignInAccount("acc");
        // No transfer is called here. Creating the account's folder starts it, using the guest ID
        // that SignInGuest saved in the preferences.
        Assert.True(host.Call<bool>(done => host.Manager.CreateUserFolder("acc", "Acc", false, s => done(s)), "the account folder"));

        Assert.Equal(55L, host.Get("boards/" + Seed + "/acc"));
        // The board entry changes its key rather than being copied, so the score of 55 is not
        // listed twice.
        Assert.False(host.Exists("boards/" + Seed + "/" + guest));
        Assert.True(host.Exists("users/acc/high_scores/" + Seed));
        Assert.Equal(1L, host.Get("users/acc/stats/total_games"));
        Assert.Equal(40L, host.Get("daily/scores/2025_03_12/acc/score"));
        Assert.Equal(guest, host.Get("users/acc/guest_id"));
        Assert.Equal(3L, host.Get("daily/wins/acc"));
        // The guest's old nodes can outlast the callback of the folder call, so their removal is
        // awaited instead of asserted at once.
        MainThread.PumpUntil(
            () => !host.Exists("guests/" + guest) && !host.Exists("daily/scores/2025_03_12/" + guest) && !host.Exists("daily/wins/" + guest),
            "the guest's data to go");
    }

    /// <summary>
    /// With no stats on the account, the guest's ranking of 3 arrives. With a ban and a ranking of
    /// 9 already there, the transfer reports false and both values stay.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AGuestsStatsFillANewAccountButNeverReplaceTheServicesValues(bool banned)
    {
        string guest = SignInGuest();
        Cloud.CloudApp service = server.NewServiceClient();
        await service.Database.GetReference("guests/" + guest + "/stats/top_daily_ranking").SetValueAsync(3L);
        if (banned)
        {
            // Written before dee signs in, so the account already has service-made stats when the
            // transfer runs.
            await service.Database.GetReference("users/dee").SetValueAsync(
                Tree.Map(("user_name", "Dee"), ("stats", Tree.Map(("account_banned", 1L), ("top_daily_ranking", 9L)))));
        }

        SignInAccount("dee", "Dee");
        // Calls the transfer directly, without creating the account's folder first, so the flag is
        // that of the transfer itself.
        bool moved = host.Call<bool>(done => host.Manager.TransferGuestAccountToNewAccount(s => done(s)), "the transfer");

        Assert.Equal(!banned, moved);
        Assert.Equal(banned ? 1L : null, host.Get("users/dee/stats/account_banned"));
        Assert.Equal(banned ? 9L : 3L, host.Get("users/dee/stats/top_daily_ranking"));
    }

    /// <summary>
    /// An account that already has a folder takes nothing over: the guest's folder is deleted, but
    /// the guest's board entry of 35 stays under the old ID.
    /// </summary>
    [Fact]
    public async Task AnAccountThatAlreadyHasItsFolderDeletesTheDevicesGuestOverTheServer()
    {
        string guest = SignInGuest();
        PostRankedScore(35);
        // A user name alone is enough for the account to count as having its folder.
        await server.NewServiceClient().Database.GetReference("users/acc/user_name").SetValueAsync("Acc");
        using var log = new LogCapture();

        SignInAccount("acc");
        Assert.True(host.Call<bool>(done => host.Manager.CreateUserFolder("acc", "Acc", false, s => done(s)), "the account folder"));

        // Also stops at any logged error, so a refused removal fails at the next assertion instead
        // of waiting for the time limit.
        MainThread.PumpUntil(() => log.Has("Guest account " + guest + " deleted!") || log.Lines.Any(l => l.Level == LogLevel.Error), "the guest folder's removal");
        Assert.False(host.Exists("guests/" + guest));
        Assert.Equal(35L, host.Get("boards/" + Seed + "/" + guest));
        Assert.False(host.Exists("users/acc/high_scores"));
    }

    /// <summary>
    /// Knowing a guest's ID is not enough to take over its data; the server also wants the
    /// credential that the guest sign-in left on the device.
    /// </summary>
    [Fact]
    public void WithoutTheGuestsCredentialTheServerRefusesToMoveItsEntry()
    {
        string guest = SignInGuest();
        PostRankedScore(70);
        // Must come after the guest has posted and before the account's attempts, so that the
        // missing file is the only thing that stands in the way.
        File.Delete(Path.Combine(host.Folder, "guest-credential.json"));
        SignInAccount("thief");

        Assert.False(host.Call<bool>(done => FirebaseHighScoreHelpers.ChangeHighScoreUserID(Seed, guest, "thief", s => done(s)), "the move"));
        Assert.False(host.Call<bool>(done => host.Manager.TransferGuestAccountToNewAccount(s => done(s)), "the transfer"));

        // Both copies of the score, on the board and in the guest's folder, must survive, which
        // shows that the refused calls left no half-finished move.
        Assert.Equal(70L, host.Get("boards/" + Seed + "/" + guest));
        Assert.False(host.Exists("boards/" + Seed + "/thief"));
        Assert.True(host.Exists("guests/" + guest + "/high_scores/" + Seed));
    }

    [Fact]
    public void AChallengeIsPostedJoinedAndPlayedByDifferentPlayers()
    {
        SignInAccount("alice");
        var challenge = new Challenge { challengeID = "250312_server-challenge", seed = Seed, gameType = Challenge.GameType.Multi };
        // Only bob is entered by hand. Alice is expected among the players at the end without
        // being added here, so her entry comes from the code under test.
        challenge.players["bob"] = "Bob";
        challenge.scores["bob"] = -1;
        host.Call<bool>(done => host.Manager.PostChallenge(challenge, s => done(s), FirebaseChallengeHelpers.ChallengeLocation.Challenges), "the post");
        // The record is posted first and the links second. Bob's link appears in his folder
        // although alice is the one signed in.
        Assert.True(host.Call<bool>(done => host.Manager.AddChallengeLinkToUsers(challenge, s => done(s)), "the links"));
        Assert.True(host.Exists("users/bob/challenges/250312_server-challenge"));

        SignInAccount("bob");
        // Bob is already listed as a player, so his join reports false; carol is not, so hers
        // succeeds.
        Assert.False(host.Call<bool>(done => host.Manager.AddPlayerToChallenge(challenge.challengeID, s => done(s)), "bob's join"));

        SignInAccount("carol", "Carol");
        Assert.True(host.Call<bool>(done => host.Manager.AddPlayerToChallenge(challenge.challengeID, s => done(s)), "carol's join"));
        (bool found, Challenge? joined) = host.Call<(bool, Challenge?)>(done => host.Manager.ChallengeExists(challenge.challengeID, (s, c) => done((s, c))), "the record");
        Assert.True(found);
        // The result goes on the record read back after the join, which holds the players as the
        // server has them, not on the object alice built.
        joined!.scores["carol"] = 31;
        joined.idToWordsAndScores["carol"] = new OrderedDictionary<string, int> { ["quill"] = 5 };
        Assert.True(host.Call<bool>(done => host.Manager.UpdateChallengeWordsAndScore(joined, s => done(s)), "carol's result"));

        (_, Challenge? after) = host.Call<(bool, Challenge?)>(done => host.Manager.RetrieveSpecificChallengeFromDatabase(challenge.challengeID, (s, c) => done((s, c))), "the record after");
        // Read afresh from the database, so the three players and carol's words prove what was
        // stored rather than what was held in memory.
        Assert.Equal(["alice", "bob", "carol"], after!.players.Keys.Order());
        Assert.Equal(31, after.scores["carol"]);
        Assert.Equal(5, after.idToWordsAndScores["carol"]["quill"]);
        Assert.True(after.completed);
    }

    /// <summary>
    /// Runs for an invited guest and an invited account because their folders lie under different
    /// roots, guests and users.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AnInvitedPlayerGetsTheLinkButNothingElseOfTheirsCanBeTouched(bool invitedIsGuest)
    {
        string invited = "bob";
        if (invitedIsGuest)
        {
            invited = SignInGuest();
        }
        else
        {
            // Creates the folder through the service, so bob exists without ever signing in.
            await server.NewServiceClient().Database.GetReference("users/bob/user_name").SetValueAsync("Bob");
        }

        string folder = invitedIsGuest ? "guests" : "users";
        SignInAccount("alice");
        var challenge = new Challenge { challengeID = "250312_invite", seed = Seed, gameType = Challenge.GameType.Multi };
        challenge.players[invited] = "Invited";
        challenge.scores[invited] = -1;
        host.Call<bool>(done => host.Manager.PostChallenge(challenge, s => done(s), FirebaseChallengeHelpers.ChallengeLocation.Challenges), "the post");
        var links = new List<(string Player, bool Linked)>();
        foreach (string player in challenge.players.Keys)
        {
            // Links are made one player at a time so that a failure can name the player concerned.
            links.Add((player, host.Call<bool>(done => FirebaseChallengeHelpers.AddChallengeLinkToUser(challenge.challengeID, player, s => done(s)), "the link of " + player)));
        }

        Assert.All(links, l => Assert.True(l.Linked, l.Player + " was not linked"));
        Assert.Equal(0L, host.Get(folder + "/" + invited + "/challenges/250312_invite"));
        // Three writes alice may not make: changing a link that exists, adding one for a challenge
        // that was never posted, and renaming the player.
        string[] refused = ["challenges/250312_invite", "challenges/250312_other", "user_name"];
        foreach (string node in refused)
        {
            // Writes to the node directly, past the manager, so the exception comes from the
            // database call and not from a check in the stores.
            await Assert.ThrowsAnyAsync<Exception>(() => host.Node(folder + "/" + invited + "/" + node).SetValueAsync(5L));
        }

        await Assert.ThrowsAnyAsync<Exception>(() => host.Node(folder + "/" + invited + "/challenges/250312_invite").RemoveValueAsync());
        // The link still holds its first value of 0 after the refused write of 5 and the refused
        // removal.
        Assert.Equal(0L, host.Get(folder + "/" + invited + "/challenges/250312_invite"));
        Assert.False(host.Exists(folder + "/" + invited + "/challenges/250312_other"));
    }

    [Fact]
    public void LeaderboardsAreWrittenAndReadOverTheServer()
    {
        SignInAccount("ann", "Ann");
        // The flag is not checked here; the daily board read further down shows whether the entry
        // arrived.
        host.Call<bool>(done => host.Manager.PostDailyScoreToLeaderboard(44, 7, s => done(s)), "the daily entry");
        Assert.True(host.Call<bool>(done => host.Manager.PostBestScoreToLeaderboard(Seed, 90, 12, s => done(s)), "the weekly entry"));
        // 80 is below the stored 90, so the post reports false, and the weekly board must still
        // show 90 afterwards.
        Assert.False(host.Call<bool>(done => host.Manager.PostBestScoreToLeaderboard(Seed, 80, 12, s => done(s)), "a lower weekly entry"));

        (bool daily, List<LeaderboardItemData>? days) = host.Call<(bool, List<LeaderboardItemData>?)>(done => host.Manager.GetTopDailyChallengers(0, (s, l) => done((s, l))), "the daily board");
        (bool weekly, List<LeaderboardItemData>? weeks) = host.Call<(bool, List<LeaderboardItemData>?)>(done => host.Manager.GetWeeklyBestScores(0, (s, l) => done((s, l))), "the weekly board");

        Assert.True(daily);
        Assert.Equal(("ann", "Ann", 44, "1"), (days![0].userID, days[0].name, days[0].score, days[0].rankingText));
        Assert.True(weekly);
        Assert.Equal((90, "Seed: " + Seed), (weeks![0].score, weeks[0].info));
    }

    [Fact]
    public async Task ThePlayersOwnRecordsAndTheServicesNodesWorkOverTheServer()
    {
        Cloud.CloudApp service = server.NewServiceClient();
        await service.Database.GetReference("daily/challenges/2025_03_12").SetValueAsync(Tree.Record("03250001"));
        // The stats hold no game count, so the single increment below has to start from nothing
        // and reach 1.
        await service.Database.GetReference("users/dee/stats").SetValueAsync(Tree.Map(("account_banned", 1L), ("top_daily_ranking", 2L)));
        SignInAccount("dee", "Dee");

        var game = new Challenge { challengeID = "250312_recent", seed = Seed, gameType = Challenge.GameType.Ranked };
        host.Call<bool>(done => host.Manager.PostChallengeToRecent(game, s => done(s)), "the recent post");
        (bool recentOk, List<Challenge>? recent) = host.Call<(bool, List<Challenge>?)>(done => host.Manager.GetChallengesFromRecent((s, l) => done((s, l))), "the recent games");
        Assert.True(host.Call<bool>(done => host.Manager.IncrementUserStat(FirebaseUserHelpers.STAT_TOTAL_GAMES, s => done(s)), "the game count"));
        (bool statsOk, UserStats? stats) = host.Call<(bool, UserStats?)>(done => host.Manager.GetUserStats((s, u) => done((s, u))), "the stats");
        (bool dailyOk, Challenge? daily) = host.Call<(bool, Challenge?)>(done => host.Manager.GetDailyChallenge((s, c) => done((s, c))), "the daily challenge");
        // Puts the link in place by hand, so that the removal has something to delete.
        host.Put("users/dee/challenges/250312_recent", 0L);
        Assert.True(host.Call<bool>(done => host.Manager.RemoveChallenge(game, s => done(s)), "the removal"));
        // Players may raise their own game count but not clear their own ban: the call reports
        // false and the node keeps 1.
        Assert.False(host.Call<bool>(done => FirebaseUserHelpers.SetStat(FirebaseUserHelpers.ACCOUNT_BANNED, 0L, s => done(s)), "unbanning oneself"));

        Assert.True(recentOk);
        Assert.Equal(["250312_recent"], recent!.Select(c => c.challengeID));
        Assert.True(statsOk);
        Assert.True(stats!.accountBanned);
        Assert.Equal(1, stats.gamesPlayed);
        Assert.True(dailyOk);
        Assert.Equal("03250001", daily!.seed);
        Assert.False(host.Exists("users/dee/challenges/250312_recent"));
        Assert.Equal(1L, host.Get("users/dee/stats/account_banned"));
    }

    [Fact]
    public void AListenerThatTheServerRefusesLogsTheErrorAndPassesNothingOn()
    {
        SignInAccount("eve");
        var delivered = new List<Cloud.DataSnapshot>();
        // Capturing starts before the listener is created, since the refusal may be logged soon
        // after.
        using var log = new LogCapture();

        var listener = new DatabaseListener(host.Node("game_settings/secret"), delivered.Add, false);
        // localArgs stays null until the listener has been called back, so it marks the moment the
        // refusal arrives.
        MainThread.PumpUntil(() => listener.localArgs != null, "the refusal");
        // An empty list right after the refusal would prove little; the extra 100 ms of pumping
        // give an unwanted delivery time to show up.
        MainThread.PumpFor(TimeSpan.FromMilliseconds(100));
        listener.Remove();

        Assert.Empty(delivered);
        Assert.NotNull(listener.localArgs!.DatabaseError);
        Assert.True(log.Has(listener.localArgs.DatabaseError.Message, LogLevel.Error));
    }

    /// <summary>
    /// Signs in anonymously, makes the guest the current player and creates its folder, then
    /// returns the ID the server gave.
    /// </summary>
    private string SignInGuest()
    {
        (bool ok, string? guest) = host.Call<(bool, string?)>(done => host.Manager.AuthenticateUserAnonomously((s, i) => done((s, i))), "the guest sign-in");
        Assert.True(ok);
        // Later account code finds the device's guest through this preference, so the transfer
        // tests depend on it.
        Preferences.SetString(PreferenceKeys.GUEST_ID, guest!);
        host.PlayAs(guest!, "Guest (0007)", guest: true);
        Assert.True(host.Call<bool>(done => host.Manager.CreateUserFolder(guest, "Guest (0007)", true, s => done(s)), "the guest folder"));
        return guest!;
    }

    /// <summary>
    /// Logs out the previous player first. The token's suffix becomes the user ID, as the assertion
    /// below checks. No folder is created; tests that need one do that themselves.
    /// </summary>
    private void SignInAccount(string account, string name = "Acc")
    {
        host.Manager.Logout();
        (bool ok, string? id) = host.Call<(bool, string?)>(done => host.Manager.AuthenticateUserFacebook("token-" + account, (s, i) => done((s, i))), "the account sign-in");
        Assert.True(ok);
        Assert.Equal(account, id);
        host.PlayAs(account, name);
    }

    private void PostRankedScore(int score)
    {
        var challenge = new Challenge { seed = Seed, gameType = Challenge.GameType.Ranked };
        // Needs a signed-in player, because the score is filed under the current user ID.
        challenge.scores[GlobalGameState.userID!] = score;
        // The callback fires twice, once for the board and once for the player's own high scores,
        // so reports are collected and counted instead of awaiting a single result.
        var reports = new System.Collections.Concurrent.ConcurrentQueue<bool>();
        host.Manager.PostBoardScore(challenge, reports.Enqueue);
        MainThread.PumpUntil(() => reports.Count == 2, "both table copies");
        Assert.All(reports, Assert.True);
    }
}
