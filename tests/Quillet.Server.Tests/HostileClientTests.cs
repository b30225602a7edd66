/*
 * Checks how the server treats clients that ask for what they may not do or send values it cannot
 * accept. The usual flow starts a ServerHost, places honest data through SeedAsync or a client
 * holding the service key, connects HostileSocket clients, sends messages built by Request or Cas,
 * and then compares the error code and what StoredAsync reads straight from the store. The two
 * theories send one bad request per row, while the facts play longer sequences in which the order
 * of steps matters. The final three tests leave the socket aside for password guessing, a second
 * process on one data folder, and file modes. Tests share only constants and static helpers, and
 * build their own server or service, so none depends on another having run.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillet.Cloud;

namespace Quillet.Server.Tests;

/// <summary>
/// An outsider against a real server on 127.0.0.1, with raw messages: each attempt is refused with a clear
/// error or bounded, honest data stays as it was, and what can be refused from the request alone costs the
/// store nothing.
/// </summary>
public sealed class HostileClientTests
{
    /// <summary>
    /// Daily and leaderboard paths write the day with underscores, while challenge ids write the
    /// same day as 261222.
    /// </summary>
    private const string Day = "2026_12_22";
    private const string Board = "12345678";
    /// <summary>
    /// SeedAsync creates this record with bob as its creator. The caller is listed too only when
    /// her uid is passed in, so that a refusal under this path is then about the value and not
    /// about being a stranger to the challenge.
    /// </summary>
    private const string Record = "challenges/261222/261222-bob-1";
    /// <summary>
    /// Seeded with eight players and never with the caller, so that one more entry under players
    /// would be the ninth.
    /// </summary>
    private const string Joinable = "challenges/261222/261222-bob-2";

    /// <summary>
    /// Each row can be judged from its op, path and value, with no stored data to look up. Set,
    /// update and cas all appear, because a rule enforced for one op alone would leave the same
    /// nodes reachable through another. The text in "what" only labels a failure, and $ME becomes
    /// the caller's uid, which is not known until she has signed in.
    /// </summary>
    [Theory]
    [InlineData("a guessing compare-and-set on the whole tree", "cas", "", "1")]
    [InlineData("the whole tree removed", "set", "", "null")]
    [InlineData("every board removed", "set", "boards", "null")]
    [InlineData("every challenge removed", "set", "challenges", "null")]
    [InlineData("every account folder replaced", "update", "", "{\"users\":null}")]
    [InlineData("a guessing compare-and-set on every account", "cas", "users", "null")]
    [InlineData("another player's folder removed", "set", "users/bob", "null")]
    [InlineData("a write under another player's board score", "set", "boards/" + Board + "/bob/$ME", "5")]
    [InlineData("another player's daily wins", "set", "daily/wins/bob", "99")]
    [InlineData("the daily board", "update", "daily", "{\"challenges/" + Day + "\":{\"seed_code\":\"11112222\"}}")]
    [InlineData("a top placer made up", "set", "leaderboard/daily_top_placers/" + Day + "/$ME", "{\"name\":\"M\",\"best_placement\":1}")]
    [InlineData("the reserved settings", "set", "game_settings", "{\"x\":1}")]
    public async Task Refused_from_the_request_alone_without_work_for_the_store(string what, string op, string path, string json)
    {
        await using ServerHost host = await ServerHost.StartAsync();
        await SeedAsync(host);
        await using HostileSocket mallory = await HostileSocket.ConnectAsync(host.Url);
        path = path.Replace("$ME", mallory.Uid, StringComparison.Ordinal);
        // The snapshot of the whole tree is taken before the counter is read, so its own read
        // cannot count as work caused by the request. For the same reason the second snapshot
        // comes after the counter has been compared.
        string before = await StoredAsync(host, "");
        long work = host.Store.RequestsTaken;

        JsonElement answer = await mallory.AskAsync(Request(op, path, json));

        Assert.True(answer.TryGetProperty("error", out JsonElement code), what + ": " + answer);
        Assert.Equal(CloudErrorCode.PermissionDenied, code.GetString());
        Assert.Equal(work, host.Store.RequestsTaken);
        Assert.Equal(before, await StoredAsync(host, ""));
    }

    /// <summary>
    /// These rows expect InvalidValue, so a refusal for lack of rights would fail them too.
    /// Attribute arguments must be constants, which is why long texts appear as $ markers that the
    /// body expands.
    /// </summary>
    [Theory]
    [InlineData("a map for the started flag", Record + "/started", "{\"a\":1}")]
    [InlineData("a started flag other than 0 or 1", Record + "/started", "7")]
    [InlineData("a text as a leaderboard score", "leaderboard/daily_scores/" + Day + "/$ME", "{\"name\":\"M\",\"score\":\"$BIG\",\"word_count\":1}")]
    [InlineData("an unknown leaderboard field", "leaderboard/daily_scores/" + Day + "/$ME", "{\"name\":\"M\",\"score\":1,\"word_count\":1,\"extra\":\"$BIG\"}")]
    [InlineData("a text as a word map", Record + "/words/$ME", "\"$BIG\"")]
    [InlineData("a word with capitals", Record + "/words/$ME", "{\"Cat\":1}")]
    [InlineData("a word with a digit", Record + "/words/$ME", "{\"ca7\":1}")]
    [InlineData("a word longer than twice the cells of a 4x4", Record + "/words/$ME", "{\"$LONGWORD\":1}")]
    [InlineData("more words than a 4x4 can hold", Record + "/words/$ME", "$MANYWORDS")]
    [InlineData("a map as a word's points", Record + "/words/$ME", "{\"cat\":{\"a\":1}}")]
    [InlineData("a name longer than 64 characters", "users/$ME/user_name", "\"$NAME65\"")]
    [InlineData("a number as a name", "users/$ME/user_name", "5")]
    [InlineData("a map as a lobby time", Record + "/in_lobby/$ME", "{\"a\":1}")]
    [InlineData("a ninth player", Joinable + "/players/$ME", "\"Mallory\"")]
    [InlineData("a text as a daily score", "daily/scores/" + Day + "/$ME", "{\"score\":\"$BIG\"}")]
    [InlineData("a number as a high-score link", "users/$ME/high_scores/" + Board, "5")]
    public async Task Misshapen_values_are_refused_and_nothing_is_stored(string what, string path, string json)
    {
        await using ServerHost host = await ServerHost.StartAsync();
        await using HostileSocket mallory = await HostileSocket.ConnectAsync(host.Url);
        // Connecting has to come before seeding here, because the caller's uid goes into the
        // player list of the seeded record.
        await SeedAsync(host, mallory.Uid);
        path = path.Replace("$ME", mallory.Uid, StringComparison.Ordinal);
        // Sizes sit just past a limit or far beyond it: $LONGWORD has 33 letters against twice 16
        // cells, $NAME65 has 65 characters against 64, and $MANYWORDS becomes an object of 1001
        // different words worth 1 each. $BIG is 900,000 nines, which stay a JSON text because the
        // rows put the marker inside quotes.
        string value = json
            .Replace("$BIG", new string('9', 900_000), StringComparison.Ordinal)
            .Replace("$LONGWORD", new string('a', 33), StringComparison.Ordinal)
            .Replace("$NAME65", new string('n', 65), StringComparison.Ordinal)
            .Replace("$MANYWORDS", "{" + string.Join(",", Enumerable.Range(0, 1001).Select(i => $"\"{Word(i)}\":1")) + "}", StringComparison.Ordinal)
            .Replace("$ME", mallory.Uid, StringComparison.Ordinal);
        // Only the target node is compared. Where nothing was seeded there, both snapshots read
        // "null", so a value that slipped in would show.
        string before = await StoredAsync(host, path);

        JsonElement answer = await mallory.AskAsync(Request("set", path, value));

        Assert.True(answer.TryGetProperty("error", out JsonElement code), what + ": " + answer);
        Assert.Equal(CloudErrorCode.InvalidValue, code.GetString());
        Assert.Equal(before, await StoredAsync(host, path));
    }

    /// <summary>
    /// A score is a plain number, and a node cannot be a number and hold children at once, so an
    /// entry accepted beneath it would cost bob his 42. His later 50 shows that the refused
    /// attempts did not block his own posting either.
    /// </summary>
    [Fact]
    public async Task A_player_cannot_write_under_another_players_score_and_that_player_still_posts_theirs()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        await using HostileSocket bob = await HostileSocket.ConnectAsync(host.Url, "bob");
        await using HostileSocket mallory = await HostileSocket.ConnectAsync(host.Url);
        Assert.True((await bob.AskAsync(Request("set", $"boards/{Board}/bob", "42"))).GetProperty("ok").GetBoolean());

        JsonElement under = await mallory.AskAsync(Request("set", $"boards/{Board}/bob/{mallory.Uid}", "5"));
        // Keys of an update may be paths relative to the node it names, so {"bob/<uid>":5} on the
        // board aims at the same node as the set before it.
        JsonElement copyUnder = await mallory.AskAsync(Request("update", $"boards/{Board}", $"{{\"bob/{mallory.Uid}\":5}}"));

        Assert.Equal(CloudErrorCode.PermissionDenied, under.GetProperty("error").GetString());
        Assert.Equal(CloudErrorCode.PermissionDenied, copyUnder.GetProperty("error").GetString());
        Assert.Equal("42", await StoredAsync(host, $"boards/{Board}/bob"));
        Assert.True((await bob.AskAsync(Request("set", $"boards/{Board}/bob", "50"))).GetProperty("ok").GetBoolean());
        Assert.Equal("50", await StoredAsync(host, $"boards/{Board}/bob"));
    }

    /// <summary>
    /// Entries accepted under a record that nobody has posted yet would already be there when its
    /// creator comes to post it. The loop therefore tries each per-player part too early, and the
    /// steps after it show that bob's post and then an ordinary join both go through.
    /// </summary>
    [Fact]
    public async Task Joining_needs_the_challenge_to_exist_so_its_creator_is_never_locked_out()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        await using HostileSocket bob = await HostileSocket.ConnectAsync(host.Url, "bob");
        await using HostileSocket mallory = await HostileSocket.ConnectAsync(host.Url);
        string record = "challenges/261224/261224-bob-new";

        foreach (string part in new[] { "players", "scores", "in_lobby", "words" })
        {
            // Each part gets a value of the kind a joined player would write, so that
            // PermissionDenied points to the absent challenge and not to a bad value.
            string value = part switch { "players" => "\"Mallory\"", "scores" => "-1", "in_lobby" => "\"1970-01-01T00:00:00.0000000Z\"", _ => "{\"cat\":1}" };
            JsonElement early = await mallory.AskAsync(Request("set", $"{record}/{part}/{mallory.Uid}", value));
            Assert.True(early.TryGetProperty("error", out JsonElement code), part + ": " + early);
            Assert.Equal(CloudErrorCode.PermissionDenied, code.GetString());
        }

        JsonElement posted = await bob.AskAsync(Request("update", record, RecordJson("bob", ["bob"])));
        Assert.True(posted.GetProperty("ok").GetBoolean(), posted.ToString());
        // Once the record exists, the same player joins with name and score in a single update;
        // its keys are paths below the record.
        JsonElement joined = await mallory.AskAsync(Request("update", record, $"{{\"players/{mallory.Uid}\":\"Mallory\",\"scores/{mallory.Uid}\":-1}}"));
        Assert.True(joined.GetProperty("ok").GetBoolean(), joined.ToString());
    }

    /// <summary>
    /// A link into someone else's list is accepted when the challenge exists, lists that player and
    /// the value written is 0. The steps break these conditions separately, then use up the
    /// allowance with links that meet them.
    /// </summary>
    [Fact]
    public async Task Invitation_links_need_a_challenge_listing_the_player_and_are_bounded_per_recipient()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        await using HostileSocket bob = await HostileSocket.ConnectAsync(host.Url, "bob");
        await using HostileSocket alice = await HostileSocket.ConnectAsync(host.Url, "alice");
        await using HostileSocket mallory = await HostileSocket.ConnectAsync(host.Url);

        // One update of 50,000 links into another player's list.
        JsonObject flood = [];
        for (int i = 0; i < 50_000; i++)
        {
            flood["261222-spam-" + i] = 0;
        }

        // Built by hand because the value is already a JsonObject, whereas Request parses its
        // value from text.
        JsonElement flooded = await mallory.AskAsync(new JsonObject { ["op"] = "update", ["path"] = "users/bob/challenges", ["value"] = flood });
        Assert.Equal(CloudErrorCode.PermissionDenied, flooded.GetProperty("error").GetString());
        // An absent node reads as "null", which shows that the update was refused as a whole and
        // that none of its 50,000 links got through.
        Assert.Equal("null", await StoredAsync(host, "users/bob/challenges"));

        // A real challenge listing Bob may be linked into his list; a made-up one may not.
        Assert.True((await alice.AskAsync(Request("update", "challenges/261222/261222-alice-0", RecordJson("alice", ["alice", "bob"])))).GetProperty("ok").GetBoolean());
        Assert.True((await alice.AskAsync(Request("set", "users/bob/challenges/261222-alice-0", "0"))).GetProperty("ok").GetBoolean());
        // The id was never posted as a challenge, so there is no player list that could justify
        // the link.
        Assert.Equal(CloudErrorCode.PermissionDenied, (await alice.AskAsync(Request("set", "users/bob/challenges/261222-alice-none", "0"))).GetProperty("error").GetString());
        // This challenge is real and lists bob, so the value 5 is the one thing wrong with the
        // request.
        Assert.Equal(CloudErrorCode.PermissionDenied, (await alice.AskAsync(Request("set", "users/bob/challenges/261222-alice-0", "5"))).GetProperty("error").GetString());

        // Past the hourly allowance of links into one list, even real challenges wait.
        List<string> answers = [];
        for (int i = 1; i <= 60; i++)
        {
            string id = "261222-alice-" + i;
            // The challenge must be posted before its link is tried; otherwise the refusal would
            // come from the absent record and say nothing about the allowance.
            Assert.True((await alice.AskAsync(Request("update", "challenges/261222/" + id, RecordJson("alice", ["alice", "bob"])))).GetProperty("ok").GetBoolean());
            JsonElement link = await alice.AskAsync(Request("set", "users/bob/challenges/" + id, "0"));
            answers.Add(link.TryGetProperty("error", out JsonElement e) ? e.GetString()! : "ok");
        }

        // Sixty answers with 59 accepted and the last refused mean that links 1 to 59 went in.
        // Together with 261222-alice-0 from before the loop that makes 60 links, and the 61st is
        // turned away.
        Assert.Equal(59, answers.Count(a => a == "ok"));
        Assert.Equal(CloudErrorCode.PermissionDenied, answers[^1]);

        // Bob's own list stays his to change.
        Assert.True((await bob.AskAsync(Request("set", "users/bob/challenges/261222-alice-0", "null"))).GetProperty("ok").GetBoolean());
    }

    /// <summary>
    /// Covers the size of the list itself, apart from the hourly allowance: alice adds a single
    /// link in the end, so a refusal here cannot come from sending too many.
    /// </summary>
    [Fact]
    public async Task A_full_list_of_links_takes_no_more_from_others_but_its_owner_still_tidies_it()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        await using HostileSocket bob = await HostileSocket.ConnectAsync(host.Url, "bob");
        await using HostileSocket alice = await HostileSocket.ConnectAsync(host.Url, "alice");
        CloudApp service = host.NewClient(serviceKey: ServerHost.ServiceKey);
        // The service key client writes all 1000 links at once, which fills the list without
        // spending any of alice's allowance.
        await service.Database.GetReference("users/bob/challenges").SetValueAsync(Enumerable.Range(0, 1000).ToDictionary(i => "261222-old-" + i, _ => (object)0L));
        Assert.True((await alice.AskAsync(Request("update", "challenges/261222/261222-alice-9", RecordJson("alice", ["alice", "bob"])))).GetProperty("ok").GetBoolean());

        JsonElement one = await alice.AskAsync(Request("set", "users/bob/challenges/261222-alice-9", "0"));

        // InvalidValue and not PermissionDenied: the challenge is real and lists bob, so the full
        // list is what stands in the way.
        Assert.Equal(CloudErrorCode.InvalidValue, one.GetProperty("error").GetString());
        // Removing one link leaves 999, so the request that was refused a moment ago now brings
        // the list back to 1000 and is accepted.
        Assert.True((await bob.AskAsync(Request("set", "users/bob/challenges/261222-old-0", "null"))).GetProperty("ok").GetBoolean());
        Assert.True((await alice.AskAsync(Request("set", "users/bob/challenges/261222-alice-9", "0"))).GetProperty("ok").GetBoolean());
    }

    /// <summary>
    /// Were a right hash answered differently from a wrong one, a client without read access could
    /// confirm guesses at the value. That is why the message is compared as well as the code.
    /// </summary>
    [Fact]
    public async Task A_compare_and_set_on_an_unreadable_node_answers_the_same_whether_the_guess_was_right()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        CloudApp service = host.NewClient(serviceKey: ServerHost.ServiceKey);
        await service.Database.GetReference("game_settings/secret").SetValueAsync("the answer");
        await using HostileSocket mallory = await HostileSocket.ConnectAsync(host.Url);

        // Calls Cas directly, since Request sends a fixed hash for this op and a right guess needs
        // the hash of the stored value.
        JsonElement right = await mallory.AskAsync(Cas("game_settings/secret", TreeValue.Hash("the answer"), "\"mine\""));
        JsonElement wrong = await mallory.AskAsync(Cas("game_settings/secret", TreeValue.Hash("a guess"), "\"mine\""));

        Assert.Equal(CloudErrorCode.PermissionDenied, right.GetProperty("error").GetString());
        Assert.Equal(right.GetProperty("error").GetString(), wrong.GetProperty("error").GetString());
        Assert.Equal(right.GetProperty("message").GetString(), wrong.GetProperty("message").GetString());
        Assert.Equal("\"the answer\"", await StoredAsync(host, "game_settings/secret"));
    }

    /// <summary>
    /// A listener outlives the check made when it was opened, so the test changes the session on
    /// the same open socket and looks at the listener's events between the steps.
    /// </summary>
    [Fact]
    public async Task A_listener_stops_with_an_error_once_its_session_may_no_longer_read()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        CloudApp service = host.NewClient(serviceKey: ServerHost.ServiceKey);
        await service.Database.GetReference("users/bob/user_name").SetValueAsync("Bob");
        await using HostileSocket mallory = await HostileSocket.ConnectAsync(host.Url);
        JsonElement subscribed = await mallory.AskAsync(new JsonObject { ["op"] = "sub", ["path"] = "users/bob/user_name" });
        long sub = subscribed.GetProperty("id").GetInt64();
        // EventAsync takes the event it returns out of the buffer, so the DoesNotContain checks
        // further down see only later events.
        Assert.Equal("Bob", (await mallory.EventAsync(sub)).GetProperty("value").GetString());

        // Re-authenticating with a valid session keeps the listener; as nobody, it stops.
        Assert.True((await mallory.AskAsync(new JsonObject { ["op"] = "auth", ["token"] = mallory.IdToken })).GetProperty("ok").GetBoolean());
        // AskAsync buffers events that arrive ahead of its answer, so a stop sent before the auth
        // answer would be found here.
        Assert.DoesNotContain(mallory.Events, e => e.GetProperty("ev").GetInt64() == sub);
        // A null token leaves the socket connected but with no user behind it, and the listener
        // must then end with an error event.
        Assert.True((await mallory.AskAsync(new JsonObject { ["op"] = "auth", ["token"] = null })).GetProperty("ok").GetBoolean());
        JsonElement stopped = await mallory.EventAsync(sub);
        Assert.Equal(CloudErrorCode.PermissionDenied, stopped.GetProperty("error").GetString());

        await service.Database.GetReference("users/bob/user_name").SetValueAsync("Robert");
        // Does two jobs: it shows that a fresh read is refused as well, and while it waits for the
        // answer it collects any event the changed name might have sent to the stopped listener.
        JsonElement read = await mallory.AskAsync(new JsonObject { ["op"] = "get", ["path"] = "users/bob/user_name" });
        Assert.Equal(CloudErrorCode.PermissionDenied, read.GetProperty("error").GetString());
        Assert.DoesNotContain(mallory.Events, e => e.GetProperty("ev").GetInt64() == sub);
    }

    /// <summary>
    /// Alice presents her own refresh token together with the guest's, and the server then lists
    /// the guest's uid under "owned". Signing the guest out must empty that list at her next
    /// refresh, so it cannot simply be carried over from the earlier proof; her own token goes on
    /// working.
    /// </summary>
    [Fact]
    public async Task Revoking_a_guests_refresh_token_revokes_the_ownership_proved_with_it()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        using HttpClient http = new() { BaseAddress = new Uri(host.Url) };
        JsonElement guest = await HostileSocket.SignInAsync(host.Url, null);
        JsonElement alice = await HostileSocket.SignInAsync(host.Url, "alice");
        string guestToken = guest.GetProperty("refreshToken").GetString()!;
        string aliceToken = alice.GetProperty("refreshToken").GetString()!;
        JsonElement proved = await PostAsync(http, "/v1/auth/prove", new { refreshToken = aliceToken, otherRefreshToken = guestToken });
        Assert.Contains(guest.GetProperty("uid").GetString(), proved.GetProperty("owned").EnumerateArray().Select(o => o.GetString()));

        using (HttpResponseMessage signedOut = await http.PostAsJsonAsync("/v1/auth/signout", new { refreshToken = guestToken }))
        {
            signedOut.EnsureSuccessStatusCode();
        }

        JsonElement refreshed = await PostAsync(http, "/v1/auth/refresh", new { refreshToken = aliceToken });
        Assert.Empty(refreshed.GetProperty("owned").EnumerateArray());
    }

    /// <summary>
    /// Works on AccountService without a server, so that the caller's address can be passed as an
    /// argument. The lockout follows the manual clock, which moves only when told to, while the
    /// delay is measured in real time with a stopwatch.
    /// </summary>
    [Fact]
    public async Task Guesses_from_one_address_never_lock_the_owner_out_and_slow_that_address_down()
    {
        using TempFolder folder = new();
        ManualClock clock = new(new DateTime(2026, 12, 24, 20, 0, 0, DateTimeKind.Utc));
        // The lowest iteration count keeps password hashing short, so that a wait of 200 ms speaks
        // for the deliberate delay and not for the hashing.
        AccountOptions options = new() { PasswordIterations = PasswordHasher.MinimumIterations, MaxFailedLogins = 3, FreeFailedLogins = 2, MaxLogInDelay = TimeSpan.FromMilliseconds(400) };
        AccountService accounts = new(new SocialAccountStore(folder.File("accounts.db")), options, clock);
        await accounts.SignUpAsync("ada_l", "Ada", "correct horse battery");

        List<string> outcomes = [];
        for (int i = 0; i < 5; i++)
        {
            outcomes.Add(await Outcome(() => accounts.LogInAsync("ada_l", "guess " + i, "203.0.113.9")));
        }

        // With MaxFailedLogins at 3, guesses 0 to 2 have their password checked and come back
        // "wrong", while guesses 3 and 4 are turned away.
        Assert.Equal(["wrong", "wrong", "wrong", "too many", "too many"], outcomes);
        Assert.Equal("ok", await Outcome(() => accounts.LogInAsync("ada_l", "correct horse battery", "198.51.100.7")));
        // Even the right password is refused from this address, although the line above just
        // logged in to the same account from another. The count therefore belongs to where the
        // guesses came from, and a success elsewhere does not reset it.
        Assert.Equal("too many", await Outcome(() => accounts.LogInAsync("ada_l", "correct horse battery", "203.0.113.9")));

        // The guessing address now waits before each answer; the owner's does not.
        Stopwatch guessing = Stopwatch.StartNew();
        // Uses another account name to show that the delay follows the address. The outcome is
        // dropped because only the elapsed time matters; the bound of 200 ms is half of
        // MaxLogInDelay.
        await Outcome(() => accounts.LogInAsync("other_name", "guess", "203.0.113.9"));
        Assert.True(guessing.Elapsed >= TimeSpan.FromMilliseconds(200), "the guessing address answered after " + guessing.Elapsed);

        // Eleven minutes on the manual clock are enough to end the lockout, with no real waiting.
        clock.UtcNow += TimeSpan.FromMinutes(11);
        Assert.Equal("ok", await Outcome(() => accounts.LogInAsync("ada_l", "correct horse battery", "203.0.113.9")));
    }

    [Fact]
    public async Task A_second_server_on_the_same_data_folder_exits_with_a_clear_error()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        ProcessStartInfo start = new("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // Port 0 lets the system pick a free port, so the exit cannot be blamed on a port the
        // first server holds; the shared data folder is the conflict under test.
        foreach (string argument in new[] { Path.Combine(AppContext.BaseDirectory, "Quillet.Server.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", Path.Combine(host.Folder, "server") })
        {
            start.ArgumentList.Add(argument);
        }

        using Process second = Process.Start(start)!;
        // Both streams are read from the start, since a child process blocks once a redirected
        // pipe that nobody empties is full, and the wait below would then run out.
        Task<string> errors = second.StandardError.ReadToEndAsync();
        Task<string> output = second.StandardOutput.ReadToEndAsync();
        bool exited = second.WaitForExit(60_000);
        // Kill comes before the assertion, because a failed assertion throws and would leave the
        // process running.
        if (!exited)
        {
            second.Kill(entireProcessTree: true);
        }

        Assert.True(exited, "the second server kept running on a folder in use");
        Assert.NotEqual(0, second.ExitCode);
        Assert.Contains("in use", await errors, StringComparison.Ordinal);
        await output;

        // The first server goes on serving.
        CloudApp client = host.NewClient();
        // Neither call needs an assertion: a refused sign-in or write throws and so fails the
        // test.
        await client.Auth.SignInAnonymouslyAsync();
        await client.Database.GetReference("users").Child(client.Auth.CurrentUser!.UserId).Child("user_name").SetValueAsync("Still here");
    }

    /// <summary>
    /// Unix file modes do not exist on Windows, so there the test returns at once and passes
    /// without checking anything.
    /// </summary>
    [Fact]
    public async Task Files_holding_accounts_tokens_or_keys_are_owner_only()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        await using AccountServerHost server = await AccountServerHost.StartAsync();
        Online.AccountHttpClient accounts = new(server.BaseUrl, server.Http);
        // The sign-up and the guest sign-in come before the folder is listed, so that the files
        // they cause to be written are there to be checked.
        await accounts.SignUpAsync("ada_l", "Ada", "correct horse battery");
        using (HttpResponseMessage guest = await server.Http.PostAsJsonAsync(server.BaseUrl + "v1/auth/anonymous", new { }))
        {
            guest.EnsureSuccessStatusCode();
        }

        string folder = server.ServerFolder;
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        // Databases are matched by the start of their names, which also takes in companion files
        // kept beside them under a longer name.
        string[] secrets = Directory.GetFiles(folder).Where(f => Path.GetFileName(f).StartsWith("cloud-accounts.db", StringComparison.Ordinal)
            || Path.GetFileName(f).StartsWith("accounts.db", StringComparison.Ordinal)
            || Path.GetFileName(f).StartsWith("cloud.db", StringComparison.Ordinal)
            || Path.GetFileName(f) == TokenSigner.KeyFileName).ToArray();
        // These three checks keep the loop below from passing on an empty or incomplete list.
        Assert.Contains(Path.Combine(folder, TokenSigner.KeyFileName), secrets);
        Assert.Contains(Path.Combine(folder, "accounts.db"), secrets);
        Assert.Contains(Path.Combine(folder, CloudApp.AccountsFileName), secrets);
        foreach (string file in secrets)
        {
            // The mode must be exactly read and write for the owner, so an extra group bit fails
            // just as an absent owner bit does.
            Assert.True(File.GetUnixFileMode(file) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), file + " is " + File.GetUnixFileMode(file));
        }
    }

    /// <summary>
    /// Turns a login into a short word that can be compared in a list. Other account errors come
    /// back under their enum name, so a failed comparison shows them, and exceptions of other types
    /// pass through and fail the test.
    /// </summary>
    private static async Task<string> Outcome(Func<Task> logIn)
    {
        try
        {
            await logIn();
            return "ok";
        }
        catch (AccountException refused)
        {
            return refused.Error switch
            {
                AccountError.WrongCredentials => "wrong",
                AccountError.TooManyAttempts => "too many",
                _ => refused.Error.ToString(),
            };
        }
    }

    /// <summary>
    /// Writes i in base 26 with the lowest digit first, as five letters: 0 gives "aaaaa", 27 gives
    /// "bbaaa" and 1000 gives "mmbaa". Numbers below 26 to the fifth power give different words, so
    /// the 1001 keys built from them do not collide.
    /// </summary>
    private static string Word(int i)
    {
        char[] letters = new char[5];
        for (int k = 0; k < letters.Length; k++, i /= 26)
        {
            letters[k] = (char)('a' + (i % 26));
        }

        return new string(letters);
    }

    /// <summary>
    /// For "cas" the hash is always "00", a guess made without knowing the node. The json text
    /// "null" parses to a null node and is sent as a JSON null, which is how the tests ask for a
    /// removal.
    /// </summary>
    private static JsonObject Request(string op, string path, string json) => op switch
    {
        "cas" => Cas(path, "00", json),
        _ => new JsonObject { ["op"] = op, ["path"] = path, ["value"] = JsonNode.Parse(json) },
    };

    private static JsonObject Cas(string path, string hash, string json) => new() { ["op"] = "cas", ["path"] = path, ["hash"] = hash, ["value"] = JsonNode.Parse(json) };

    /// <summary>
    /// Builds a complete challenge as its creator posts it. Players, scores and in_lobby are filled
    /// from the same array, so they have the same keys, and the player count of a test is simply
    /// the length of that array. There is no "words" entry, so the word rows start from an absent
    /// node.
    /// </summary>
    private static string RecordJson(string creator, string[] players)
    {
        JsonObject record = new()
        {
            ["game_type"] = 1,
            ["seed_code"] = Board,
            ["from_id"] = creator,
            ["from_name"] = creator,
            ["time_option"] = 0,
            ["scoring_option"] = 0,
            ["board_size_option"] = 0,
            ["min_word_length"] = 3,
            ["started"] = 0,
            ["created_time"] = "2026-12-22T10:00:00.0000000Z",
            ["created_epoch"] = 1_798_000_000,
            ["players"] = new JsonObject(players.Select(p => KeyValuePair.Create(p, (JsonNode?)p))),
            ["scores"] = new JsonObject(players.Select(p => KeyValuePair.Create(p, (JsonNode?)(-1)))),
            ["in_lobby"] = new JsonObject(players.Select(p => KeyValuePair.Create(p, (JsonNode?)"1970-01-01T00:00:00.0000000Z"))),
        };
        return record.ToJsonString();
    }

    private static async Task<JsonElement> PostAsync(HttpClient http, string path, object body)
    {
        using HttpResponseMessage response = await http.PostAsJsonAsync(path, body);
        // A failure status throws here, so callers can read fields straight away; a refusal cannot
        // be examined through this helper.
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadFromJsonAsync<JsonElement>();
    }

    // Honest data the attacks aim at: Bob's folder, scores, a challenge with the attacker in it and a full one.
    private static async Task SeedAsync(ServerHost host, string? attacker = null)
    {
        // The service key lets the seed write places that the tests show are closed to players,
        // such as the daily wins and the daily board.
        CloudApp service = host.NewClient(serviceKey: ServerHost.ServiceKey);
        CloudDatabase db = service.Database;
        await db.GetReference("users/bob").SetValueAsync(new Dictionary<string, object> { ["user_name"] = "Bob", ["stats"] = new Dictionary<string, object> { ["total_games"] = 3 } });
        await db.GetReference($"boards/{Board}/bob").SetValueAsync(42);
        await db.GetReference("daily/wins/bob").SetValueAsync(2);
        await db.GetReference($"daily/challenges/{Day}/seed_code").SetValueAsync("22223333");
        await db.GetReference($"leaderboard/daily_scores/{Day}/bob").SetValueAsync(new Dictionary<string, object> { ["name"] = "Bob", ["score"] = 10, ["word_count"] = 2 });
        // Without a uid the caller stays a stranger to the challenge, as the first theory uses it.
        string[] players = attacker == null ? ["bob"] : ["bob", attacker];
        await db.GetReference(Record).SetValueAsync(Plain(RecordJson("bob", players)));
        await db.GetReference(Joinable).SetValueAsync(Plain(RecordJson("bob", ["bob", "p2", "p3", "p4", "p5", "p6", "p7", "p8"])));
    }

    /// <summary>
    /// SetValueAsync is given plain objects, so the JSON text goes through the tree's own value
    /// form on its way there.
    /// </summary>
    private static object? Plain(string json) => TreeValue.ToPlain(TreeValue.FromJson(JsonDocument.Parse(json).RootElement));

    /// <summary>
    /// Reads the host's store directly and not through a client, so read rules do not hide
    /// anything. An empty path gives the whole tree, and the JSON text makes two snapshots
    /// comparable as strings.
    /// </summary>
    private static async Task<string> StoredAsync(ServerHost host, string path) =>
        TreeValue.ToJson(host.Store.Read(CloudPath.Parse(path)));
}
