/*
 * Runs the operator's ban command in process against a real server on loopback, then reads its
 * effects back through cloud clients. InitializeAsync has to finish first, because the server
 * picks its port at start and the url, account client and key file all depend on that. PlayAsync
 * creates an account and its player folder, Tool runs the command on the resulting user id, and
 * ReadAsync or EventuallyAsync checks the database with the service's rights.
 */
using System.Globalization;
using Quillet.Cloud;
using Quillet.Online;
using Quillet.Tool;

namespace Quillet.Server.Tests;

/// <summary>The operator's ban command against a real server, and the ban that outlives the account.</summary>
public sealed class BanTests : IAsyncLifetime
{
    private const string Password = "correct horse battery";
    private const string ServiceKey = "ban-test-service-key-0123456789";
    private readonly TempFolder folder = new();
    /// <summary>
    /// NewClient adds to this list so that DisposeAsync can close clients before it stops the
    /// server they talk to.
    /// </summary>
    private readonly List<CloudApp> clients = [];
    private Microsoft.AspNetCore.Builder.WebApplication server = null!;
    private string url = null!;
    private AccountHttpClient accounts = null!;
    private readonly HttpClient http = new();
    private string keyFile = null!;

    public async Task InitializeAsync()
    {
        // The whole server with Quillet accounts as its social provider.
        server = Program.BuildApp(
        [
            "--urls", "http://127.0.0.1:0",
            "--data-dir", folder.File("server"),
            "--service-key", ServiceKey,
            "--Accounts:PasswordIterations", PasswordHasher.MinimumIterations.ToString(CultureInfo.InvariantCulture),
        ]);
        await server.StartAsync();
        // Port 0 lets the system choose, so the real address is known only after StartAsync. The
        // slash is trimmed here and put back for the account client, whose base address needs it
        // for relative paths to resolve beneath it.
        url = server.Urls.First().TrimEnd('/');
        accounts = new AccountHttpClient(new Uri(url + "/"), http);
        keyFile = folder.File("service.key");
        // The file ends in a line break that the server's own key lacks, so a successful run also
        // shows that the command copes with one.
        await File.WriteAllTextAsync(keyFile, ServiceKey + "\n");
    }

    public async Task DisposeAsync()
    {
        // Clients go before the server, and the folder goes last because it holds both the
        // server's data and the clients' folders.
        foreach (CloudApp client in clients)
        {
            client.Dispose();
        }

        http.Dispose();
        await server.StopAsync();
        await server.DisposeAsync();
        folder.Dispose();
    }

    private CloudApp NewClient(string? serviceKey = null)
    {
        // A fresh folder for each client keeps one client's saved state from reaching another,
        // even within a single test.
        CloudApp client = CloudApp.Create(new CloudOptions { DatabaseUrl = url, DataFolder = folder.File("client-" + Guid.NewGuid().ToString("N")), ServiceKey = serviceKey });
        clients.Add(client);
        return client;
    }

    [Fact]
    public async Task A_ban_follows_the_user_name_into_a_new_account_and_lifting_it_forgets_the_name()
    {
        CloudApp service = NewClient(ServiceKey);
        string first = await PlayAsync("Ada_L");

        Assert.Equal(0, Tool("--player", first, "--database-url", url, "--service-key-file", keyFile));
        // The flag is read once, without polling: it must already be set when the command returns.
        // The name record below may appear later, so that one is polled.
        Assert.Equal(1L, await ReadAsync(service, $"users/{first}/stats/account_banned"));
        Assert.True(await EventuallyAsync(service, "service_jobs/bans/names/ada_l", v => Equals(v, first)), "the name is recorded");

        // The account goes, and a new one is made under the same name (another case): banned again.
        await service.Database.GetReference("users/" + first).RemoveValueAsync();
        // The log-in inside PlayAsync uses "ada_l" for an account signed up as "Ada_L", so this
        // step also relies on account names ignoring case.
        string second = await PlayAsync("ada_l", deleteFirst: true);
        Assert.NotEqual(first, second);
        Assert.True(await EventuallyAsync(service, $"users/{second}/stats/account_banned", v => Equals(v, 1L)), "the new account is banned");
        Assert.Equal("ada_l", await ReadAsync(service, $"users/{second}/user_name"));

        // Lifting the ban leaves the flag in place with the value 0 rather than removing it; only
        // the name record goes.
        Assert.Equal(0, Tool("--player", second, "--undo", "--database-url", url, "--service-key-file", keyFile));
        Assert.Equal(0L, await ReadAsync(service, $"users/{second}/stats/account_banned"));
        Assert.True(await EventuallyAsync(service, "service_jobs/bans/names/ada_l", v => v == null), "the name is forgotten");
    }

    [Theory]
    [InlineData("--player", "p1", "--database-url", "http://127.0.0.1:1", "--service-key", "k")]
    [InlineData("--database-url", "http://127.0.0.1:1")]
    [InlineData("--player", "a/b", "--database-url", "http://127.0.0.1:1")]
    public void Bad_arguments_are_refused_before_anything_is_sent(params string[] args)
    {
        // The variable belongs to the whole process, so it is cleared to keep a key from the
        // environment out of these cases. The usage status, as opposed to the failure status of a
        // rejected key, tells that the arguments themselves were refused.
        Environment.SetEnvironmentVariable(BanCommand.KeyVariable, null);
        ToolException refused = Assert.Throws<ToolException>(() => BanCommand.Run(args, TextWriter.Null));
        Assert.Equal(ToolException.UsageStatus, refused.ExitStatus);
    }

    [Fact]
    public void A_wrong_service_key_changes_nothing()
    {
        string wrong = folder.File("wrong.key");
        File.WriteAllText(wrong, "not-the-key");
        ToolException refused = Assert.Throws<ToolException>(() => BanCommand.Run(["--player", "someone", "--database-url", url, "--service-key-file", wrong], TextWriter.Null));
        Assert.Equal(ToolException.FailureStatus, refused.ExitStatus);
        // The refusal may end up on a console or in a log, so it must not repeat the key.
        Assert.DoesNotContain("not-the-key", refused.Message, StringComparison.Ordinal);
    }

    private static int Tool(params string[] args) => BanCommand.Run(args, TextWriter.Null);

    // Signs up (after deleting the earlier account of that name when asked), signs in as the game does, makes the folder.
    private async Task<string> PlayAsync(string userName, bool deleteFirst = false)
    {
        if (deleteFirst)
        {
            // Deleting an account takes its access token, so the old account is logged in to
            // first.
            AccountSession old = await accounts.LogInAsync(userName, Password);
            await accounts.DeleteAccountAsync(old.AccessToken);
        }

        AccountSession made = await accounts.SignUpAsync(userName, "Ada", Password);
        CloudApp game = NewClient();
        // The account's access token serves as the credential, and the cloud user id that comes
        // back, not the account name, is what the command and the database paths use.
        CloudUser user = await game.Auth.SignInWithCredentialAsync(new Credential(QuilletAccountVerifier.Provider, made.AccessToken, null, null));
        await game.Database.GetReference("users/" + user.UserId).UpdateChildrenAsync(new Dictionary<string, object>
        {
            ["user_name"] = made.Profile.UserName,
            ["created_time"] = "2026-12-24T21:00:00Z",
        });
        return user.UserId;
    }

    private static async Task<object?> ReadAsync(CloudApp app, string path) => (await app.Database.GetReference(path).GetValueAsync()).Value;

    private static async Task<bool> EventuallyAsync(CloudApp app, string path, Func<object?, bool> holds)
    {
        // A hundred reads with 50 ms pauses give the server at least five seconds. Running out
        // returns false instead of throwing, so the caller's assertion can say what was missing.
        for (int i = 0; i < 100; i++)
        {
            if (holds(await ReadAsync(app, path)))
            {
                return true;
            }

            await Task.Delay(50);
        }

        return false;
    }
}
