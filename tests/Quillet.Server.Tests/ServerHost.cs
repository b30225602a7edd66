using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Quillet.Cloud;

namespace Quillet.Server.Tests;

/// <summary>A real server on a loopback port with its own data folder; it can be stopped and started again on the same port.</summary>
public sealed class ServerHost : IAsyncDisposable
{
    public const string ServiceKey = "test-service-key-0123456789abcdef";

    private readonly List<CloudApp> clients = [];
    private WebApplication? app;
    private int port;

    private readonly string[] settings;

    private ServerHost(string folder, string[] settings)
    {
        Folder = folder;
        this.settings = settings;
    }

    public string Folder { get; }

    public string Url => $"http://127.0.0.1:{port}";

    /// <summary>The running server's tree store, to count the work requests cost it.</summary>
    public TreeStore Store => app!.Services.GetRequiredService<CloudStoreHost>().Store;

    /// <summary>Starts a server; <paramref name="settings"/> are extra command-line settings such as "--Cloud:FloodLimit", "10".</summary>
    public static async Task<ServerHost> StartAsync(params string[] settings)
    {
        string folder = Path.Combine(Path.GetTempPath(), "quillet-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        ServerHost host = new(folder, settings);
        await host.StartServerAsync().ConfigureAwait(false);
        return host;
    }

    public async Task StopAsync()
    {
        if (app != null)
        {
            await app.StopAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
            app = null;
        }
    }

    public async Task RestartAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await StartServerAsync().ConfigureAwait(false);
    }

    /// <summary>A client app of its own (own data folder, own connection) pointed at this server.</summary>
    public CloudApp NewClient(TimeSpan? timeout = null, string? serviceKey = null)
    {
        CloudOptions options = new()
        {
            DatabaseUrl = Url,
            DataFolder = Path.Combine(Folder, "client-" + Guid.NewGuid().ToString("N")),
            OperationTimeout = timeout ?? TimeSpan.FromSeconds(20),
            ServiceKey = serviceKey,
        };
        CloudApp client = CloudApp.Create(options);
        lock (clients)
        {
            clients.Add(client);
        }

        return client;
    }

    public async ValueTask DisposeAsync()
    {
        lock (clients)
        {
            foreach (CloudApp client in clients)
            {
                client.Dispose();
            }
        }

        await StopAsync().ConfigureAwait(false);
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private async Task StartServerAsync()
    {
        string urls = "http://127.0.0.1:" + port;
        app = Program.BuildApp(
            ["--urls", urls, "--data-dir", Path.Combine(Folder, "server"), "--service-key", ServiceKey, "--Cloud:DailyBoards:Enabled", "false", .. settings],
            builder => builder.Services.AddSingleton<ICredentialVerifier>(new TestVerifier("user:")));
        await app.StartAsync().ConfigureAwait(false);
        port = new Uri(app.Urls.First()).Port;
    }
}
