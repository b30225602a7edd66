/*
 * Runs a real server per test and drives it with two kinds of client: players signed in with a
 * credential, who are held to the access rules, and service-key clients, which prepare and inspect
 * data the players may not touch. The refusal tests seed a small world, attempt one forbidden
 * operation, then prove that the same connection still works. The long test walks the legitimate
 * writes in the order a game makes them, ending with a guest's data moving into an account.
 * Together they pin both sides of the rules, so loosening or tightening one should show up here.
 */
using System.Text.Json;
using Quillet.Cloud;

namespace Quillet.Server.Tests;

/// <summary>The shipped rules on a real server: players keep to their own data, and the game's own writes all pass.</summary>
public sealed class AccessRulesTests
{
    private const string Day = "2026_12_22";
    /// <summary>
    /// Bob created this seeded challenge and Alice is a player in it. The folder name equals the
    /// first six characters of the challenge ID, which the wrong-bucket case below breaks on
    /// purpose.
    /// </summary>
    private const string Record = "challenges/261222/261222-bob-challenge";

    /// <summary>
    /// Each row gives a label for the failure message, the path Alice writes to, and the value as
    /// JSON, where null asks for removal. Rows under her own folder cover numbers that players may
    /// not set for themselves, such as her ban flag.
    /// </summary>
    [Theory]
    [InlineData("another player's name", "users/bob/user_name", "\"Mallory\"")]
    [InlineData("another player's whole folder", "users/bob", "null")]
    [InlineData("another guest's stats", "guests/bobguest/stats/total_games", "5")]
    [InlineData("another player's board score", "boards/12345678/bob", "999")]
    [InlineData("another player's board score in the copy", "boards/1234/12345678/bob", "999")]
    [InlineData("one's own daily wins", "daily/wins/alice", "50")]
    [InlineData("the daily board", "daily/challenges/" + Day, "{\"seed_code\":\"11112222\"}")]
    [InlineData("another player's daily score", "daily/scores/" + Day + "/bob", "{\"score\":1}")]
    [InlineData("one's own ban flag", "users/alice/stats/account_banned", "0")]
    [InlineData("one's own daily ranking", "users/alice/stats/top_daily_ranking", "1")]
    [InlineData("a top placer entry", "leaderboard/daily_top_placers/" + Day + "/alice", "{\"name\":\"A\",\"best_placement\":1}")]
    [InlineData("another player's leaderboard entry", "leaderboard/daily_scores/" + Day + "/bob", "{\"name\":\"B\",\"score\":1}")]
    [InlineData("someone else into a challenge", Record + "/players/carol", "\"Carol\"")]
    [InlineData("another player's challenge score", Record + "/scores/bob", "100")]
    [InlineData("another player's challenge words", Record + "/words/bob/cat", "1")]
    [InlineData("a challenge's settings as a non-creator", Record + "/time_option", "2")]
    [InlineData("a challenge in another's name", "challenges/261222/261222-fake", "{\"from_id\":\"bob\",\"players\":{\"bob\":\"Bob\"}}")]
    [InlineData("a challenge under the wrong bucket", "challenges/261223/261222-mine", "{\"from_id\":\"alice\",\"players\":{\"alice\":\"Alice\"}}")]
    [InlineData("removing another player's challenge link", "users/bob/challenges/261222-bob-challenge", "null")]
    [InlineData("changing another player's challenge link", "users/bob/challenges/261222-bob-challenge", "5")]
    [InlineData("the reserved settings folder", "game_settings/anything", "1")]
    public async Task A_player_cannot_write_what_is_not_theirs_and_the_connection_stays_usable(string what, string path, string json)
    {
        await using ServerHost host = await ServerHost.StartAsync();
        // Seeding comes before the attempt, so that a refused overwrite or removal has existing
        // data to leave intact.
        await SeedAsync(host);
        CloudApp alice = host.NewClient();
        await alice.Auth.SignInWithCredentialAsync(SocialAuthProvider.GetCredential("user:alice"));
        // The JSON text is turned into the plain values that SetValueAsync takes, so one string
        // column can carry numbers, text, maps and null.
        object? value = TreeValue.FromJson(JsonDocument.Parse(json).RootElement);

        CloudException refused = await Assert.ThrowsAsync<CloudException>(() => alice.Database.GetReference(path).SetValueAsync(value));

        // Assert.True is used instead of Assert.Equal so that the row's label and the server's
        // message appear when the code differs.
        Assert.True(refused.Code == CloudErrorCode.PermissionDenied, what + ": " + refused.Message);
        // A permitted write and read on the same client show that the refusal did not break the
        // connection. No row's path lies at or above this name, so the comparison below is not
        // disturbed.
        await alice.Database.GetReference("users/alice/user_name").SetValueAsync("Alice");
        Assert.Equal("Alice", (await alice.Database.GetReference("users/alice/user_name").GetValueAsync()).Value);
        // The error alone would not prove that the data survived. A service-key client reads the
        // path from the server and must find what was seeded: for "boards/12345678/bob" that is
        // still 10, not 999.
        Assert.Equal(Seeded(path), TreeValue.ToJson(TreeValue.Normalize((await host.NewClient(serviceKey: ServerHost.ServiceKey).Database.GetReference(path).GetValueAsync()).Value)));
    }

    [Fact]
    public async Task The_games_own_writes_pass_from_challenge_to_guest_transfer()
    {
        // The steps below build on one another: the transfer at the end needs the guest's data and
        // the service's credits to be in place already.
        await using ServerHost host = await ServerHost.StartAsync();
        CloudApp service = host.NewClient(serviceKey: ServerHost.ServiceKey);
        CloudApp alice = await SignedIn(host, "alice");
        CloudApp bob = await SignedIn(host, "bob");
        CloudApp carol = await SignedIn(host, "carol");
        string record = "challenges/261222/261222-alice-1";

        // Alice posts a challenge with Bob invited, and links it into both lists.
        await alice.Database.GetReference(record).UpdateChildrenAsync(new Dictionary<string, object>
        {
            ["from_id"] = "alice",
            ["seed_code"] = "12345678",
            ["started"] = 0,
            ["players"] = new Dictionary<string, object> { ["alice"] = "Alice", ["bob"] = "Bob" },
            ["scores"] = new Dictionary<string, object> { ["alice"] = -1, ["bob"] = -1 },
            ["in_lobby"] = new Dictionary<string, object> { ["alice"] = "1970-01-01T00:00:00.0000000Z", ["bob"] = "1970-01-01T00:00:00.0000000Z" },
        });
        await alice.Database.GetReference("users/alice/challenges/261222-alice-1").SetValueAsync(0);
        // Alice may add a new link to Bob's list, although the refusal test shows that she may not
        // change or remove one that is already there.
        await alice.Database.GetReference("users/bob/challenges/261222-alice-1").SetValueAsync(0);

        // Carol joins by transaction, adding only herself; Bob starts and plays; Alice updates her presence.
        await carol.Database.GetReference(record).RunTransaction(data =>
        {
            // The first run may see no value yet; storing nothing then fails the compare and runs again.
            if (data.Value is not Dictionary<string, object> map)
            {
                return TransactionResult.Success(data);
            }

            ((Dictionary<string, object>)map["players"])["carol"] = "Carol";
            ((Dictionary<string, object>)map["scores"])["carol"] = -1L;
            ((Dictionary<string, object>)map["in_lobby"])["carol"] = "1970-01-01T00:00:00.0000000Z";
            // The nested maps were edited in place, so data goes back without a new assignment to
            // Value.
            return TransactionResult.Success(data);
        });
        // Bob is not the creator, yet a player may set the started flag; the refusal test shows
        // that time_option is closed to a non-creator.
        await bob.Database.GetReference(record + "/started").SetValueAsync(1);
        // The keys are paths below the record, so only Bob's own score and words are replaced. A
        // plain "scores" key would overwrite the other players' scores too.
        await bob.Database.GetReference(record).UpdateChildrenAsync(new Dictionary<string, object> { ["scores/bob"] = 42, ["words/bob"] = new Dictionary<string, object> { ["cat"] = 1, ["taco"] = 2 } });
        await alice.Database.GetReference(record + "/in_lobby/alice").SetValueAsync("2026-12-22T10:00:00.0000000Z");

        // Scores, stats and leaderboards of one's own.
        foreach (string table in new[] { "boards/12345678", "boards/1234/12345678" })
        {
            // The same board is kept in two places, the second under the first four digits of its
            // seed, and the rules have to let a player's score into both.
            await alice.Database.GetReference(table).RunTransaction(data =>
            {
                // No scores exist on the first write, so the map starts empty. It may therefore be
                // a new object, which is why it is assigned back to Value.
                Dictionary<string, object> scores = data.Value as Dictionary<string, object> ?? [];
                scores["alice"] = 300L;
                data.Value = scores;
                return TransactionResult.Success(data);
            });
        }

        // Stored whole numbers read back as long; a missing counter counts as 0 and becomes 1.
        await alice.Database.GetReference("users/alice/stats/total_games").RunTransaction(d => { d.Value = (d.Value is long n ? n : 0) + 1; return TransactionResult.Success(d); });
        await alice.Database.GetReference($"daily/scores/{Day}/alice").SetValueAsync(new Dictionary<string, object> { ["score"] = 0 });
        await alice.Database.GetReference($"leaderboard/daily_scores/{Day}/alice").SetValueAsync(new Dictionary<string, object> { ["name"] = "Alice", ["score"] = 10, ["word_count"] = 3 });
        await alice.Database.GetReference("leaderboard/best_scores_weekly/2652/alice").SetValueAsync(new Dictionary<string, object> { ["name"] = "Alice", ["score"] = 10, ["word_count"] = 3, ["seed"] = "12345678" });

        // A guest plays, the service credits it, then the guest signs in to a new account and moves in.
        CloudApp device = host.NewClient();
        // The anonymous sign-in hands out the guest's ID, which is unknown beforehand and so is
        // woven into the paths that follow.
        string guest = (await device.Auth.SignInAnonymouslyAsync()).User.UserId;
        await device.Database.GetReference($"guests/{guest}").SetValueAsync(new Dictionary<string, object> { ["user_name"] = "Guest", ["stats"] = new Dictionary<string, object> { ["total_games"] = 3 }, ["high_scores"] = new Dictionary<string, object> { ["87654321"] = "2026-12-22T09:00:00.0000000Z" } });
        await device.Database.GetReference($"daily/scores/{Day}/{guest}").SetValueAsync(new Dictionary<string, object> { ["score"] = 77 });
        await device.Database.GetReference($"boards/87654321/{guest}").SetValueAsync(150);
        // Wins and the daily ranking are written with the service key, because the refusal test
        // shows that players cannot set these for themselves.
        await service.Database.GetReference($"daily/wins/{guest}").SetValueAsync(4);
        await service.Database.GetReference($"guests/{guest}/stats/top_daily_ranking").SetValueAsync(2);

        // Signing in on the client that already holds the guest session is what ties the two
        // together: the new user lists the guest among its owned IDs. A separate client would have
        // to prove ownership, as the next test does.
        CloudUser dave = await device.Auth.SignInWithCredentialAsync(SocialAuthProvider.GetCredential("user:dave"));
        Assert.Contains(guest, dave.OwnedUserIds);
        CloudDatabase db = device.Database;
        await db.GetReference("users/dave").UpdateChildrenAsync(new Dictionary<string, object> { ["user_name"] = "Dave", ["created_time"] = "2026-12-22T10:00:00.0000000Z" });
        // From here on each value is copied to the account before its source is removed, since the
        // copy is read from the guest's own node.
        await db.GetReference("users/dave/high_scores").SetValueAsync((await db.GetReference($"guests/{guest}/high_scores").GetValueAsync()).Value);
        // The copied stats include the ranking of 2 that the service wrote. This write passes
        // although a player may not make up such a number.
        await db.GetReference("users/dave/stats").SetValueAsync((await db.GetReference($"guests/{guest}/stats").GetValueAsync()).Value);
        await db.GetReference("users/dave/guest_id").SetValueAsync(guest);
        await db.GetReference($"daily/scores/{Day}/dave").SetValueAsync((await db.GetReference($"daily/scores/{Day}/{guest}").GetValueAsync()).Value);
        await db.GetReference($"daily/scores/{Day}/{guest}").RemoveValueAsync();
        // The guest's 4 wins may be carried over, whereas the attempt further down to set 99 is
        // refused. The guest's node must still exist at this point for the value to be read.
        await db.GetReference("daily/wins/dave").SetValueAsync((await db.GetReference($"daily/wins/{guest}").GetValueAsync()).Value);
        await db.GetReference($"daily/wins/{guest}").RemoveValueAsync();
        // One transaction adds the account's score and drops the guest's, so the board never holds
        // both entries or neither.
        await db.GetReference("boards/87654321").RunTransaction(data =>
        {
            if (data.Value is not Dictionary<string, object> scores)
            {
                // As with Carol's join, the first run may see no value; returning early avoids
                // indexing a map that is not there.
                return TransactionResult.Success(data);
            }

            scores["dave"] = scores[guest];
            scores.Remove(guest);
            return TransactionResult.Success(data);
        });
        // The guest folder goes last, because high_scores and stats were read from it above.
        await db.GetReference($"guests/{guest}").RemoveValueAsync();

        // The service-kept numbers cannot be made up, even by an account that owns a guest.
        await Assert.ThrowsAsync<CloudException>(() => db.GetReference("daily/wins/dave").SetValueAsync(99));
        // Dave's copied stats hold no ban flag at all, yet even writing a 0 there is refused.
        await Assert.ThrowsAsync<CloudException>(() => db.GetReference("users/dave/stats/account_banned").SetValueAsync(0));

        // The results are read with the service key, which shows the server's data and is not
        // limited by what one player may read.
        DataSnapshot challenge = await service.Database.GetReference(record).GetValueAsync();
        Assert.Equal(new[] { "alice", "bob", "carol" }, challenge.Child("players").Children.Select(c => c.Key));
        Assert.Equal(42L, challenge.Child("scores/bob").Value);
        Assert.Equal(1L, challenge.Child("started").Value);
        // The guest's numbers must arrive unchanged: 4 wins, a ranking of 2 and a board score of
        // 150, with the guest's folder and wins gone.
        Assert.Equal(4L, (await service.Database.GetReference("daily/wins/dave").GetValueAsync()).Value);
        Assert.Equal(2L, (await service.Database.GetReference("users/dave/stats/top_daily_ranking").GetValueAsync()).Value);
        Assert.Equal(150L, (await service.Database.GetReference("boards/87654321/dave").GetValueAsync()).Value);
        Assert.False((await service.Database.GetReference($"guests/{guest}").GetValueAsync()).Exists);
        Assert.False((await service.Database.GetReference($"daily/wins/{guest}").GetValueAsync()).Exists);
    }

    /// <summary>
    /// The same removal is tried twice, before and after the proof, so that ownership is the one
    /// thing that changes between refusal and success.
    /// </summary>
    [Fact]
    public async Task Ownership_needs_a_real_refresh_token_of_the_other_account()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        CloudApp guestDevice = host.NewClient();
        CloudUser guest = (await guestDevice.Auth.SignInAnonymouslyAsync()).User;
        await guestDevice.Database.GetReference($"guests/{guest.UserId}/user_name").SetValueAsync("Guest");
        CloudApp other = await SignedIn(host, "erin");

        await Assert.ThrowsAsync<CloudException>(() => other.Database.GetReference($"guests/{guest.UserId}").RemoveValueAsync());
        // Made-up text must be refused with a permission error, and it must leave Erin without
        // rights over the guest.
        CloudException refused = await Assert.ThrowsAsync<CloudException>(() => other.Auth.ProveOwnershipAsync("not-a-token"));
        Assert.Equal(CloudErrorCode.PermissionDenied, refused.Code);

        // The guest's own refresh token is the proof: holding it shows control of that account,
        // where knowing the user ID is not enough.
        await other.Auth.ProveOwnershipAsync(guest.RefreshToken);
        await other.Database.GetReference($"guests/{guest.UserId}").RemoveValueAsync();
        Assert.False((await other.Database.GetReference($"guests/{guest.UserId}").GetValueAsync()).Exists);
    }

    /// <summary>
    /// The bare "users" row matters because Alice can read her own name below it; a right to a
    /// child must not open the parent.
    /// </summary>
    [Theory]
    [InlineData("service_jobs")]
    [InlineData("users")]
    [InlineData("game_settings/x")]
    public async Task A_listener_on_an_unreadable_node_gets_an_error_and_the_connection_stays_usable(string path)
    {
        await using ServerHost host = await ServerHost.StartAsync();
        CloudApp alice = await SignedIn(host, "alice");
        EventRecorder recorder = new();

        alice.Database.GetReference(path).ValueChanged += recorder.Handler;
        // A refused listener is reported through the event and not by an exception from the
        // subscription, so the test has to wait for one error to arrive.
        await recorder.WaitForAsync(0, errorCount: 1);

        Assert.Equal(CloudErrorCode.PermissionDenied, recorder.Errors[0].Code);
        // No value may have slipped through before the error.
        Assert.Empty(recorder.Values);
        await alice.Database.GetReference("users/alice/user_name").SetValueAsync("Alice");
        Assert.Equal("Alice", (await alice.Database.GetReference("users/alice/user_name").GetValueAsync()).Value);
    }

    /// <summary>
    /// The part after "user:" becomes the player ID, so "user:alice" may write below users/alice.
    /// Each call makes a separate client with its own session.
    /// </summary>
    private static async Task<CloudApp> SignedIn(ServerHost host, string user)
    {
        CloudApp app = host.NewClient();
        await app.Auth.SignInWithCredentialAsync(SocialAuthProvider.GetCredential("user:" + user));
        return app;
    }

    /// <summary>
    /// Bob's entries are what Alice tries to change. Her own stats hold a ban flag of 1 and a
    /// ranking of 7, unlike the 0 and 1 she attempts, so a write that got through would be visible.
    /// The tests share this map, so it must not be modified.
    /// </summary>
    private static readonly Dictionary<string, object> Seed = new()
    {
        ["users"] = new Dictionary<string, object>
        {
            ["bob"] = new Dictionary<string, object> { ["user_name"] = "Bob", ["challenges"] = new Dictionary<string, object> { ["261222-bob-challenge"] = 0 } },
            ["alice"] = new Dictionary<string, object> { ["user_name"] = "Alice", ["stats"] = new Dictionary<string, object> { ["account_banned"] = 1, ["top_daily_ranking"] = 7 } },
        },
        ["guests"] = new Dictionary<string, object> { ["bobguest"] = new Dictionary<string, object> { ["stats"] = new Dictionary<string, object> { ["total_games"] = 1 } } },
        ["boards"] = new Dictionary<string, object> { ["12345678"] = new Dictionary<string, object> { ["bob"] = 10 }, ["1234"] = new Dictionary<string, object> { ["12345678"] = new Dictionary<string, object> { ["bob"] = 10 } } },
        ["challenges"] = new Dictionary<string, object>
        {
            ["261222"] = new Dictionary<string, object>
            {
                ["261222-bob-challenge"] = new Dictionary<string, object>
                {
                    ["from_id"] = "bob",
                    ["time_option"] = 1,
                    ["players"] = new Dictionary<string, object> { ["bob"] = "Bob", ["alice"] = "Alice" },
                    ["scores"] = new Dictionary<string, object> { ["bob"] = -1, ["alice"] = -1 },
                    ["words"] = new Dictionary<string, object> { ["bob"] = new Dictionary<string, object> { ["DOG"] = 1 } },
                },
            },
        },
    };

    /// <summary>
    /// The seed spans several players and numbers kept by the service, so it is written with the
    /// service key; a signed-in player could not store it.
    /// </summary>
    private static async Task SeedAsync(ServerHost host)
    {
        CloudApp service = host.NewClient(serviceKey: ServerHost.ServiceKey);
        await service.Database.GetReference("").UpdateChildrenAsync(Seed);
    }

    /// <summary>
    /// Both sides of the comparison are normalized before becoming JSON, so the int literals in
    /// Seed do not differ from the numbers read back merely by type.
    /// </summary>
    private static string Seeded(string path) => TreeValue.ToJson(TreeValue.At(TreeValue.Normalize(Seed), CloudPath.Parse(path)));
}
