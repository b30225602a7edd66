using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online.Tests;

/// <summary>
/// One test's world: a fresh data folder holding a real embedded cloud, a fixed clock, an empty
/// player state and a ready connection. Direct reads and writes go straight to the same database.
/// </summary>
internal sealed class StoreHost : IDisposable
{
    public StoreHost(DateTime? now = null, Action<CloudOptions>? configure = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "quillet-online-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        DataPaths.Override = Folder;
        Preferences.Reload();
        GlobalGameState.ResetForTests();
        MainThreadQueue.ResetForTests();
        Log.RemoveStandardErrorSink();
        Clock = new TestClock(now ?? new DateTime(2025, 3, 12, 15, 30, 0));
        Core.Clock.Current = Clock;
        // These tests play several players through one process, so the embedded store trusts them; the
        // server's tests (LocalServer) hold the same stores to the access rules.
        var options = new CloudOptions { DataFolder = Folder, EmbeddedRules = null };
        configure?.Invoke(options);
        FirebaseManager.DatabaseUrl = options.DatabaseUrl;
        CloudApp.Configure(options);
        bool? ready = null;
        Manager = new FirebaseManager(ok => ready = ok);
        MainThread.PumpUntil(() => ready != null, "the connection");
        Assert.True(ready, "the connection did not become ready");
    }

    public string Folder { get; }

    public TestClock Clock { get; }

    public FirebaseManager Manager { get; }

    /// <summary>Makes <paramref name="id"/> the current player, as a completed login would.</summary>
    public void PlayAs(string id, string name = "Player", bool guest = false)
    {
        GlobalGameState.userID = id;
        GlobalGameState.userName = name;
        GlobalGameState.isGuest = guest;
        GlobalGameState.loggedIn = true;
        GlobalGameState.user = new User { userID = id, userName = name, isGuest = guest, isLoggedIn = true };
    }

    public DatabaseReference Node(string path) => CloudDatabase.DefaultInstance.GetReference(path);

    public void Put(string path, object? value) => Node(path).SetValueAsync(value).GetAwaiter().GetResult();

    public object? Get(string path) => Node(path).GetValueAsync().GetAwaiter().GetResult().Value;

    public DataSnapshot Snapshot(string path) => Node(path).GetValueAsync().GetAwaiter().GetResult();

    public bool Exists(string path) => Node(path).GetValueAsync().GetAwaiter().GetResult().Exists;

    /// <summary>Starts an operation and pumps the main thread until it reports once.</summary>
    public T Call<T>(Action<Action<T>> start, string what)
    {
        bool done = false;
        T result = default!;
        start(r =>
        {
            result = r;
            done = true;
        });
        MainThread.PumpUntil(() => Volatile.Read(ref done), what);
        return result;
    }

    public void Dispose()
    {
        CloudApp.Configure(new CloudOptions { DataFolder = Folder });
        MainThreadQueue.ResetForTests();
        GlobalGameState.ResetForTests();
        LeaderboardSettings.Source = null;
        FirebaseManager.DatabaseUrl = null;
        Core.Clock.Current = SystemClock.Instance;
        DataPaths.Override = null;
        Preferences.Reload();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
