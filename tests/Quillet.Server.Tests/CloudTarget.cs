using Quillet.Cloud;

namespace Quillet.Server.Tests;

/// <summary>The same client API over either transport: "embedded" (in process) or "server" (a real server on loopback).</summary>
public sealed class CloudTarget : IAsyncDisposable
{
    public const string Embedded = "embedded";
    public const string Server = "server";

    private readonly string? folder;

    private CloudTarget(CloudApp app, ServerHost? host, string? folder)
    {
        App = app;
        Host = host;
        this.folder = folder;
    }

    public static TheoryData<string> Kinds => new(Embedded, Server);

    public CloudApp App { get; }

    public ServerHost? Host { get; }

    public CloudDatabase Database => App.Database;

    /// <summary>A folder of the signed-in player, where every test may write.</summary>
    public DatabaseReference Own => App.Database.GetReference("users").Child(App.Auth.CurrentUser!.UserId);

    public static async Task<CloudTarget> CreateAsync(string kind, string? signInAs = null)
    {
        CloudTarget target;
        if (kind == Server)
        {
            ServerHost host = await ServerHost.StartAsync();
            target = new CloudTarget(host.NewClient(), host, null);
        }
        else
        {
            string folder = Path.Combine(Path.GetTempPath(), "quillet-embedded-" + Guid.NewGuid().ToString("N"));
            CloudOptions options = new() { DataFolder = folder };
            options.Verifiers.Add(new TestVerifier("user:"));
            target = new CloudTarget(CloudApp.Create(options), null, folder);
        }

        if (signInAs == null)
        {
            await target.App.Auth.SignInAnonymouslyAsync();
        }
        else
        {
            await target.App.Auth.SignInWithCredentialAsync(SocialAuthProvider.GetCredential("user:" + signInAs));
        }

        return target;
    }

    /// <summary>Another client of the same cloud, signed in as the same provider user.</summary>
    public async Task<CloudApp> SecondClientAsync(string signInAs)
    {
        if (Host != null)
        {
            CloudApp other = Host.NewClient();
            await other.Auth.SignInWithCredentialAsync(SocialAuthProvider.GetCredential("user:" + signInAs));
            return other;
        }

        return App;
    }

    public async ValueTask DisposeAsync()
    {
        if (Host != null)
        {
            await Host.DisposeAsync();
        }
        else
        {
            App.Dispose();
            try
            {
                Directory.Delete(folder!, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
