using Microsoft.Extensions.Options;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Server;

/// <summary>
/// The service side of the leaderboards. Once a day is over it ranks that day's daily scores (equal
/// scores share a placement): first place adds a daily win, the top placements are listed among the
/// day's top placers, and each player's best daily placement is kept in their stats. Once a week is over
/// it ranks the week's best scores the same way into the best weekly placement. Each period is settled once.
/// </summary>
public sealed class ResultsJob(CloudStoreHost host, IOptions<ResultsJobOptions> options, IClock clock) : BackgroundService
{
    private const string SettledFolder = "service_jobs";

    private readonly ResultsJobOptions settings = options.Value;

    /// <summary>Settles every finished, unsettled day and week in the look-back window.</summary>
    public async Task RunOnceAsync()
    {
        DateTime today = clock.Now.Date;
        for (int back = Math.Max(1, settings.LookBack); back >= 1; back--)
        {
            await SettleDayAsync(PeriodKeys.Day(today.AddDays(-back))).ConfigureAwait(false);
            await SettleWeekAsync(PeriodKeys.Week(today.AddDays(-7 * back))).ConfigureAwait(false);
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (!settings.Enabled)
        {
            return;
        }

        using PeriodicTimer timer = new(TimeSpan.FromMinutes(Math.Max(1, settings.IntervalMinutes)));
        do
        {
            try
            {
                await RunOnceAsync().ConfigureAwait(false);
            }
            catch (CloudException failure)
            {
                Log.Error("Results job: " + failure.Message);
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
    }

    private static List<(string Player, int Placement)> Rank(TreeMap? entries, Func<object, long?> score)
    {
        List<(string Player, long Score)> scored = [];
        foreach (KeyValuePair<string, object> entry in entries ?? Enumerable.Empty<KeyValuePair<string, object>>())
        {
            if (score(entry.Value) is long value)
            {
                scored.Add((entry.Key, value));
            }
        }

        scored.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : string.CompareOrdinal(a.Player, b.Player));
        List<(string, int)> placed = [];
        for (int i = 0; i < scored.Count; i++)
        {
            int placement = i > 0 && scored[i].Score == scored[i - 1].Score ? placed[i - 1].Item2 : i + 1;
            placed.Add((scored[i].Player, placement));
        }

        return placed;
    }

    private static long? Child(object? node, string key) => TreeValue.At(node, [key]) as long?;

    private async Task SettleDayAsync(string day)
    {
        string[] marker = [SettledFolder, "daily", day];
        if (host.Store.Read(marker) != null)
        {
            return;
        }

        List<(string Player, int Placement)> ranking = Rank(host.Store.Read(["daily", "scores", day]) as TreeMap, node => Child(node, "score"));
        foreach ((string player, int placement) in ranking)
        {
            string[] folder = FolderOf(player);
            string[] bestPath = CloudPath.Concat(folder, ["stats", "top_daily_ranking"]);
            long best = Best(host.Store.Read(bestPath) as long?, placement);
            await host.Store.SetAsync(bestPath, best).ConfigureAwait(false);
            if (placement == 1)
            {
                string[] wins = ["daily", "wins", player];
                await host.Store.SetAsync(wins, ((host.Store.Read(wins) as long?) ?? 0) + 1).ConfigureAwait(false);
            }

            if (placement <= settings.TopPlacers)
            {
                TreeMap? entry = TreeValue.Normalize(new Dictionary<string, object> { ["name"] = NameOf(player, folder, day), ["user_id"] = player, ["best_placement"] = best }) as TreeMap;
                await host.Store.SetAsync(["leaderboard", "daily_top_placers", day, player], entry).ConfigureAwait(false);
            }
        }

        await host.Store.SetAsync(marker, true).ConfigureAwait(false);
        if (ranking.Count > 0)
        {
            Log.InfoFormat("Results job: settled day {0} with {1} players", day, ranking.Count);
        }
    }

    private async Task SettleWeekAsync(string week)
    {
        string[] marker = [SettledFolder, "weekly", week];
        if (host.Store.Read(marker) != null)
        {
            return;
        }

        List<(string Player, int Placement)> ranking = Rank(host.Store.Read(["leaderboard", "best_scores_weekly", week]) as TreeMap, node => Child(node, "score"));
        foreach ((string player, int placement) in ranking)
        {
            string[] bestPath = CloudPath.Concat(FolderOf(player), ["stats", "top_best_score_weekly_ranking"]);
            await host.Store.SetAsync(bestPath, Best(host.Store.Read(bestPath) as long?, placement)).ConfigureAwait(false);
        }

        await host.Store.SetAsync(marker, true).ConfigureAwait(false);
    }

    private static long Best(long? stored, int placement) => stored is long s && s > 0 ? Math.Min(s, placement) : placement;

    // Accounts live under "users", guests under "guests"; a player with neither is counted as an account.
    private string[] FolderOf(string player) =>
        host.Store.Read(["users", player]) == null && host.Store.Read(["guests", player]) != null ? ["guests", player] : ["users", player];

    private string NameOf(string player, string[] folder, string day) =>
        host.Store.Read(["leaderboard", "daily_scores", day, player, "name"]) as string
        ?? host.Store.Read(CloudPath.Concat(folder, ["user_name"])) as string
        ?? "Guest";
}
