/*
 * Stores leaderboard entries by board, then period, then player ID, and reads them back as display
 * rows. The public score readers differ only in the weekly flag they give to GetRanked and GetOwn,
 * which selects board, period ID and list length. GetRanked reads the top entries and calls GetOwn
 * for the player's row when it is not among them. A daily post overwrites the player's entry, a
 * weekly post goes through a transaction, and completions are handled on the main thread.
 */
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>The three public leaderboards: daily scores, this month's top placers, weekly best scores.</summary>
public static class FirebaseLeaderboardHelpers
{
    /// <summary>
    /// These three names are part of the stored paths; changing one makes the entries already saved
    /// under the old name unreachable from here.
    /// </summary>
    public const string DAILY_SCORES = "daily_scores";
    public const string DAILY_TOP_PLACERS = "daily_top_placers";
    public const string BEST_SCORES_WEEKLY = "best_scores_weekly";
    /// <summary>
    /// The longest month has 31 days, so the last 31 day keys always reach back to the first of the
    /// current month. Earlier days can be among them, which is why TopPlacers is also given the
    /// month.
    /// </summary>
    public const int TopPlacerDays = 31;
    public const int DeletedPeriods = 10;

    /// <summary>
    /// Callers run this inside the work they pass to StoreAccess.Start, so the path is built there
    /// and not in the calling method.
    /// </summary>
    private static DatabaseReference Board(string board, string period) =>
        StoreAccess.Ref(FirebaseManager.TOP_LEVEL_LEADERBOARD_FOLDER, board, period);

    /// <summary>The day's best daily-challenge scores, best first, with the player's own row appended when needed.</summary>
    public static void GetTopDailyChallengers(int offset, Action<bool, List<LeaderboardItemData>?>? callback) =>
        GetRanked(weekly: false, offset, callback);

    /// <summary>The week's best ranked scores, best first, with the player's own row appended when needed.</summary>
    public static void GetWeeklyBestScores(int offset, Action<bool, List<LeaderboardItemData>?>? callback) =>
        GetRanked(weekly: true, offset, callback);

    /// <summary>
    /// Offset 0 is the current period and negative values go back in time, -1 being the previous
    /// one; the weekly methods count weeks in the same way.
    /// </summary>
    public static void GetUserTopDailyScore(string? userID, int offset, Action<bool, LeaderboardItemData?>? callback) =>
        GetOwn(weekly: false, userID, offset, callback);

    public static void GetUserWeeklyTopScore(string? userID, int offset, Action<bool, LeaderboardItemData?>? callback) =>
        GetOwn(weekly: true, userID, offset, callback);

    /// <summary>Replaces the player's daily entry for today; always reports true on the main thread.</summary>
    public static void PostDailyScoreToLeaderboard(int score, int wordCount, SyncManager.CallbackDelegate? callback)
    {
        // Name and numbers are copied into the entry now, so later changes to the game state do
        // not alter what is written.
        var entry = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["name"] = GlobalGameState.userName ?? string.Empty,
            ["score"] = (long)score,
            ["word_count"] = (long)wordCount,
        };
        // The placement is left out when no stats are loaded. Since the write replaces the whole
        // entry, a placement stored earlier today is then gone too.
        if (GlobalGameState.userStats is UserStats stats)
        {
            entry["best_placement"] = (long)stats.topDailyRanking;
        }

        string? playerID = GlobalGameState.userID;
        Task write = StoreAccess.Start(() => Board(DAILY_SCORES, GlobalGameState.GetDayID(0)).Child(StoreAccess.CheckedKey(playerID)).SetValueAsync(entry));
        StoreAccess.OnMain(write, t =>
        {
            StoreAccess.LogError(t);
            callback?.Invoke(true);
        });
    }

    /// <summary>Raises the player's weekly best score by transaction when the new score is higher.</summary>
    public static void PostBestScoreToLeaderboard(string boardSeed, int score, int wordCount, SyncManager.CallbackDelegate? callback)
    {
        // Name, placement and player ID are read together before the transaction, so its update
        // function does not depend on a game state that may change while it runs.
        string? name = GlobalGameState.userName;
        int? placement = GlobalGameState.userStats?.topBestScoreWeeklyRanking;
        string? playerID = GlobalGameState.userID;
        Task<DataSnapshot> post = StoreAccess.Start(() =>
            Board(BEST_SCORES_WEEKLY, GlobalGameState.GetWeekID(0)).Child(StoreAccess.CheckedKey(playerID)).RunTransaction(data =>
            {
                object? next = TransactionRules.WeeklyBest(data.Value, name, score, wordCount, boardSeed, placement);
                // Null is the rule's sign that the stored entry should stay, so the transaction is
                // aborted.
                if (next == null)
                {
                    return TransactionResult.Abort();
                }

                data.Value = next;
                return TransactionResult.Success(data);
            }));
        StoreAccess.OnMain(post, t =>
        {
            StoreAccess.LogError(t);
            callback?.Invoke(StoreAccess.Completed(t));
        });
    }

    /// <summary>Players ranked by the days this month on which they placed at the top.</summary>
    public static void GetTopDailyWinners(Action<bool, List<LeaderboardItemData>?>? callback)
    {
        // Taking the last keys gives the newest days only while day IDs sort by date as text.
        Task<DataSnapshot> read = StoreAccess.Start(() =>
            StoreAccess.Ref(FirebaseManager.TOP_LEVEL_LEADERBOARD_FOLDER, DAILY_TOP_PLACERS).OrderByKey().LimitToLast(TopPlacerDays).GetValueAsync());
        StoreAccess.OnMain(read, t =>
        {
            if (!StoreAccess.Completed(t))
            {
                StoreAccess.LogError(t);
                callback?.Invoke(false, null);
                return;
            }

            var days = t.Result.Children.Select(d => new KeyValuePair<string, object?>(d.Key!, d.Value)).ToList();
            if (days.Count == 0)
            {
                // An empty board reports false with an empty list and a failed read false with
                // null, so a caller can tell them apart. GetRanked does the same.
                callback?.Invoke(false, []);
                return;
            }

            callback?.Invoke(true, LeaderboardRows.TopPlacers(days, Clock.Current.Now.Month));
        });
    }

    /// <summary>Starts removing the player's entries of the current and previous nine days and weeks.</summary>
    public static void DeleteLeaderboardEntries(string? userID)
    {
        // Runs over offsets 0 to -9. With the two removals per day below, one call starts 30
        // independent removals; none waits for another, and the caller is not told when they
        // finish.
        for (int week = 0; week > -DeletedPeriods; week--)
        {
            // The ID is stored in a variable of the loop body because the lambdas may run later;
            // they would otherwise share the loop counter and see its changed value.
            string weekID = GlobalGameState.GetWeekID(week);
            Remove(() => Board(BEST_SCORES_WEEKLY, weekID).Child(StoreAccess.CheckedKey(userID)), () =>
                Log.InfoFormat("Weekly scores for {0} deleted from leaderboards!", userID));
        }

        for (int day = 0; day > -DeletedPeriods; day--)
        {
            string dayID = GlobalGameState.GetDayID(day);
            Remove(() => Board(DAILY_SCORES, dayID).Child(StoreAccess.CheckedKey(userID)), () =>
                Log.InfoFormat("Daily score for {0} at day {1} deleted from leaderboards!", userID, dayID));
            Remove(() => Board(DAILY_TOP_PLACERS, dayID).Child(StoreAccess.CheckedKey(userID)), () =>
                Log.InfoFormat("Top placing for {0} at day {1} deleted from leaderboards!", userID, dayID));
        }
    }

    /// <summary>
    /// The node comes as a function so that building the path and checking the key happen inside
    /// Start, together with the removal itself.
    /// </summary>
    private static void Remove(Func<DatabaseReference> node, Action logDone)
    {
        Task removal = StoreAccess.Start(() => node().RemoveValueAsync());
        StoreAccess.OnMain(removal, t =>
        {
            if (StoreAccess.Completed(t))
            {
                logDone();
            }
            else
            {
                StoreAccess.LogError(t);
            }
        });
    }

    private static void GetRanked(bool weekly, int offset, Action<bool, List<LeaderboardItemData>?>? callback)
    {
        // Captured now, so a login change during the read does not mix players.
        string? ownID = GlobalGameState.userID;
        string period = weekly ? GlobalGameState.GetWeekID(offset) : GlobalGameState.GetDayID(offset);
        int limit = weekly ? LeaderboardSettings.LeaderboardsTopScoreListLength : LeaderboardSettings.LeaderboardsDailyListLength;
        // Scores sort ascending, so the last entries are the best ones; Ranked later turns them
        // into rows.
        Task<DataSnapshot> read = StoreAccess.Start(() =>
            Board(weekly ? BEST_SCORES_WEEKLY : DAILY_SCORES, period).OrderByChild("score").LimitToLast(limit).GetValueAsync());
        StoreAccess.OnMain(read, t =>
        {
            if (!StoreAccess.Completed(t))
            {
                string? error = StoreAccess.ErrorText(t);
                // Without an error text nothing is logged, but the caller is still told of the
                // failure.
                if (error != null)
                {
                    Log.Error(weekly ? error : "Could not fetch top daily challengers. " + error);
                }

                callback?.Invoke(false, null);
                return;
            }

            var entries = t.Result.Children.Select(e => new KeyValuePair<string, object?>(e.Key!, e.Value)).ToList();
            if (entries.Count == 0)
            {
                callback?.Invoke(false, []);
                return;
            }

            Log.InfoFormat(weekly ? "Found {0} scores in given timeframe." : "Found {0} daily challengers for today.", entries.Count);
            List<LeaderboardItemData> rows = LeaderboardRows.Ranked(entries, weekly, ownID, out bool ownFound);
            // A second read is needed only for a signed-in player outside the top entries. With a
            // limit of 50, say, the player in place 70 is fetched separately and becomes row 51.
            if (ownFound || string.IsNullOrEmpty(ownID))
            {
                callback?.Invoke(true, rows);
                return;
            }

            // The same offset is passed on so that the extra row comes from the same period as the
            // list.
            GetOwn(weekly, ownID, offset, (found, own) =>
            {
                if (found && own != null)
                {
                    rows.Add(own);
                }

                // The list is valid without the player's own row, so a player with no entry still
                // gets a success.
                callback?.Invoke(true, rows);
            });
        });
    }

    private static void GetOwn(bool weekly, string? userID, int offset, Action<bool, LeaderboardItemData?>? callback)
    {
        string period = weekly ? GlobalGameState.GetWeekID(offset) : GlobalGameState.GetDayID(offset);
        Task<DataSnapshot> read = StoreAccess.Start(() =>
            Board(weekly ? BEST_SCORES_WEEKLY : DAILY_SCORES, period).Child(StoreAccess.CheckedKey(userID)).GetValueAsync());
        StoreAccess.OnMain(read, t =>
        {
            // Reading a node that does not exist also completes, only without children, so
            // completion alone does not prove that there is an entry.
            if (StoreAccess.Completed(t) && t.Result.HasChildren)
            {
                // Daily entries carry a placement and weekly ones a board seed, hence the opposite
                // flags.
                callback?.Invoke(true, LeaderboardRows.Row(t.Result.Key!, t.Result.Value, readPlacement: !weekly, readSeed: weekly));
                return;
            }

            StoreAccess.LogError(t);
            Log.InfoFormat(weekly ? "Score for {0} not found among top weekly scores." : "Score for {0} not found among top daily scores.", userID);
            callback?.Invoke(false, null);
        });
    }
}
