using Quillet.Cloud;

namespace Quillet.Server.Tests;

/// <summary>The same client API over either transport: "embedded" (in process) or "server" (a real server on loopback).</summary>
public sealed class CloudTarget : IAsyncDisposable
{
    public const string Embedded = "embedded";
    public const string Server = "server";

    /// <summary>Three nodes on one PostgreSQL: the client on one node, further clients on the others in turn.</summary>
    public const string Postgres = "postgres";

    private readonly string? folder;

    private readonly List<CloudApp> others = [];
    private SharedWorld? world;
    private string suffix = "";

    private CloudTarget(CloudApp app, ServerHost? host, string? folder)
    {
        App = app;
        Host = host;
        this.folder = folder;
    }

    public static TheoryData<string> Kinds => new(Embedded, Server);

    /// <summary>The kinds and, when PostgreSQL can run here, three nodes on it (its tests say so when it cannot).</summary>
    public static TheoryData<string> KindsWithShared => PostgresCluster.Problem == null ? new(Embedded, Server, Postgres) : new(Embedded, Server);

    public static string[] KindNames => PostgresCluster.Problem == null ? [Embedded, Server, Postgres] : [Embedded, Server];

    public CloudApp App { get; }

    public ServerHost? Host { get; }

    public CloudDatabase Database => App.Database;

    /// <summary>A folder of the signed-in player, where every test may write.</summary>
    public DatabaseReference Own => App.Database.GetReference("users").Child(App.Auth.CurrentUser!.UserId);

    public static async Task<CloudTarget> CreateAsync(string kind, string? signInAs = null)
    {
        CloudTarget target;
        if (kind == Postgres)
        {
            SharedWorld shared = await SharedWorld.CommonAsync();
            ServerHost node = shared.NextNode();
            // The world outlives the test, so each test keeps to players of its own.
            target = new CloudTarget(node.NewClient(), node, null) { world = shared, suffix = "-" + Guid.NewGuid().ToString("N")[..8] };
            signInAs = signInAs == null ? null : signInAs + target.suffix;
        }
        else if (kind == Server)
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
            CloudApp other = (world?.NextNode() ?? Host).NewClient();
            others.Add(other);
            await other.Auth.SignInWithCredentialAsync(SocialAuthProvider.GetCredential("user:" + signInAs + suffix));
            return other;
        }

        return App;
    }

    public async ValueTask DisposeAsync()
    {
        if (world != null)
        {
            App.Dispose();
            foreach (CloudApp other in others)
            {
                other.Dispose();
            }
        }
        else if (Host != null)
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
