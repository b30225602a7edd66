using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online.Tests;

/// <summary>
/// One test's world: a fresh data folder holding a real embedded cloud, a fixed clock, an empty
/// player state and a ready connection. Direct reads and writes go straight to the same database.
/// </summary>
internal sealed class StoreHost : IDisposable
{
    private readonly TempFolder folder = new("quillet-online");
    private TestServices services;

    public StoreHost(DateTime? now = null, Action<CloudOptions>? configure = null)
    {
        Folder = folder.Path;
        MainThreadQueue.ResetForTests();
        Log.RemoveStandardErrorSink();
        Clock = new TestClock(now ?? new DateTime(2025, 3, 12, 15, 30, 0));
        // These tests play several players through one process, so the embedded store trusts them; the
        // server's tests (LocalServer) hold the same stores to the access rules.
        var options = new CloudOptions { DataFolder = Folder, EmbeddedRules = null };
        configure?.Invoke(options);
        services = new TestServices(Folder, Clock, new OnlineServices { DatabaseUrl = options.DatabaseUrl });
        CloudApp.Configure(options);
        bool? ready = null;
        Manager = new FirebaseManager(ok => ready = ok);
        MainThread.PumpUntil(() => ready != null, "the connection");
        Assert.True(ready, "the connection did not become ready");
    }

    public string Folder { get; }

    public TestClock Clock { get; }

    /// <summary>Remote settings whose leaderboard lengths are <paramref name="daily"/> and <paramref name="topScore"/>.</summary>
    public void UseLeaderboardLengths(int daily, int topScore)
    {
        OnlineServices online = new()
        {
            DatabaseUrl = services.Online.DatabaseUrl,
            RemoteSettingsFactory = _ => new RemoteConfig(new ScriptedSettingsService())
            {
                LeaderboardsDailyListLength = daily,
                LeaderboardsTopScoreListLength = topScore,
            },
        };
        TestServices previous = services;
        services = new TestServices(Folder, Clock, online);
        GameState state = previous.Core.State;
        CopyPlayer(state, services.Core.State);
        previous.Dispose();
        _ = online.RemoteSettings;
    }

    public FirebaseManager Manager { get; }

    /// <summary>Makes <paramref name="id"/> the current player, as a completed login would.</summary>
    public void PlayAs(string id, string name = "Player", bool guest = false)
    {
        GlobalGameState.State.userID = id;
        GlobalGameState.State.userName = name;
        GlobalGameState.State.isGuest = guest;
        GlobalGameState.State.loggedIn = true;
        GlobalGameState.State.user = new User { userID = id, userName = name, isGuest = guest, isLoggedIn = true };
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
        services.Core.Preferences.Save();
        services.Dispose();
        folder.Dispose();
    }

    private static void CopyPlayer(GameState from, GameState to)
    {
        to.userID = from.userID;
        to.userName = from.userName;
        to.isGuest = from.isGuest;
        to.loggedIn = from.loggedIn;
        to.user = from.user;
    }
}
