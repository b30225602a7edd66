namespace Quillet.Server.Tests;

/// <summary>Three server nodes on one fresh PostgreSQL database, with one signing key and one accounts file.</summary>
public sealed class SharedWorld : IAsyncDisposable
{
    private static readonly Lazy<Task<SharedWorld>> Common = new(() => StartAsync(3));
    private int next;

    private SharedWorld(ServerHost[] nodes, string connectionString, string folder)
    {
        Nodes = nodes;
        ConnectionString = connectionString;
        Folder = folder;
    }

    public ServerHost[] Nodes { get; }

    public string ConnectionString { get; }

    public string Folder { get; }

    /// <summary>The world the semantics tests share (each test keeps to players of its own).</summary>
    public static Task<SharedWorld> CommonAsync() => Common.Value;

    public static async Task<SharedWorld> StartAsync(int count, params string[] settings)
    {
        string connectionString = PostgresCluster.NewDatabase();
        string folder = Path.Combine(Path.GetTempPath(), "quillet-world-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string[] common =
        [
            "--storage", "postgres", "--connection-string", connectionString,
            "--signing-key", "shared-world-signing-key-0123456789abcdef",
            "--accounts-file", Path.Combine(folder, "accounts.db"),
            .. settings,
        ];

        // The first node creates the tables; the others then start together.
        ServerHost first = await ServerHost.StartAsync(common);
        ServerHost[] rest = await Task.WhenAll(Enumerable.Range(1, count - 1).Select(_ => ServerHost.StartAsync(common)));
        return new SharedWorld([first, .. rest], connectionString, folder);
    }

    /// <summary>The nodes in turn, so consecutive clients land on different nodes.</summary>
    public ServerHost NextNode() => Nodes[(Interlocked.Increment(ref next) - 1) % Nodes.Length];

    public async ValueTask DisposeAsync()
    {
        foreach (ServerHost node in Nodes)
        {
            await node.DisposeAsync();
        }

        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
