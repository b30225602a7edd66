using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Quillet.Cloud;

namespace Quillet.Online.Tests;

/// <summary>A real Quillet server on a loopback port with its own data folder and shipped rules.</summary>
internal sealed class LocalServer : IAsyncDisposable
{
    private readonly WebApplication app;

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
            ["--urls", "http://127.0.0.1:0", "--data-dir", folder],
            builder => builder.Services.AddSingleton<ICredentialVerifier>(new TestVerifier()));
        await app.StartAsync();
        return new LocalServer(app, folder);
    }

    public async ValueTask DisposeAsync()
    {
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
