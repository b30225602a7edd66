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

    // A period is settled by one write planned from the latest tree, the marker in it: the write commits
    // once, whichever node runs it first, and a crash leaves either all of it or none.
    private async Task SettleDayAsync(string day)
    {
        int players = 0;
        bool settled = await host.Store.UpdateWhenAsync(tree =>
        {
            string[] marker = [SettledFolder, "daily", day];
            if (TreeValue.At(tree, marker) != null)
            {
                return null;
            }

            List<(string Player, int Placement)> ranking = Rank(TreeValue.At(tree, ["daily", "scores", day]) as TreeMap, node => Child(node, "score"));
            List<KeyValuePair<string[], object?>> changes = [];
            foreach ((string player, int placement) in ranking)
            {
                string[] folder = FolderOf(tree, player);
                string[] bestPath = CloudPath.Concat(folder, ["stats", "top_daily_ranking"]);
                long best = Best(TreeValue.At(tree, bestPath) as long?, placement);
                changes.Add(new(bestPath, best));
                if (placement == 1)
                {
                    string[] wins = ["daily", "wins", player];
                    changes.Add(new(wins, ((TreeValue.At(tree, wins) as long?) ?? 0) + 1));
                }

                if (placement <= settings.TopPlacers)
                {
                    TreeMap? entry = TreeValue.Normalize(new Dictionary<string, object> { ["name"] = NameOf(tree, player, folder, day), ["user_id"] = player, ["best_placement"] = best }) as TreeMap;
                    changes.Add(new(["leaderboard", "daily_top_placers", day, player], entry));
                }
            }

            changes.Add(new(marker, true));
            players = ranking.Count;
            return changes;
        }).ConfigureAwait(false);
        if (settled && players > 0)
        {
            Log.InfoFormat("Results job: settled day {0} with {1} players", day, players);
        }
    }

    private Task SettleWeekAsync(string week) => host.Store.UpdateWhenAsync(tree =>
    {
        string[] marker = [SettledFolder, "weekly", week];
        if (TreeValue.At(tree, marker) != null)
        {
            return null;
        }

        List<KeyValuePair<string[], object?>> changes = [];
        foreach ((string player, int placement) in Rank(TreeValue.At(tree, ["leaderboard", "best_scores_weekly", week]) as TreeMap, node => Child(node, "score")))
        {
            string[] bestPath = CloudPath.Concat(FolderOf(tree, player), ["stats", "top_best_score_weekly_ranking"]);
            changes.Add(new(bestPath, Best(TreeValue.At(tree, bestPath) as long?, placement)));
        }

        changes.Add(new(marker, true));
        return changes;
    });

    private static long Best(long? stored, int placement) => stored is long s && s > 0 ? Math.Min(s, placement) : placement;

    // Accounts live under "users", guests under "guests"; a player with neither is counted as an account.
    private static string[] FolderOf(object? tree, string player) =>
        TreeValue.At(tree, ["users", player]) == null && TreeValue.At(tree, ["guests", player]) != null ? ["guests", player] : ["users", player];

    private static string NameOf(object? tree, string player, string[] folder, string day) =>
        TreeValue.At(tree, ["leaderboard", "daily_scores", day, player, "name"]) as string
        ?? TreeValue.At(tree, CloudPath.Concat(folder, ["user_name"])) as string
        ?? "Guest";
}
