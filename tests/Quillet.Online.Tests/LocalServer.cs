using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Quillet.Cloud;

namespace Quillet.Online.Tests;

/// <summary>A real Quillet server on a loopback port with its own data folder and shipped rules.</summary>
internal sealed class LocalServer : IAsyncDisposable
{
    /// <summary>The key of the operator's service sessions on this server.</summary>
    public const string ServiceKey = "online-tests-service-key-0123456789";

    private readonly WebApplication app;
    private readonly List<CloudApp> services = [];

    private LocalServer(WebApplication app, string folder)
    {
        this.app = app;
        Folder = folder;
    }

    public string Folder { get; }

    public string Url => app.Urls.First();

    public static async Task<LocalServer> StartAsync()
    {
        string folder = Path.Combine(Path.GetTempPath(), "quillet-online-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        WebApplication app = global::Program.BuildApp(
            ["--urls", "http://127.0.0.1:0", "--data-dir", folder, "--service-key", ServiceKey],
            builder => builder.Services.AddSingleton<ICredentialVerifier>(new TestVerifier()));
        await app.StartAsync();
        return new LocalServer(app, folder);
    }

    /// <summary>A service session, as the operator's jobs use, for nodes players may not write.</summary>
    public CloudApp NewServiceClient()
    {
        CloudApp client = CloudApp.Create(new CloudOptions
        {
            DatabaseUrl = Url,
            DataFolder = Path.Combine(Folder, "service-" + Guid.NewGuid().ToString("N")),
            ServiceKey = ServiceKey,
        });
        services.Add(client);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (CloudApp client in services)
        {
            client.Dispose();
        }

        await app.StopAsync();
        await app.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
