using System.Security.Cryptography;

namespace Quillet.Core;

/// <summary>
/// The rules layer's services for one run: the clock, the data folder, the stored settings, the global game state, the
/// generator of guest names and short IDs, and how the main-thread runner is made. The game's
/// composition root builds one and installs it; <see cref="Clock"/>, <see cref="DataPaths"/>,
/// <see cref="GlobalGameState"/> and <see cref="MainThreadQueue"/> are facades that read it.
/// </summary>
public sealed class CoreServices
{
    private static CoreServices? installed;

    /// <param name="namesSeed">Seeds <see cref="Names"/>; by default the operating system's random numbers.</param>
    public CoreServices(IClock? clock = null, string? dataFolder = null, Func<bool, object?>? mainThreadRunnerFactory = null, int? namesSeed = null)
    {
        Names = new GameRandom(namesSeed ?? RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue));
        Clock = clock ?? SystemClock.Instance;
        DataFolder = string.IsNullOrWhiteSpace(dataFolder) ? null : Path.GetFullPath(dataFolder);
        MainThreadRunnerFactory = mainThreadRunnerFactory;
        Preferences = new PreferenceStore(() => DataPaths.FolderOf(this));
    }

    /// <summary>The services installed for this process; defaults (system clock, usual data folder) until one is.</summary>
    public static CoreServices Current => Volatile.Read(ref installed) ?? Fallback.Instance;

    public IClock Clock { get; }

    /// <summary>A data folder chosen for this run (the --data-dir option); null uses the environment's.</summary>
    public string? DataFolder { get; }

    /// <summary>The stored settings, written in the background.</summary>
    public PreferenceStore Preferences { get; }

    /// <summary>The user, login flags and the game handed from scene to scene.</summary>
    public GameState State { get; } = new();

    /// <summary>
    /// Guest names and short challenge IDs. Boards reseed the shared generator from their seed codes,
    /// so draws from it repeat between players on the same board; these come from a generator of
    /// their own, seeded from the operating system once per run.
    /// </summary>
    public GameRandom Names { get; }

    /// <summary>Makes the engine's persistent main-thread runner; null where no engine runs.</summary>
    public Func<bool, object?>? MainThreadRunnerFactory { get; }

    /// <summary>
    /// Makes <paramref name="services"/> the process's services until the returned scope ends, when the
    /// ones before come back. The composition root calls this once; tests once per test.
    /// </summary>
    public static IDisposable Install(CoreServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        CoreServices? previous = Interlocked.Exchange(ref installed, services);
        return new Scope(() => Interlocked.CompareExchange(ref installed, previous, services));
    }

    private static class Fallback
    {
        public static readonly CoreServices Instance = new();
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
