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
    private static int started;

    /// <summary>The first run of this process, or null before one started (or when the cloud is a server).</summary>
    public static Task<IReadOnlyList<string>>? FirstRun { get; private set; }

    /// <summary>Starts the job on a worker when <paramref name="app"/> is embedded; later calls do nothing.</summary>
    public static void Start(CloudApp app, ResultsJobOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (app.Options.IsRemote || app.Database.Transport is not EmbeddedTransport embedded || Interlocked.Exchange(ref started, 1) != 0)
        {
            return;
        }

        ResultsJobOptions settings = options ?? new ResultsJobOptions();
        // Never disposed: the app owns the store and closes it.
        CloudDatabase service = ServiceJobDatabase.Over(embedded.Store);
        var job = new ResultsJob(() => service, settings, Clock.Current, () => RemoteConfig.Instance.TopPlacementPercentageThreshold);
        FirstRun = Task.Run(async () => (await RunAsync(job).ConfigureAwait(false)).Settled);
        _ = Task.Run(async () =>
        {
            await FirstRun.ConfigureAwait(false);
            using PeriodicTimer timer = new(TimeSpan.FromMinutes(Math.Max(1, settings.IntervalMinutes)));
            while (await timer.WaitForNextTickAsync().ConfigureAwait(false))
            {
                if (!(await RunAsync(job).ConfigureAwait(false)).StoreOpen)
                {
                    return;
                }
            }
        });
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
