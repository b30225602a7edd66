using Quillet.Core;

namespace Quillet.Cloud;

/// <summary>
/// The service side of the leaderboards. Once a day has ended everywhere (plus a grace), it ranks that
/// day's daily scores (equal scores share a placement): first place adds a daily win, the top placements
/// are listed among the day's top placers, and each player's best daily placement is kept in their stats.
/// Once a week has ended everywhere it ranks the week's best ranked scores into the best weekly placement.
/// Each period is written in one atomic update together with its "settled" marker, so a run stopped at
/// any point and started again counts every period exactly once. It runs wherever a database is open as
/// the service: the server's hosted job, or the game's embedded store.
/// </summary>
public sealed class ResultsJob
{
    public const string SettledFolder = "service_jobs";

    // A day ends last in UTC−12: twelve hours after its UTC end.
    private static readonly TimeSpan LastZoneLag = TimeSpan.FromHours(12);

    private readonly Func<CloudDatabase> database;
    private readonly ResultsJobOptions options;
    private readonly IClock clock;
    private readonly Func<int> threshold;
    private readonly SemaphoreSlim oneRun = new(1, 1);

    /// <param name="database">The service's view of the database, asked for at each run.</param>
    /// <param name="threshold">The live top-placement percentile; the options' value when absent.</param>
    public ResultsJob(Func<CloudDatabase> database, ResultsJobOptions options, IClock clock, Func<int>? threshold = null)
    {
        this.database = database ?? throw new ArgumentNullException(nameof(database));
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        this.threshold = threshold ?? (() => options.TopPlacementPercentageThreshold);
    }

    /// <summary>The last placement counted among the top placers of a day with <paramref name="players"/> players.</summary>
    public static int TopPlacerCutoff(int players, int thresholdPercent)
    {
        int percent = Math.Clamp(thresholdPercent, 0, 100);
        long top = ((long)Math.Max(0, players) * (100 - percent) + 99) / 100;
        return (int)Math.Max(1, top);
    }

    /// <summary>The UTC moment from which the day of <paramref name="utcDate"/> may be settled.</summary>
    public DateTime DaySettlesAt(DateTime utcDate) => utcDate.Date.AddDays(1) + LastZoneLag + Grace;

    /// <summary>The UTC moment from which the week starting on Monday <paramref name="monday"/> may be settled.</summary>
    public DateTime WeekSettlesAt(DateTime monday) => monday.Date.AddDays(7) + LastZoneLag + Grace;

    /// <summary>The day keys and week keys settled by this run.</summary>
    public async Task<IReadOnlyList<string>> RunOnceAsync()
    {
        await oneRun.WaitAsync().ConfigureAwait(false);
        try
        {
            CloudDatabase db = database();
            DateTime now = clock.UtcNow;
            DateTime today = now.Date;
            List<string> settled = [];
            int days = Math.Max(2, options.LookBackDays);
            for (int back = days; back >= 1; back--)
            {
                DateTime day = today.AddDays(-back);
                if (DaySettlesAt(day) <= now && await SettleDayAsync(db, GlobalGameState.GetDayID(day)).ConfigureAwait(false))
                {
                    settled.Add(GlobalGameState.GetDayID(day));
                }
            }

            DateTime thisMonday = today.AddDays(-(((int)today.DayOfWeek + 6) % 7));
            for (int back = (days / 7) + 1; back >= 1; back--)
            {
                DateTime monday = thisMonday.AddDays(-7 * back);
                if (WeekSettlesAt(monday) > now)
                {
                    continue;
                }

                // A week that spans New Year holds two keys (the key takes the calendar year of the date).
                foreach (string week in Enumerable.Range(0, 7).Select(d => GlobalGameState.GetWeekID(monday.AddDays(d))).Distinct())
                {
                    if (await SettleWeekAsync(db, week).ConfigureAwait(false))
                    {
                        settled.Add(week);
                    }
                }
            }

            return settled;
        }
        finally
        {
            oneRun.Release();
        }
    }

    /// <summary>Settles one day unless it is settled; true when this call settled it.</summary>
    public async Task<bool> SettleDayAsync(CloudDatabase db, string day)
    {
        ArgumentNullException.ThrowIfNull(db);
        string marker = SettledFolder + "/daily/" + day;
        if ((await db.GetReference(marker).GetValueAsync().ConfigureAwait(false)).Exists)
        {
            return false;
        }

        List<(string Player, int Placement)> ranking = Rank(await db.GetReference("daily/scores/" + day).GetValueAsync().ConfigureAwait(false));
        int cutoff = TopPlacerCutoff(ranking.Count, threshold());
        DataSnapshot names = await db.GetReference("leaderboard/daily_scores/" + day).GetValueAsync().ConfigureAwait(false);
        Dictionary<string, object> update = new(StringComparer.Ordinal);
        foreach ((string player, int placement) in ranking)
        {
            PlayerFolder folder = await FolderOfAsync(db, player).ConfigureAwait(false);
            long best = Best(folder.Stats.Child("top_daily_ranking").Value as long?, placement);
            if (folder.Path != null)
            {
                update[folder.Path + "/stats/top_daily_ranking"] = best;
            }

            if (placement == 1)
            {
                DataSnapshot wins = await db.GetReference("daily/wins/" + player).GetValueAsync().ConfigureAwait(false);
                update["daily/wins/" + player] = ((wins.Value as long?) ?? 0) + 1;
            }

            if (placement <= cutoff)
            {
                string name = names.Child(player).Child("name").Value as string ?? folder.Name ?? "Guest";
                update["leaderboard/daily_top_placers/" + day + "/" + player] = new Dictionary<string, object>
                {
                    ["name"] = name,
                    ["user_id"] = player,
                    ["best_placement"] = best,
                };
            }
        }

        update[marker] = true;
        await db.RootReference.UpdateChildrenAsync(update).ConfigureAwait(false);
        if (ranking.Count > 0)
        {
            Log.InfoFormat("Results job: settled day {0} with {1} players, {2} placed at the top", day, ranking.Count, ranking.Count(r => r.Placement <= cutoff));
        }

        return true;
    }

    /// <summary>Settles one week key unless it is settled; true when this call settled it.</summary>
    public async Task<bool> SettleWeekAsync(CloudDatabase db, string week)
    {
        ArgumentNullException.ThrowIfNull(db);
        string marker = SettledFolder + "/weekly/" + week;
        if ((await db.GetReference(marker).GetValueAsync().ConfigureAwait(false)).Exists)
        {
            return false;
        }

        List<(string Player, int Placement)> ranking = Rank(await db.GetReference("leaderboard/best_scores_weekly/" + week).GetValueAsync().ConfigureAwait(false));
        Dictionary<string, object> update = new(StringComparer.Ordinal);
        foreach ((string player, int placement) in ranking)
        {
            PlayerFolder folder = await FolderOfAsync(db, player).ConfigureAwait(false);
            if (folder.Path != null)
            {
                update[folder.Path + "/stats/top_best_score_weekly_ranking"] = Best(folder.Stats.Child("top_best_score_weekly_ranking").Value as long?, placement);
            }
        }

        update[marker] = true;
        await db.RootReference.UpdateChildrenAsync(update).ConfigureAwait(false);
        if (ranking.Count > 0)
        {
            Log.InfoFormat("Results job: settled week {0} with {1} players", week, ranking.Count);
        }

        return true;
    }

    private TimeSpan Grace => TimeSpan.FromHours(Math.Max(0, options.GraceHours));

    // Best score first; equal scores share the placement of the first of them.
    private static List<(string Player, int Placement)> Rank(DataSnapshot entries)
    {
        List<(string Player, long Score)> scored = [];
        foreach (DataSnapshot entry in entries.Children)
        {
            if (entry.Key != null && entry.Child("score").Value is long score)
            {
                scored.Add((entry.Key, score));
            }
        }

        scored.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : string.CompareOrdinal(a.Player, b.Player));
        List<(string, int)> placed = new(scored.Count);
        for (int i = 0; i < scored.Count; i++)
        {
            int placement = i > 0 && scored[i].Score == scored[i - 1].Score ? placed[i - 1].Item2 : i + 1;
            placed.Add((scored[i].Player, placement));
        }

        return placed;
    }

    private static long Best(long? stored, int placement) => stored is long s && s > 0 ? Math.Min(s, placement) : placement;

    // Accounts live under "users", guests under "guests"; a player with neither gets no folder written.
    private static async Task<PlayerFolder> FolderOfAsync(CloudDatabase db, string player)
    {
        foreach (string top in (string[])["users", "guests"])
        {
            string path = top + "/" + player;
            // One child is enough to know the folder exists, without reading its history.
            if ((await db.GetReference(path).OrderByKey().LimitToLast(1).GetValueAsync().ConfigureAwait(false)).Exists)
            {
                DataSnapshot stats = await db.GetReference(path + "/stats").GetValueAsync().ConfigureAwait(false);
                DataSnapshot name = await db.GetReference(path + "/user_name").GetValueAsync().ConfigureAwait(false);
                return new PlayerFolder(path, stats, name.Value as string);
            }
        }

        return new PlayerFolder(null, new DataSnapshot(player, null, QueryShape.Plain), null);
    }

    private readonly record struct PlayerFolder(string? Path, DataSnapshot Stats, string? Name);
}
