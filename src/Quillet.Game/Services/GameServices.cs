using Quillet.Core;
using Quillet.Engine;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// Every service of one run, made once by <see cref="GameRun"/> from the parsed options and added to
/// the host. A scene or controller reads it with <c>Host.Services.Get&lt;GameServices&gt;()</c> (or
/// <see cref="For"/>). The named singletons of the layers below (<see cref="SyncManager.Instance"/>,
/// <see cref="RemoteConfig.Instance"/>, <see cref="GlobalGameState"/>, <see cref="Clock"/>,
/// <see cref="FirebaseManager.DatabaseUrl"/>) are facades over the same objects, through
/// <see cref="CoreServices"/> and <see cref="OnlineServices"/>, which <see cref="Install"/> puts in place.
/// </summary>
public sealed class GameServices
{
    private readonly Lazy<AudioManager> audio;
    private int firstGameTaken;

    public GameServices(CoreServices core, OnlineServices online, IResultsFiling? resultsFiling, IWebOpener webOpener, FirstGameRequest firstGame)
    {
        Core = core ?? throw new ArgumentNullException(nameof(core));
        Online = online ?? throw new ArgumentNullException(nameof(online));
        ResultsFiling = resultsFiling;
        WebOpener = webOpener ?? throw new ArgumentNullException(nameof(webOpener));
        FirstGame = firstGame ?? throw new ArgumentNullException(nameof(firstGame));
        audio = new Lazy<AudioManager>(() => new AudioManager(AudioManager.FindResources()));
    }

    /// <summary>The rules layer's services (clock, data folder, game state, name generator).</summary>
    public CoreServices Core { get; }

    /// <summary>The online side's services (database URL, social network and forms, analytics, settings, sync).</summary>
    public OnlineServices Online { get; }

    public IClock Clock => Core.Clock;

    /// <summary>The per-user data folder of this run (created on first use).</summary>
    public static string DataFolder => DataPaths.DataFolder;

    /// <summary>The Quillet server of this run; null plays on the embedded store in the data folder.</summary>
    public string? DatabaseUrl => Online.DatabaseUrl;

    public SyncManager Sync => Online.Sync;

    /// <summary>Files finished games online; null keeps results local.</summary>
    public IResultsFiling? ResultsFiling { get; }

    /// <summary>The drawn log-in form and friend picker; null on a build without them.</summary>
    public ISocialDialogs? SocialDialogs => Online.SocialDialogs;

    public AnalyticsSink Analytics => Online.Analytics;

    public RemoteConfig RemoteSettings => Online.RemoteSettings;

    /// <summary>The sound effects player; made on first use, when the scene's resources exist.</summary>
    public AudioManager Audio => audio.Value;

    public IWebOpener WebOpener { get; }

    /// <summary>What the command line asked of the first game.</summary>
    public FirstGameRequest FirstGame { get; }

    /// <summary>The services made for the game from its options; nothing is installed yet.</summary>
    public static GameServices Create(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        CoreServices core = new(SystemClock.Instance, options.DataDir, MainThreadRunner.Factory);
        OnlineServices online = new()
        {
            // The option wins over the environment's setting.
            DatabaseUrl = options.DatabaseUrl ?? Environment.GetEnvironmentVariable(FirebaseManager.DatabaseUrlVariable),

            // The drawn log-in and sign-up forms; a build without them reports that accounts are not available.
            SocialDialogs = AccountForms.Dialogs(),
            SetTimeScale = AccountForms.SetTimeScale,
        };

        // Results are filed online through the sync manager's connection.
        IResultsFiling resultsFiling = new OnlineResultsFiling(new SyncResultsStore(online.Sync));
        return new GameServices(core, online, resultsFiling, new DesktopWebOpener(), new FirstGameRequest(options.Seed));
    }

    /// <summary>The services of <paramref name="host"/>, or null when it has none (scene tests that need none).</summary>
    public static GameServices? For(GameHost? host) =>
        host != null && host.Services.TryGet(out GameServices? services) ? services : null;

    /// <summary>
    /// Makes these the services the facades read until the returned scope ends. Once per run (tests:
    /// once per test).
    /// </summary>
    public IDisposable Install()
    {
        IDisposable core = CoreServices.Install(Core);
        IDisposable online = OnlineServices.Install(Online);
        return new Scopes(online, core);
    }

    /// <summary>How long closing may take in all before the process ends anyway.</summary>
    public static readonly TimeSpan ShutdownLimit = TimeSpan.FromSeconds(2.5);

    /// <summary>
    /// At exit: writes the settings, sends the queued analytics and closes the cloud, waiting for its
    /// sent writes (each one unanswered is logged as lost). Bounded by <see cref="ShutdownLimit"/>,
    /// with the server gone or not.
    /// </summary>
    public void Shutdown()
    {
        DateTime giveUp = DateTime.UtcNow + ShutdownLimit;
        Core.Preferences.Save();
        if (Online.AnalyticsIfMade is AnalyticsSink sink)
        {
            try
            {
                sink.FlushAsync(TimeSpan.FromMilliseconds(400)).Wait(TimeSpan.FromMilliseconds(500));
            }
            catch (AggregateException e)
            {
                Log.Warning("Analytics could not be sent before closing: " + e.InnerException?.Message);
            }
        }

        TimeSpan left = giveUp - DateTime.UtcNow;
        Quillet.Cloud.CloudApp.CloseDefault(left > TimeSpan.Zero ? left : TimeSpan.Zero);
    }

    /// <summary>The first game's seed code the first time it is asked for, then null: later games search their own boards.</summary>
    public string? TakeFirstGameSeed() =>
        Interlocked.Exchange(ref firstGameTaken, 1) == 0 ? FirstGame.Seed : null;

    private sealed class Scopes(params IDisposable[] scopes) : IDisposable
    {
        public void Dispose()
        {
            foreach (IDisposable scope in scopes)
            {
                scope.Dispose();
            }
        }
    }
}
