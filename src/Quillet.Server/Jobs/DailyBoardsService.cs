using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Server;

/// <summary>
/// The server's daily boards: runs <see cref="DailyBoardsJob"/> at start and then every
/// "Cloud:DailyBoards:IntervalMinutes", as the service, over the server's own store. Without a configured
/// secret one is generated into the data folder on first start and kept there (owner-only).
/// </summary>
public sealed class DailyBoardsService : BackgroundService
{
    public const string SecretFileName = "daily-boards.secret";

    private readonly DailyBoardsOptions settings;
    private readonly CloudStoreHost host;
    private readonly Lazy<BoardSolver> solver = new(() => new BoardSolver(DailyBoardPicker.MinWordLength));

    public DailyBoardsService(CloudStoreHost host, IOptions<DailyBoardsOptions> options, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
        settings = options.Value;
        if (string.IsNullOrEmpty(settings.Secret))
        {
            settings.Secret = LoadOrCreateSecret(Path.Combine(host.DataFolder, SecretFileName));
        }

        // A trusting view of the store: the jobs are the service. It is never disposed, since the host owns the store.
        CloudDatabase database = ServiceJobDatabase.Over(host.Store);
        Job = new DailyBoardsJob(() => database, () => solver.Value, settings, clock);
    }

    public DailyBoardsJob Job { get; }

    protected override Task ExecuteAsync(CancellationToken stoppingToken) =>
        settings.Enabled
            ? PeriodicJob.RunAsync(host, "daily-boards", "Daily boards job", settings.IntervalMinutes, () => Job.RunOnceAsync(), stoppingToken)
            : Task.CompletedTask;

    private static string LoadOrCreateSecret(string file)
    {
        if (File.Exists(file))
        {
            string stored = File.ReadAllText(file).Trim();
            if (stored.Length >= 32)
            {
                return stored;
            }
        }

        string generated = Convert.ToBase64String(RandomNumberGenerator.GetBytes(48));
        string temporary = file + ".tmp";
        File.WriteAllText(temporary, generated);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        File.Move(temporary, file, overwrite: true);
        Log.Info("Daily boards job: generated a new board secret in " + file);
        return generated;
    }
}
