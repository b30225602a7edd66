using Quillet.Core;

namespace Quillet.Cloud;

/// <summary>
/// One cloud: its sign-in and its database, embedded in the data folder or on a Quillet server.
/// The game configures the default app once (<see cref="Configure"/>); tests create their own.
/// </summary>
public sealed class CloudApp : IDisposable
{
    public const string StoreFileName = "cloud.db";
    public const string AccountsFileName = "cloud-accounts.db";

    private static readonly object DefaultGate = new();

    // One connection pool for every app in the process, as HTTP clients are meant to be used.
    private static readonly SocketsHttpHandler SharedHttpHandler = new() { PooledConnectionLifetime = TimeSpan.FromMinutes(5), PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30) };
    private static CloudOptions defaultOptions = new();
    private static CloudApp? defaultApp;

    // Apps replaced by Configure close on a worker; a new app on the same folder waits for them first.
    private static Task closing = Task.CompletedTask;

    private readonly List<IDisposable> owned;

    private readonly TreeStore? embeddedStore;

    private CloudApp(CloudOptions options, CloudAuth auth, CloudDatabase database, List<IDisposable> owned, TreeStore? embeddedStore = null)
    {
        Options = options;
        Auth = auth;
        Database = database;
        this.owned = owned;
        this.embeddedStore = embeddedStore;
    }

    /// <summary>The game's app, created on first use from the configured options.</summary>
    public static CloudApp DefaultInstance
    {
        get
        {
            lock (DefaultGate)
            {
                return defaultApp ??= CreateAfterClosing(defaultOptions);
            }
        }
    }

    public CloudOptions Options { get; }

    /// <summary>Damaged files that were moved aside and started afresh when this app opened (empty when none).</summary>
    public IReadOnlyList<StorageRecovery> Recoveries { get; private init; } = [];

    public CloudAuth Auth { get; }

    public CloudDatabase Database { get; }

    /// <summary>
    /// Sets the options of the default app. A previous default app closes on a worker, so the caller
    /// (the game thread) never waits on a connection closing; the next app waits for it instead.
    /// </summary>
    public static void Configure(CloudOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        lock (DefaultGate)
        {
            CloudApp? previous = defaultApp;
            defaultApp = null;
            defaultOptions = options;
            if (previous != null)
            {
                Task before = closing;
                closing = Task.Run(async () =>
                {
                    await before.ConfigureAwait(false);
                    previous.DisposeLogged();
                });
            }
        }
    }

    /// <summary>
    /// Closes the default app at exit: waits up to <paramref name="limit"/> for its sent writes (each
    /// one still unanswered is logged as lost) and for apps closing before it, then returns, whether
    /// or not the server answers. The next use opens a new app.
    /// </summary>
    /// <returns>False when the close had not finished within the limit.</returns>
    public static bool CloseDefault(TimeSpan limit)
    {
        CloudApp? app;
        Task before;
        lock (DefaultGate)
        {
            app = defaultApp;
            defaultApp = null;
            before = closing;
        }

        DateTime giveUp = DateTime.UtcNow + limit;
        TimeSpan flushLimit = limit * 0.6;
        Task close = Task.Run(() =>
        {
            if (app != null)
            {
                app.Database.Flush(flushLimit);
                app.DisposeLogged();
            }
        });
        bool finished = Task.WhenAll(before, close).Wait(Remaining(giveUp));
        if (!finished)
        {
            Log.Warning("Cloud: the connection did not close in time; the game closes without it.");
        }

        return finished;
    }

    /// <summary>Opens the default app and reports whether the cloud can be used, with the reason logged when not.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        try
        {
            _ = DefaultInstance;
            return DependencyStatus.Available;
        }
        catch (CloudException failure) when (failure.Code == CloudErrorCode.BadRequest)
        {
            Log.Error("The cloud settings are not valid: " + failure.Detail);
            return DependencyStatus.UnavailableInvalidSettings;
        }
        catch (CloudException failure)
        {
            Log.Error("The cloud cannot start: " + failure.Detail);
            return DependencyStatus.UnavailableStorage;
        }
        catch (Exception failure)
        {
            Log.Error("The cloud cannot start: " + failure.Message);
            return DependencyStatus.UnavailableOther;
        }
    });

    /// <summary>A new, independent app (the default app is made the same way).</summary>
    public static CloudApp Create(CloudOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        string folder = string.IsNullOrWhiteSpace(options.DataFolder) ? DataPaths.DataFolder : Path.GetFullPath(options.DataFolder);
        Directory.CreateDirectory(folder);
        return options.IsRemote ? CreateRemote(options, folder) : CreateEmbedded(options, folder);
    }

    /// <summary>
    /// The database as the service sees it, for jobs that run in process (daily boards, results): the
    /// access rules do not restrict it, as the server's rules do not restrict its jobs. Embedded: a second
    /// view of the same store (dispose it when the job is done; the app's own database keeps the store open).
    /// On a server: this app's database when it was opened with the service credential.
    /// </summary>
    public CloudDatabase OpenServiceDatabase()
    {
        if (embeddedStore != null)
        {
            return new CloudDatabase(new EmbeddedTransport(embeddedStore, Options.EmbeddedRules, () => RuleAuth.Service, ownsStore: false), null);
        }

        if (!string.IsNullOrEmpty(Options.ServiceKey))
        {
            return Database;
        }

        throw new CloudException(CloudErrorCode.PermissionDenied, "this app reaches a server without the service credential; open one with CloudOptions.ServiceKey for service jobs");
    }

    public void Dispose()
    {
        Database.Dispose();
        for (int i = owned.Count - 1; i >= 0; i--)
        {
            owned[i].Dispose();
        }
    }

    internal static CloudApp EnsureDefault(string? url)
    {
        string? wanted = string.IsNullOrWhiteSpace(url) ? null : url.Trim();
        lock (DefaultGate)
        {
            string? configured = string.IsNullOrWhiteSpace(defaultOptions.DatabaseUrl) ? null : defaultOptions.DatabaseUrl.Trim();
            if (wanted != configured)
            {
                if (defaultApp != null)
                {
                    throw new CloudException(CloudErrorCode.BadRequest, $"the cloud already uses {configured ?? "the embedded store"}; choose the database URL before first use");
                }

                CloudOptions changed = new()
                {
                    DatabaseUrl = wanted,
                    DataFolder = defaultOptions.DataFolder,
                    OperationTimeout = defaultOptions.OperationTimeout,
                    ServiceKey = defaultOptions.ServiceKey,
                    EmbeddedRules = defaultOptions.EmbeddedRules,
                };
                foreach (ICredentialVerifier verifier in defaultOptions.Verifiers)
                {
                    changed.Verifiers.Add(verifier);
                }

                defaultOptions = changed;
            }

            return defaultApp ??= CreateAfterClosing(defaultOptions);
        }
    }

    private static TimeSpan Remaining(DateTime giveUp)
    {
        TimeSpan left = giveUp - DateTime.UtcNow;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    // Called with DefaultGate held, on whichever thread first uses the new app (a worker in the game).
    private static CloudApp CreateAfterClosing(CloudOptions options)
    {
        if (!closing.IsCompleted && !closing.Wait(TimeSpan.FromSeconds(10)))
        {
            Log.Warning("Cloud: the previous connection is still closing; opening the new one beside it.");
        }

        return Create(options);
    }

    private void DisposeLogged()
    {
        try
        {
            Dispose();
        }
        catch (Exception failure)
        {
            Log.Warning("Cloud: closing failed: " + failure.Message);
        }
    }

    private static CloudApp CreateEmbedded(CloudOptions options, string folder)
    {
        List<IDisposable> owned = [];
        try
        {
            owned.Add(DataFolderLock.Acquire(Path.Combine(folder, DataFolderLock.FileName)));
            List<StorageRecovery> recoveries = [];
            AccountStore accounts;
            TreeStore store;
            try
            {
                accounts = AccountStore.OpenRecovering(Path.Combine(folder, AccountsFileName), out StorageRecovery? accountsRecovery);
                owned.Add(accounts);
                if (accountsRecovery != null)
                {
                    recoveries.Add(accountsRecovery);
                }

                store = new TreeStore(SqliteTreeStorage.OpenRecovering(Path.Combine(folder, StoreFileName), true, out StorageRecovery? storeRecovery));
                if (storeRecovery != null)
                {
                    recoveries.Add(storeRecovery);
                }
            }
            catch (Exception failure) when (failure is not CloudException)
            {
                throw new CloudException(CloudErrorCode.Unavailable, "the embedded database could not be opened: " + failure.Message, failure);
            }

            CloudAuth auth = new(new EmbeddedAuthBackend(new AuthService(accounts, options.Verifiers)), Path.Combine(folder, "cloud-session.json"));
            if (recoveries.Any(r => r.File.EndsWith(AccountsFileName, StringComparison.Ordinal)) && auth.CurrentUser is { IsAnonymous: true } guest)
            {
                // The device's saved sign-in still names its guest: keep that player rather than orphan their data.
                accounts.RestoreGuest(guest.UserId, guest.RefreshToken);
            }

            EmbeddedTransport transport = new(store, options.EmbeddedRules, () => auth.Session is AuthSession session ? RuleAuth.FromSession(session) : null);
            auth.StateChanged += (_, _) => transport.SessionChanged();
            CloudDatabase database = new(transport, null);
            Log.Info("Cloud: embedded database in " + folder);
            return new CloudApp(options, auth, database, owned, store) { Recoveries = recoveries };
        }
        catch
        {
            foreach (IDisposable item in owned)
            {
                item.Dispose();
            }

            throw;
        }
    }

    private static CloudApp CreateRemote(CloudOptions options, string folder)
    {
        ServerAddress address = ServerAddress.Parse(options.DatabaseUrl!);
        HttpClient http = new(SharedHttpHandler, disposeHandler: false) { BaseAddress = address.HttpBase, Timeout = options.OperationTimeout };
        string sessionPath = Path.Combine(folder, "cloud-session-" + address.FileTag + ".json");
        CloudAuth auth = new(new RemoteAuthBackend(http), sessionPath);
        RemoteTransport transport = new(address.WebSocketUri, auth, options.OperationTimeout, options.ServiceKey);
        Log.Info("Cloud: database on " + address.HttpBase);
        return new CloudApp(options, auth, new CloudDatabase(transport, options.DatabaseUrl), [http]);
    }
}
