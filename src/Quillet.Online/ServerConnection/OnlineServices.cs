using Quillet.Core;

namespace Quillet.Online;

/// <summary>
/// The online side's services for one run: the database URL, the social network and its forms, the
/// analytics sink, remote settings, the Apple plugin and the sync manager. The game's composition
/// root builds one from its options and installs it; <see cref="SyncManager.Instance"/>,
/// <see cref="RemoteConfig.Instance"/>, <see cref="FirebaseManager.DatabaseUrl"/> and the other
/// named singletons are facades that read it. Built once, then only read.
/// </summary>
public sealed class OnlineServices
{
    private static OnlineServices? installed;

    private readonly Lazy<ISocialNetwork> network;
    private readonly Lazy<AnalyticsSink> analytics;
    private readonly Lazy<RemoteConfig> remoteSettings;
    private readonly Lazy<SyncManager> sync;
    private readonly string? databaseUrl = Environment.GetEnvironmentVariable(FirebaseManager.DatabaseUrlVariable);

    public OnlineServices()
    {
        network = new Lazy<ISocialNetwork>(() => NetworkFactory?.Invoke(this) ?? new QuilletAccountsNetwork(QuilletAccounts.Current, () => SocialDialogs));
        analytics = new Lazy<AnalyticsSink>(() => AnalyticsFactory?.Invoke(this) ?? new AnalyticsSink(() => QuilletServer.BaseUrl, QuilletServer.Http));
        remoteSettings = new Lazy<RemoteConfig>(() => RemoteSettingsFactory?.Invoke(this) ?? new RemoteConfig(new RemoteSettingsClient()));
        sync = new Lazy<SyncManager>(() => new SyncManager());
    }

    /// <summary>The services installed for this process; defaults (environment settings, no forms) until one is.</summary>
    public static OnlineServices Current => Volatile.Read(ref installed) ?? Fallback.Instance;

    /// <summary>
    /// The Quillet server the game talks to ("http://host:port"); null or empty plays on the embedded
    /// store. Defaults to the QUILLET_DATABASE_URL environment variable; the --database-url option wins.
    /// </summary>
    public string? DatabaseUrl
    {
        get => databaseUrl;
        init => databaseUrl = string.IsNullOrWhiteSpace(value) ? null : value.Trim();
    }

    /// <summary>The server for settings, analytics and accounts when it differs from the database URL's.</summary>
    public Uri? ServerBaseUrl { get; init; }

    /// <summary>The drawn log-in form and friend picker; null on a build without them (accounts are then unavailable).</summary>
    public ISocialDialogs? SocialDialogs { get; init; }

    /// <summary>Pauses play (0) while a social form covers the game, and resumes it (1).</summary>
    public Action<float>? SetTimeScale { get; init; }

    /// <summary>Makes the platform's Apple sign-in plugin; none exists on Linux or Windows.</summary>
    public Func<IAppleAuthPlugin?>? ApplePlugin { get; init; }

    /// <summary>Whether Apple sign-in can run here; the platform's answer unless replaced.</summary>
    public Func<bool> AppleAvailability { get; init; } = AppleManager.IsAvailable;

    /// <summary>Replaces the Quillet-accounts social network (tests drive a network of their own).</summary>
    public Func<OnlineServices, ISocialNetwork>? NetworkFactory { get; init; }

    /// <summary>Replaces the analytics sink (tests keep events in their own folder).</summary>
    public Func<OnlineServices, AnalyticsSink>? AnalyticsFactory { get; init; }

    /// <summary>Replaces the remote settings (tests answer with their own service).</summary>
    public Func<OnlineServices, RemoteConfig>? RemoteSettingsFactory { get; init; }

    public ISocialNetwork Network => network.Value;

    public AnalyticsSink Analytics => analytics.Value;

    /// <summary>The analytics sink when something has logged an event; null before.</summary>
    public AnalyticsSink? AnalyticsIfMade => analytics.IsValueCreated ? analytics.Value : null;

    public RemoteConfig RemoteSettings => remoteSettings.Value;

    /// <summary>The remote settings when something has read them; null before.</summary>
    public RemoteConfig? RemoteSettingsIfMade => remoteSettings.IsValueCreated ? remoteSettings.Value : null;

    public SyncManager Sync => sync.Value;

    /// <summary>The sync manager when something has used it; null before.</summary>
    public SyncManager? SyncIfMade => sync.IsValueCreated ? sync.Value : null;

    /// <summary>
    /// Makes <paramref name="services"/> the process's online services until the returned scope ends,
    /// when the ones before come back. The composition root calls this once; tests once per test.
    /// </summary>
    public static IDisposable Install(OnlineServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        OnlineServices? previous = Interlocked.Exchange(ref installed, services);
        return new Scope(() => Interlocked.CompareExchange(ref installed, previous, services));
    }

    private static class Fallback
    {
        public static readonly OnlineServices Instance = new();
    }

    private sealed class Scope(Action restore) : IDisposable
    {
        private int done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref done, 1) == 0)
            {
                restore();
            }
        }
    }
}
