/*
 * Starts the complete web application for a test and hands out an HTTP client and cloud clients
 * aimed at it. StartAsync is the only way in, so the app is already listening when BaseUrl is
 * read. Server data and client data live under one temporary folder, which DisposeAsync removes
 * last.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Quillet.Cloud;

namespace Quillet.Server.Tests;

/// <summary>The whole server on a loopback port with Quillet accounts as its social provider, and its own data folder.</summary>
public sealed class AccountServerHost : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly List<CloudApp> clients = [];

    private AccountServerHost(WebApplication app, TempFolder folder)
    {
        this.app = app;
        Folder = folder;
    }

    public TempFolder Folder { get; }

    public string ServerFolder => Folder.File("server");

    public Uri BaseUrl => new(app.Urls.First().TrimEnd('/') + "/");

    public HttpClient Http { get; } = new();

    public static async Task<AccountServerHost> StartAsync()
    {
        TempFolder folder = new();
        // Port 0 lets the system choose a free port, and the lowest permitted iteration count
        // keeps password hashing cheap.
        WebApplication app = Program.BuildApp(
        [
            "--urls", "http://127.0.0.1:0",
            "--data-dir", folder.File("server"),
            "--Accounts:PasswordIterations", PasswordHasher.MinimumIterations.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ]);
        await app.StartAsync();
        return new AccountServerHost(app, folder);
    }

    /// <summary>A client cloud of its own pointed at this server.</summary>
    public CloudApp NewCloudClient()
    {
        // The random folder name keeps clients from sharing local data.
        CloudApp client = CloudApp.Create(new CloudOptions
        {
            DatabaseUrl = BaseUrl.ToString().TrimEnd('/'),
            DataFolder = Folder.File("client-" + Guid.NewGuid().ToString("N")),
        });
        clients.Add(client);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (CloudApp client in clients)
        {
            client.Dispose();
        }

        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        // Pooled SQLite connections can keep database files open, which may block deleting the
        // folder.
        SqliteConnection.ClearAllPools();
        Folder.Dispose();
    }
}
