using System.Text.Json;
using Microsoft.Extensions.Options;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Server;

/// <summary>
/// The server's results: runs <see cref="ResultsJob"/> at start and then every "Cloud:Results:IntervalMinutes",
/// as the service, over the server's own store. The top-placement percentile is the one the game is told
/// ("TopPlacementPercentageThreshold" of the production remote settings), read at each run.
/// </summary>
public sealed class ResultsService : BackgroundService
{
    private readonly ResultsJobOptions settings;
    private readonly CloudStoreHost host;
    private readonly string remoteSettingsFile;

    public ResultsService(CloudStoreHost host, IOptions<ResultsJobOptions> options, IOptions<RemoteSettingsOptions> remote, IServiceProvider services, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
        settings = options.Value;
        remoteSettingsFile = Path.Combine(ServerDataFolder.Combine(services, remote.Value.Folder), "production.json");
        // A trusting view of the store: the job is the service. Never disposed, since the host owns the store.
        CloudDatabase database = ServiceJobDatabase.Over(host.Store);
        Job = new ResultsJob(() => database, settings, clock, Threshold);
    }

    public ResultsJob Job { get; }

    protected override Task ExecuteAsync(CancellationToken stoppingToken) =>
        settings.Enabled
            ? PeriodicJob.RunAsync(host, "results", "Results job", settings.IntervalMinutes, () => Job.RunOnceAsync(), stoppingToken)
            : Task.CompletedTask;

    private int Threshold()
    {
        try
        {
            if (File.Exists(remoteSettingsFile))
            {
                using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(remoteSettingsFile));
                if (document.RootElement.ValueKind == JsonValueKind.Object
                    && document.RootElement.TryGetProperty("TopPlacementPercentageThreshold", out JsonElement value)
                    && value.TryGetInt32(out int percent))
                {
                    return percent;
                }
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning("Results job: remote settings unreadable, using the default threshold: " + e.Message);
        }

        return settings.TopPlacementPercentageThreshold;
    }
}
