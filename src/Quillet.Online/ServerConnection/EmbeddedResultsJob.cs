using System.Runtime.CompilerServices;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>
/// On the embedded store there is no server to settle the finished days and weeks, so the game runs the
/// same results job in process, as the service (a view of the store that the player's session does not
/// share): once when the store opens, then every few minutes while the game runs.
/// </summary>
public static class EmbeddedResultsJob
{
    // One job per open store, however often the connection is made again.
    private static readonly ConditionalWeakTable<TreeStore, Task<IReadOnlyList<string>>> Running = [];

    /// <summary>The first run of the newest job started, or null before one started (or when the cloud is a server).</summary>
    public static Task<IReadOnlyList<string>>? FirstRun { get; private set; }

    /// <summary>
    /// Starts the job on a worker when <paramref name="app"/> is embedded and returns its first run; later
    /// calls for the same store return that run again. Null when the cloud is a server.
    /// </summary>
    public static Task<IReadOnlyList<string>>? Start(CloudApp app) => Start(app, new ResultsJobOptions());

    /// <summary>As <see cref="Start(CloudApp)"/>, with the job's settings.</summary>
    public static Task<IReadOnlyList<string>>? Start(CloudApp app, ResultsJobOptions options)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(options);
        if (app.Options.IsRemote || app.Database.Transport is not EmbeddedTransport embedded)
        {
            return null;
        }

        lock (Running)
        {
            if (Running.TryGetValue(embedded.Store, out Task<IReadOnlyList<string>>? already))
            {
                return already;
            }

            // The embedded service session: never the player's.
            FirstRun = Begin(app.OpenServiceDatabase(), options);
            Running.Add(embedded.Store, FirstRun);
            return FirstRun;
        }
    }

    // The view is never disposed: it runs as long as the store, which the app closes.
    private static Task<IReadOnlyList<string>> Begin(CloudDatabase service, ResultsJobOptions settings)
    {
        var job = new ResultsJob(() => service, settings, Clock.Current, () => RemoteConfig.Instance.TopPlacementPercentageThreshold);
        Task<IReadOnlyList<string>> first = Task.Run(async () => (await RunAsync(job).ConfigureAwait(false)).Settled);
        _ = Task.Run(async () =>
        {
            await first.ConfigureAwait(false);
            using PeriodicTimer timer = new(TimeSpan.FromMinutes(Math.Max(1, settings.IntervalMinutes)));
            while (await timer.WaitForNextTickAsync().ConfigureAwait(false))
            {
                if (!(await RunAsync(job).ConfigureAwait(false)).StoreOpen)
                {
                    return;
                }
            }
        });
        return first;
    }

    private static async Task<(IReadOnlyList<string> Settled, bool StoreOpen)> RunAsync(ResultsJob job)
    {
        try
        {
            return (await job.RunOnceAsync().ConfigureAwait(false), true);
        }
        catch (ObjectDisposedException)
        {
            // The game closed its store: nothing more to settle in this run.
            return ([], false);
        }
        catch (CloudException failure)
        {
            Log.Error("Results job: " + failure.Message);
            return ([], true);
        }
    }
}
