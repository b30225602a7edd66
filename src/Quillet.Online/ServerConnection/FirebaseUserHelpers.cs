/*
 * Reads and writes a player's small database records: the values under the current player's
 * "stats" node, and the "user_name" entry, whose presence in the guest folder also marks an ID as
 * a guest. Requests build their reference inside StoreAccess.Start and pass the task to
 * StoreAccess.OnMain, whose continuation looks at StoreAccess.Completed before it touches the
 * result and then answers through an optional callback. The statistics methods take folder and ID
 * from FirebaseManager and GlobalGameState, while the name lookups take the ID from their caller.
 */
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>The small per-player records: statistics, display names, and whether an ID is a guest.</summary>
public static class FirebaseUserHelpers
{
    /// <summary>
    /// ConstructStats matches these strings against stored child keys, so changing one leaves
    /// values already saved under the old key unread.
    /// </summary>
    public static readonly string ACCOUNT_BANNED = "account_banned";
    public static readonly string STAT_TOTAL_GAMES = "total_games";
    public static readonly string STAT_TOP_DAILY_RANKING = "top_daily_ranking";
    public static readonly string STAT_TOP_BEST_SCORE_RANKING = "top_best_score_weekly_ranking";

    /// <summary>The current player's statistics node.</summary>
    private static DatabaseReference StatsNode() =>
        StoreAccess.Ref(FirebaseManager.GetUserFolder(), GlobalGameState.userID, "stats");

    /// <summary>
    /// On false the second argument tells the cases apart: null when the read failed, an empty
    /// UserStats when the node does not exist.
    /// </summary>
    public static void GetStats(Action<bool, UserStats?>? callback)
    {
        // Folder and ID are taken once, so the log message below names the node that was read even
        // if the player changes before the answer comes.
        string? playerID = GlobalGameState.userID;
        string folder = FirebaseManager.GetUserFolder();
        Task<DataSnapshot> read = StoreAccess.Start(() => StoreAccess.Ref(folder, playerID, "stats").GetValueAsync());
        StoreAccess.OnMain(read, t =>
        {
            if (!StoreAccess.Completed(t))
            {
                StoreAccess.LogError(t);
                callback?.Invoke(false, null);
                return;
            }

            if (!t.Result.Exists)
            {
                // A player who has not finished a game yet has no stats: usual, not a fault.
                Log.InfoFormat("User stats could not be found for user {0} in {1}.", playerID, folder);
                callback?.Invoke(false, new UserStats());
                return;
            }

            // A node without children gives null here, which the callback receives as false and
            // null, just like a failed read.
            UserStats? stats = ConstructStats(t.Result.Children);
            callback?.Invoke(stats != null, stats);
        });
    }

    /// <summary>Statistics from the children of "stats"; none when there are no children.</summary>
    public static UserStats? ConstructStats(IEnumerable<DataSnapshot> snapshots)
    {
        Log.Info("Constructing user stats.");
        var stats = new UserStats();
        bool seen = false;
        foreach (DataSnapshot child in snapshots)
        {
            // Any child counts, even one with an unknown key, so such a node yields default
            // statistics and not null.
            seen = true;
            string? key = child.Key;
            if (key == ACCOUNT_BANNED)
            {
                // Only the number 1 sets the flag; 0 or 2 leaves it false.
                stats.accountBanned = DatabaseValues.ToInt(child.Value) == 1;
            }
            else if (key == STAT_TOTAL_GAMES)
            {
                stats.gamesPlayed = DatabaseValues.ToInt(child.Value);
            }
            else if (key == STAT_TOP_DAILY_RANKING)
            {
                stats.topDailyRanking = DatabaseValues.ToInt(child.Value, UserStats.NoRanking);
            }
            else if (key == STAT_TOP_BEST_SCORE_RANKING)
            {
                stats.topBestScoreWeeklyRanking = DatabaseValues.ToInt(child.Value, UserStats.NoRanking);
            }
        }

        return seen ? stats : null;
    }

    /// <summary>Adds one to an integer statistic by transaction (an absent one becomes 1).</summary>
    public static void IncrementStat(string statName, SyncManager.CallbackDelegate? callback)
    {
        // The new value is computed from the data the transaction hands in, not from an earlier
        // read, so increments made at the same time are not lost. The key is checked inside the
        // lambda, so an exception from the check arises within StoreAccess.Start.
        Task<DataSnapshot> increment = StoreAccess.Start(() => StatsNode().Child(StoreAccess.CheckedKey(statName)).RunTransaction(data =>
        {
            data.Value = TransactionRules.Increment(data.Value);
            return TransactionResult.Success(data);
        }));
        StoreAccess.OnMain(increment, t =>
        {
            StoreAccess.LogError(t);
            callback?.Invoke(StoreAccess.Completed(t));
        });
    }

    /// <summary>
    /// The default arrives together with false, so a caller must look at the value too: for an
    /// absent statistic with default 0 the answer is (false, 0), for a failed read (false, null).
    /// </summary>
    public static void GetStat(string statName, object? defaultValue, Action<bool, object?>? callback)
    {
        Task<DataSnapshot> read = StoreAccess.Start(() => StatsNode().Child(StoreAccess.CheckedKey(statName)).GetValueAsync());
        StoreAccess.OnMain(read, t =>
        {
            if (!StoreAccess.Completed(t))
            {
                StoreAccess.LogError(t);
                callback?.Invoke(false, null);
            }
            else if (t.Result.Exists)
            {
                callback?.Invoke(true, t.Result.Value);
            }
            else
            {
                callback?.Invoke(false, defaultValue);
            }
        });
    }

    /// <summary>
    /// Overwrites whatever is stored; a counter that several writers raise belongs in
    /// IncrementStat.
    /// </summary>
    public static void SetStat(string statName, object? value, SyncManager.CallbackDelegate? callback)
    {
        Task write = StoreAccess.Start(() => StatsNode().Child(StoreAccess.CheckedKey(statName)).SetValueAsync(value));
        StoreAccess.OnMain(write, t =>
        {
            StoreAccess.LogError(t);
            callback?.Invoke(StoreAccess.Completed(t));
        });
    }

    /// <summary>A player's display name: the guest folder first when asked, then the account folder.</summary>
    public static void GetNameFromUserID(string? userID, SyncManager.CallbackStringDelegate? callback, bool checkGuestAccountAsWell)
    {
        string folder = checkGuestAccountAsWell ? FirebaseManager.TOP_LEVEL_GUESTS_FOLDER : FirebaseManager.TOP_LEVEL_USERS_FOLDER;
        Task<DataSnapshot> read = StoreAccess.Start(() => StoreAccess.Ref(folder, userID, "user_name").GetValueAsync());
        StoreAccess.OnMain(read, t =>
        {
            if (StoreAccess.Completed(t) && t.Result.Exists)
            {
                object? name = t.Result.Value;
                // A name not stored as text is converted without regard to the device's culture,
                // so a number 42 becomes "42".
                callback?.Invoke(true, DatabaseValues.AsText(name) ?? Convert.ToString(name, System.Globalization.CultureInfo.InvariantCulture));
                return;
            }

            // Reached both when the read failed and when there is no name.
            StoreAccess.LogError(t);
            if (checkGuestAccountAsWell)
            {
                // Passing false selects the account folder and rules out another retry, so the
                // lookup makes at most two reads and answers once.
                GetNameFromUserID(userID, callback, false);
            }
            else
            {
                callback?.Invoke(false, null);
            }
        });
    }

    /// <summary>Whether the ID has a guest folder with a name.</summary>
    public static void IsGuestAccount(string? userID, SyncManager.CallbackDelegate? callback)
    {
        Task<DataSnapshot> read = StoreAccess.Start(() =>
            StoreAccess.Ref(FirebaseManager.TOP_LEVEL_GUESTS_FOLDER, userID, "user_name").GetValueAsync());
        StoreAccess.OnMain(read, t =>
        {
            StoreAccess.LogError(t);
            // A failed read also answers false, so false alone does not prove that the ID is no
            // guest.
            callback?.Invoke(StoreAccess.Completed(t) && t.Result.Exists);
        });
    }
}
