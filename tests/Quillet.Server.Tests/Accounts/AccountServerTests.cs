/*
 * Exercises the server from outside, over HTTP: accounts, friends and requests, cloud sign-in,
 * remote settings and analytics. xUnit creates a new instance per test, and InitializeAsync gives
 * it a fresh server, so names such as "ada_l" and the log-in limit start anew each time. Most
 * tests go through the game's own client classes, which checks both ends of the protocol; the
 * malformed cases send raw requests. Settings and analytics are also checked through files in the
 * server's folder.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Quillet.Cloud;
using Quillet.Online;

namespace Quillet.Server.Tests;

public sealed class AccountServerTests : IAsyncLifetime
{
    private const string Password = "correct horse battery";
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test runs; the constructor cannot
    /// await the server's start.
    /// </summary>
    private AccountServerHost server = null!;
    private AccountHttpClient accounts = null!;

    public async Task InitializeAsync()
    {
        server = await AccountServerHost.StartAsync();
        accounts = new AccountHttpClient(server.BaseUrl, server.Http);
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// ThrowsAsync demands exactly AccountException, so a transport failure fails the test instead
    /// of passing for a refusal.
    /// </summary>
    private static async Task<AccountError> ErrorOf(Func<Task> action) =>
        (await Assert.ThrowsAsync<AccountException>(action)).Error;

    [Fact]
    public async Task SignUpLogInAndRefusalsTravelOverHttp()
    {
        AccountSession created = await accounts.SignUpAsync("ada_l", "Ada", Password);
        // User names match regardless of case: "ADA_L" logs in to the account made as "ada_l", and
        // "Ada_L" below counts as taken.
        AccountSession again = await accounts.LogInAsync("ADA_L", Password);

        Assert.Equal(created.Profile, again.Profile);
        Assert.Equal(created.Profile, await accounts.GetMeAsync(again.AccessToken));
        Assert.Equal(AccountError.WrongCredentials, await ErrorOf(() => accounts.LogInAsync("ada_l", "wrong password")));
        Assert.Equal(AccountError.UserNameTaken, await ErrorOf(() => accounts.SignUpAsync("Ada_L", "Other", Password)));
        Assert.Equal(AccountError.InvalidInput, await ErrorOf(() => accounts.SignUpAsync("x", "Other", Password)));

        // Logging out ends only the session of that token; the second session of the same account
        // must keep working.
        await accounts.LogOutAsync(created.AccessToken);
        Assert.Equal(AccountError.Unauthenticated, await ErrorOf(() => accounts.GetMeAsync(created.AccessToken)));
        Assert.Equal(created.Profile.Id, (await accounts.GetMeAsync(again.AccessToken)).Id);

        await accounts.DeleteAccountAsync(again.AccessToken);
        // After deletion the right password gives the same error as a wrong one.
        Assert.Equal(AccountError.WrongCredentials, await ErrorOf(() => accounts.LogInAsync("ada_l", Password)));
    }

    [Fact]
    public async Task FriendsAndRequestsWorkOverHttp()
    {
        AccountSession ada = await accounts.SignUpAsync("ada_l", "Ada", Password);
        AccountSession bob = await accounts.SignUpAsync("bob", "Bob", Password);
        AccountSession carol = await accounts.SignUpAsync("carol", "Carol", Password);

        Assert.Equal(FriendInvitationResult.Invited, await accounts.AddFriendAsync(ada.AccessToken, "bob"));
        // An invitation is not yet a friendship, so the request is refused until Bob accepts.
        Assert.Equal(AccountError.NotFriends, await ErrorOf(() => accounts.SendAppRequestAsync(ada.AccessToken, [bob.Profile.Id], "m", "t", "d")));
        Assert.Equal(ada.Profile.Id, (await accounts.GetFriendInvitationsAsync(bob.AccessToken)).Single().Id);
        await accounts.AcceptFriendAsync(bob.AccessToken, ada.Profile.Id);
        Assert.Equal("Bob", (await accounts.GetFriendsAsync(ada.AccessToken)).Single().Name);

        AppRequestResult sent = await accounts.SendAppRequestAsync(ada.AccessToken, [bob.Profile.Id], "Quillet Challenge", "Quillet Challenge!", "seed_code:12345678|c_id:c1|");
        AppRequestInfo received = (await accounts.GetAppRequestsAsync(bob.AccessToken)).Single();
        Assert.Equal((sent.RequestIds.Single(), ada.Profile.Id, "Ada", bob.Profile.Id), (received.Id, received.From.Id, received.From.Name, received.To.Id));
        Assert.Equal(("Quillet Challenge", "seed_code:12345678|c_id:c1|"), (received.Message, received.Data));
        // The five-minute margin allows for delay while still catching a time read in the wrong
        // zone.
        Assert.True(Math.Abs((DateTime.UtcNow - received.CreatedTime).TotalMinutes) < 5);
        // The unknown ID "0" is simply left out of the result and does not fail the whole lookup.
        Assert.Equal(new Dictionary<string, string> { [bob.Profile.Id] = "Bob" }, await accounts.GetNamesAsync(ada.AccessToken, [bob.Profile.Id, "0"]));

        // Carol is neither sender nor receiver, so she may not delete the request; Bob, who
        // received it, may.
        Assert.Equal(AccountError.PermissionDenied, await ErrorOf(() => accounts.DeleteAppRequestAsync(carol.AccessToken, received.Id)));
        await accounts.DeleteAppRequestAsync(bob.AccessToken, received.Id);
        Assert.Empty(await accounts.GetAppRequestsAsync(bob.AccessToken));
    }

    /// <summary>
    /// Each attempt uses a different name, so a limit counted per name would not trip. Of the 32
    /// attempts the first 30 get the ordinary refusal and the last 2 are cut off.
    /// </summary>
    [Fact]
    public async Task OneAddressCannotTryLogInsWithoutLimit()
    {
        List<AccountError> errors = [];
        for (int i = 0; i < 32; i++)
        {
            // Awaiting inside the loop keeps the attempts in order, which the check on the last
            // two relies on.
            errors.Add(await ErrorOf(() => accounts.LogInAsync("name" + i, "guess " + i)));
        }

        Assert.Equal(30, errors.Count(e => e == AccountError.WrongCredentials));
        Assert.Equal([AccountError.TooManyAttempts, AccountError.TooManyAttempts], errors.Skip(30));
    }

    [Theory]
    [InlineData("GET", "v1/social/me", null, HttpStatusCode.Unauthorized)]
    [InlineData("GET", "v1/social/apprequests", null, HttpStatusCode.Unauthorized)]
    [InlineData("POST", "v1/social/login", "{\"user_name\": 5}", HttpStatusCode.BadRequest)]
    [InlineData("POST", "v1/social/signup", "not json", HttpStatusCode.BadRequest)]
    [InlineData("DELETE", "v1/social/apprequests/1", null, HttpStatusCode.Unauthorized)]
    public async Task MalformedOrUnauthenticatedCallsAreRefusedCleanly(string method, string path, string? body, HttpStatusCode expected)
    {
        using HttpRequestMessage request = new(new HttpMethod(method), new Uri(server.BaseUrl, path));
        // The forged token goes out with each row. Log-in and sign-up still answer 400 for their
        // bodies, while the other calls answer 401 because of the token.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "qa_forged");
        if (body != null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        }

        using HttpResponseMessage response = await server.Http.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
        using HttpResponseMessage health = await server.Http.GetAsync(new Uri(server.BaseUrl, "health"));
        // A bad request must not take the server down, so a healthy answer is asked for
        // afterwards.
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    [Fact]
    public async Task CloudSignInAcceptsAnAccountTokenAsTheAccountsPlayerId()
    {
        AccountSession ada = await accounts.SignUpAsync("ada_l", "Ada", Password);
        CloudApp client = server.NewCloudClient();

        // The access token from the account service serves as the credential for the cloud. The
        // resulting user ID equals the profile ID, which is why the write to that player's folder
        // passes.
        CloudUser user = await client.Auth.SignInWithCredentialAsync(SocialAuthProvider.GetCredential(ada.AccessToken));
        await client.Database.GetReference("users/" + ada.Profile.Id + "/user_name").SetValueAsync("Ada");

        Assert.Equal(ada.Profile.Id, user.UserId);
        Assert.Equal("Ada", (await client.Database.GetReference("users/" + ada.Profile.Id + "/user_name").GetValueAsync()).Value);
        // ThrowsAny accepts derived exception types, so the test fixes only that a forged token
        // fails, not how.
        await Assert.ThrowsAnyAsync<Exception>(() => server.NewCloudClient().Auth.SignInWithCredentialAsync(SocialAuthProvider.GetCredential("qa_forged")));
    }

    [Fact]
    public async Task SettingsEndpointServesTheOperatorsFilePerEnvironment()
    {
        string folder = Path.Combine(server.ServerFolder, "remote-settings");
        Directory.CreateDirectory(folder);
        // The file name without its extension is the environment name that a client asks for.
        await File.WriteAllTextAsync(Path.Combine(folder, "production.json"), """{"gamesBetweenAds": 3, "emergencyText": "Hello"}""");
        await File.WriteAllTextAsync(Path.Combine(folder, "broken.json"), "{ not json");

        ConfigResponse? production = await Fetch("production");
        // No staging.json exists. The answer must be marked as default, even though production
        // settings were fetched just before with the same cache file.
        ConfigResponse? absent = await Fetch("staging");

        Assert.Equal(ConfigOrigin.Remote, production!.RequestOrigin);
        Assert.Equal((3, "Hello"), (production.GetInt("gamesBetweenAds", 10), production.GetString("emergencyText", "")));
        // A key missing from the operator's file stays missing in the response, so the game can
        // tell it from a set value.
        Assert.False(production.HasKey("maxCTAShowCount"));
        Assert.False(string.IsNullOrEmpty(production.AssignmentId));
        Assert.Equal(ConfigOrigin.Default, absent!.RequestOrigin);
        // An unreadable file surfaces as a failed request, unlike an absent one.
        await Assert.ThrowsAsync<HttpRequestException>(() => Fetch("broken"));
    }

    [Fact]
    public async Task ExampleSettingsFileHoldsTheBuiltInDefaults()
    {
        // Five steps up lead from the build output folder (project, bin, configuration, framework)
        // to the repository root. A changed output layout breaks this path.
        string example = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Quillet.Server", "Settings", "remote-settings.example.json");
        string folder = Path.Combine(server.ServerFolder, "remote-settings");
        Directory.CreateDirectory(folder);
        File.Copy(example, Path.Combine(folder, "example.json"));
        // This client has no server address and nothing is fetched, so the properties show the
        // values built into the game.
        RemoteConfig defaults = new(new RemoteSettingsClient(() => null, server.Http));

        ConfigResponse response = (await Fetch("example"))!;

        // The fallbacks -1 and "?" reveal a key that is missing or misspelt in the example file,
        // provided the built-in default is not that same value. Key spelling matters: some start
        // with a capital and some do not.
        Assert.Equal(defaults.LeaderboardsDailyListLength, response.GetInt("leaderboardsDailyListLength", -1));
        Assert.Equal(defaults.LeaderboardsTopScoresTabHeadline, response.GetString("LeaderboardsTopScoresTabHeadline", "?"));
        Assert.Equal(defaults.HistogramDividerText, response.GetString("HistogramDividerText", "?"));
        Assert.Equal(defaults.TopPlacementPercentageThreshold, response.GetInt("TopPlacementPercentageThreshold", -1));
        Assert.Equal(defaults.MultiplayerTopInfoText, response.GetString("multiplayerTopInfoText", "?"));
    }

    /// <summary>
    /// The encoded slashes reach the server inside a single path segment; decoded, the first row
    /// would climb out of the settings folder. The second row covers a plain dot.
    /// </summary>
    [Theory]
    [InlineData("..%2F..%2Fserver%2Fcloud")]
    [InlineData("a.b")]
    [InlineData("%2Fetc%2Fpasswd")]
    public async Task SettingsEnvironmentCannotNameAnotherFile(string environment)
    {
        using HttpResponseMessage response = await server.Http.GetAsync(new Uri(server.BaseUrl, "v1/settings/" + environment));

        // Either refusal will do, and the actual status is printed if neither comes back.
        Assert.True(response.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.NotFound, response.StatusCode.ToString());
    }

    [Fact]
    public async Task AnalyticsBatchesAreStoredAndMalformedOnesRefused()
    {
        // The lines come from the game's own formatter, so a change to its format that the server
        // does not accept fails here.
        string good = "{\"events\":[" + Online.AnalyticsSink.ToLine("ranked_game_start", [], DateTime.UtcNow) + "," +
            Online.AnalyticsSink.ToLine("select_content", [new("item_name", "rating_cta_star_clicked"), new("star_rating", 5L)], DateTime.UtcNow) + "]}";
        // In turn: a name with forbidden characters, a nested parameter value, events that are not
        // an array, and a body that is not an object.
        string[] bad =
        [
            "{\"events\":[{\"name\":\"bad name!\"}]}",
            "{\"events\":[{\"name\":\"ok\",\"params\":{\"k\":{\"nested\":1}}}]}",
            "{\"events\":{}}",
            "[]",
        ];

        using HttpResponseMessage accepted = await Post(good);
        foreach (string body in bad)
        {
            using HttpResponseMessage refused = await Post(body);
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        }

        Assert.Equal(HttpStatusCode.OK, accepted.StatusCode);
        string[] lines = [.. Directory.GetFiles(Path.Combine(server.ServerFolder, "analytics")).SelectMany(File.ReadAllLines)];
        // Exactly these two names may be stored, which also proves that the refused batches left
        // nothing behind.
        Assert.Equal(["ranked_game_start", "select_content"], lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
        Assert.Equal(5, JsonDocument.Parse(lines[1]).RootElement.GetProperty("params").GetProperty("star_rating").GetInt64());
    }

    [Fact]
    public async Task AnalyticsSinkOfTheGamePostsItsEventsToTheServer()
    {
        using TempFolder device = new();
        {
            // The sink is given both a server address and a file on the device, and the test
            // checks both destinations.
            AnalyticsSink sink = new(() => server.BaseUrl, server.Http, () => device.File(AnalyticsSink.FileName));
            sink.LogEvent("daily_challenge_start");
            sink.LogEvent("daily_challenge_end");
            await sink.FlushAsync(TimeSpan.FromSeconds(10));

            string folder = Path.Combine(server.ServerFolder, "analytics");
            // The lines are polled for up to 20 seconds, since they may not be on disk yet when
            // the flush returns. On a timeout the loop just ends and the assertions below report
            // what is missing.
            DateTime end = DateTime.UtcNow.AddSeconds(20);
            while (DateTime.UtcNow < end && (!Directory.Exists(folder) || Directory.GetFiles(folder).SelectMany(File.ReadAllLines).Count() < 2))
            {
                await Task.Delay(20);
            }

            Assert.Equal(["daily_challenge_start", "daily_challenge_end"], Directory.GetFiles(folder).SelectMany(File.ReadAllLines).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
            // Posting does not empty the local file: both events remain on the device as well.
            Assert.Equal(2, File.ReadAllLines(device.File(AnalyticsSink.FileName)).Length);
        }
    }

    /// <summary>
    /// The caller owns the response and has to dispose it.
    /// </summary>
    private async Task<HttpResponseMessage> Post(string body) =>
        await server.Http.PostAsync(new Uri(server.BaseUrl, "v1/analytics/events"), new StringContent(body, Encoding.UTF8, "application/json"));

    /// <summary>
    /// The handler is attached and the environment set before fetching, so the result is in place
    /// once the await ends. It stays null if no completion is raised, and a failed request throws
    /// to the caller.
    /// </summary>
    private async Task<ConfigResponse?> Fetch(string environment)
    {
        RemoteSettingsClient client = new(() => server.BaseUrl, server.Http, () => server.Folder.File("settings-cache.json"));
        ConfigResponse? result = null;
        client.FetchCompleted += r => result = r;
        client.SetEnvironmentID(environment);
        await client.FetchConfigsAsync();
        return result;
    }
}
