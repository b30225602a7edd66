/*
 * Keeps the ranked boards' score tables and, for a player, an index of linked boards under
 * high_scores. Posting and linking report from a worker thread through OnWorker, while reads and
 * the guest-to-account move report through OnMain. Table changes run as transactions whose new
 * value comes from TransactionRules; the single-node PostBoardScore is called for both copies of a
 * table, and the reads use only the copy stored directly under the seed. TryGetUserHighScore
 * builds on GetBoardHighScore and removes the index link once somebody else leads the board.
 */
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>The public high-score table of every ranked board and the player's index of boards held.</summary>
public static class FirebaseHighScoreHelpers
{
    public const int MaxLinkedBoards = 40;
    public const int TopListLength = 8;
    public const string UnknownName = "Guest";

    /// <summary>
    /// Posts the current player's score of <paramref name="challenge"/> to both copies of the board's
    /// table; <paramref name="callback"/> is called once per copy, from the completing thread.
    /// </summary>
    public static void PostBoardScore(Challenge challenge, SyncManager.CallbackDelegate? callback)
    {
        // A null seed becomes an empty string, so the length test and the slice below cannot fail
        // on null.
        string seed = challenge.seed ?? string.Empty;
        DatabaseReference? table = null;
        DatabaseReference? copy = null;
        // If the first path throws, both references stay null; if only the second throws, the
        // first is kept. Both posts below are made in either case, which keeps the promise of one
        // callback per copy.
        try
        {
            table = StoreAccess.Ref(FirebaseManager.TOP_LEVEL_BOARDS_FOLDER, seed);
            // The second copy is grouped under the first four characters: seed "ABCDEFG" lies at
            // ABCD/ABCDEFG. A seed of four characters or fewer is its own group, as in ABC/ABC,
            // because the slice would throw on a shorter text.
            copy = StoreAccess.Ref(FirebaseManager.TOP_LEVEL_BOARDS_FOLDER, seed.Length > 4 ? seed[..4] : seed, seed);
        }
        catch (CloudException e)
        {
            Log.Error(e.Message);
        }

        PostBoardScore(challenge, table, callback);
        PostBoardScore(challenge, copy, callback);
    }

    /// <summary>Posts to one table node by transaction. Reports from the completing thread.</summary>
    public static void PostBoardScore(Challenge challenge, DatabaseReference? reference, SyncManager.CallbackDelegate? callback)
    {
        // Player and score are taken before the work starts, so a login change during the post
        // cannot pair one player's key with another's score.
        string? playerID = GlobalGameState.userID;
        // Without a signed-in player, or without an entry for that player in the challenge, the
        // score is -1. It is still passed on, and TransactionRules decides what to do with it.
        int score = playerID != null && challenge.scores.TryGetValue(playerID, out int s) ? s : -1;
        Task<DataSnapshot> post = StoreAccess.Start(() =>
        {
            if (reference == null)
            {
                throw new CloudException(CloudErrorCode.InvalidPath, "the board has no valid seed code");
            }

            string player = StoreAccess.CheckedKey(playerID);
            return reference.RunTransaction(data =>
            {
                // The new table is computed from the value the transaction supplies, not from an
                // earlier read, so entries posted by other players in the meantime are taken into
                // account.
                object? next = TransactionRules.PostBoardScore(data.Value, player, score);
                // A null result means there is nothing to write, and the abort leaves the table as
                // it is.
                if (next == null)
                {
                    return TransactionResult.Abort();
                }

                data.Value = next;
                return TransactionResult.Success(data);
            });
        });
        StoreAccess.OnWorker(post, t =>
        {
            StoreAccess.LogError(t);
            callback?.Invoke(StoreAccess.Completed(t));
        });
    }

    /// <summary>Records the board in the player's index with the current time. Reports true from the completing thread.</summary>
    public static void LinkUserHighScore(string? userID, string? boardID, SyncManager.CallbackDelegate? callback)
    {
        // This text is the link's stored value, and GetUserHighScoreBoardIDs sorts by it. The
        // format must therefore sort in time order as text, or "newest first" no longer holds.
        string now = DatabaseValues.ToTimestampText(Clock.Current.UtcNow);
        Task write = StoreAccess.Start(() => StoreAccess.Ref(FirebaseManager.GetUserFolder(), userID, "high_scores", boardID).SetValueAsync(now));
        StoreAccess.OnWorker(write, t =>
        {
            StoreAccess.LogError(t);
            // True says only that the attempt has ended; a failed write shows up in the log alone.
            callback?.Invoke(true);
        });
    }

    /// <summary>The player's newest 40 linked boards with their link times, newest first.</summary>
    public static void GetUserHighScoreBoardIDs(string? userID, string userFolder, SyncManager.RetrieveBoardIDsAndTimes? callback)
    {
        // Ordering by value puts the oldest link first. The query has no limit, so the whole index
        // is read and cut down below.
        Task<DataSnapshot> read = StoreAccess.Start(() => StoreAccess.Ref(userFolder, userID, "high_scores").OrderByValue().GetValueAsync());
        StoreAccess.OnMain(read, t =>
        {
            if (!StoreAccess.Completed(t))
            {
                StoreAccess.LogError(t);
                callback?.Invoke(false, [], []);
                return;
            }

            var links = t.Result.Children.ToList();
            if (links.Count == 0)
            {
                callback?.Invoke(true, [], []);
                return;
            }

            Log.InfoFormat("Found {0} board ids.", links.Count);
            // Reversing has to come before Take: with 45 links this drops the 5 oldest, whereas
            // taking first would drop the 5 newest.
            links.Reverse();
            var ids = new List<string>();
            var times = new List<DateTime>();
            foreach (DataSnapshot link in links.Take(MaxLinkedBoards))
            {
                ids.Add(link.Key!);
                // A link without a readable time gets the Never value instead of being skipped, so
                // ids[i] and times[i] describe the same board.
                times.Add(DatabaseValues.ParseTimestamp(link.Value) ?? DatabaseValues.Never);
            }

            callback?.Invoke(true, ids, times);
        });
    }

    /// <summary>The table's best entry with its player's name ("Guest" when unknown).</summary>
    public static void GetBoardHighScore(string? boardSeed, SyncManager.RetrieveHighScoreValuesDelegate? callback)
    {
        Task<DataSnapshot> read = StoreAccess.Start(() => StoreAccess.Ref(FirebaseManager.TOP_LEVEL_BOARDS_FOLDER, boardSeed).GetValueAsync());
        StoreAccess.OnMain(read, t =>
        {
            if (!StoreAccess.Completed(t))
            {
                StoreAccess.LogError(t);
                callback?.Invoke(false, null, null, -1);
                return;
            }

            var entries = t.Result.Children.ToList();
            if (entries.Count == 0)
            {
                Log.InfoFormat("Board {0} has no high scores.", boardSeed);
                // An empty table reports false, just like a failed read, whereas
                // GetBoardHighScores reports true with an empty list for it.
                callback?.Invoke(false, null, null, -1);
                return;
            }

            // Stable: equal scores keep key order, so the smallest key wins a tie.
            DataSnapshot best = entries.OrderByDescending(e => DatabaseValues.ToInt(e.Value)).First();
            string topID = best.Key!;
            int topScore = DatabaseValues.ToInt(best.Value);
            FirebaseUserHelpers.GetNameFromUserID(topID, (found, name) =>
            {
                if (found)
                {
                    callback?.Invoke(true, name, topID, topScore);
                }
                else
                {
                    Log.InfoFormat("Username for user '{0}' not found.", topID);
                    // A missing name does not make the score invalid, so this is still a success.
                    callback?.Invoke(true, UnknownName, topID, topScore);
                }
            }, true);
        });
    }

    /// <summary>The player's high score on the board while the player still holds the best entry; else the link goes.</summary>
    public static void TryGetUserHighScore(string boardID, string userID, SyncManager.RetrieveBoardScoreDelegate? callback)
    {
        GetBoardHighScore(boardID, (success, name, topID, score) =>
        {
            // Leaving here on failure matters: a failed read or an empty table says nothing about
            // who leads, and must not cost the player the link.
            if (!success)
            {
                callback?.Invoke(false, null);
                return;
            }

            // A tie can decide this. If "a" and "b" both have 120, GetBoardHighScore returns "a",
            // so a call for "b" goes on to remove the link.
            if (topID == userID)
            {
                callback?.Invoke(true, new BoardScore
                {
                    score = score,
                    name = name,
                    userID = userID,
                    boardID = boardID,
                    gameType = Challenge.GameType.Ranked,
                });
                return;
            }

            Log.Warning("High score no longer belongs to user. Removing link!");
            // The removal is not waited for; the caller gets its answer at once, and a failure is
            // only logged.
            RemoveUserHighScoreLink(userID, boardID, null);
            callback?.Invoke(false, null);
        });
    }

    /// <summary>The table's best 8 entries with names, best first.</summary>
    public static void GetBoardHighScores(string? boardSeed, Action<bool, List<BoardScore>>? callback)
    {
        // Values sort ascending, so the last 8 are the highest.
        Task<DataSnapshot> read = StoreAccess.Start(() =>
            StoreAccess.Ref(FirebaseManager.TOP_LEVEL_BOARDS_FOLDER, boardSeed).OrderByValue().LimitToLast(TopListLength).GetValueAsync());
        StoreAccess.OnMain(read, t =>
        {
            if (!StoreAccess.Completed(t))
            {
                StoreAccess.LogError(t);
                callback?.Invoke(false, []);
                return;
            }

            var entries = t.Result.Children.ToList();
            if (entries.Count == 0)
            {
                Log.InfoFormat("Board {0} has no high scores.", boardSeed);
                callback?.Invoke(true, []);
                return;
            }

            // Names arrive through separate callbacks, in whatever order they complete. The list
            // is filled without a lock, so those callbacks must not run at the same time.
            var scores = new List<BoardScore>(entries.Count);
            foreach (DataSnapshot entry in entries)
            {
                string playerID = entry.Key!;
                int score = DatabaseValues.ToInt(entry.Value);
                FirebaseUserHelpers.GetNameFromUserID(playerID, (found, name) =>
                {
                    if (!found)
                    {
                        Log.InfoFormat("Username for user '{0}' not found.", playerID);
                    }

                    scores.Add(new BoardScore { userID = playerID, score = score, name = found ? name : UnknownName, boardID = boardSeed });
                    // The reply that completes the list reports: with 3 entries, the third Add.
                    // This needs exactly one callback per name lookup, and an unknown name must
                    // still add its row or the count would never be reached.
                    if (scores.Count == entries.Count)
                    {
                        // Rows were added in order of arrival, so the ranking has to be restored
                        // here.
                        callback?.Invoke(true, [.. scores.OrderByDescending(s => s.score)]);
                    }
                }, true);
            }
        });
    }

    /// <summary>Removes a board from the player's index. Reports true from the completing thread.</summary>
    public static void RemoveUserHighScoreLink(string? userID, string? boardID, SyncManager.CallbackDelegate? callback)
    {
        Task removal = StoreAccess.Start(() => StoreAccess.Ref(FirebaseManager.GetUserFolder(), userID, "high_scores", boardID).RemoveValueAsync());
        StoreAccess.OnWorker(removal, t =>
        {
            StoreAccess.LogError(t);
            callback?.Invoke(true);
        });
    }

    /// <summary>
    /// Moves the guest's entry of one table to the account (the higher score stays when both have
    /// one). Only the first copy of the table changes. Reports on the main thread.
    /// </summary>
    public static void ChangeHighScoreUserID(string? seed, string? oldUserID, string? userID, SyncManager.CallbackDelegate? callback)
    {
        Task<DataSnapshot> change = StoreAccess.Start(() =>
        {
            // Both IDs are checked before the transaction is started, so the update below works
            // only with checked keys.
            string from = StoreAccess.CheckedKey(oldUserID);
            string to = StoreAccess.CheckedKey(userID);
            return StoreAccess.Ref(FirebaseManager.TOP_LEVEL_BOARDS_FOLDER, seed).RunTransaction(data =>
            {
                // Unlike a score post, this update has no abort path: whatever ChangeUserID
                // returns is written back.
                data.Value = TransactionRules.ChangeUserID(data.Value, from, to);
                return TransactionResult.Success(data);
            });
        });
        StoreAccess.OnMain(change, t =>
        {
            StoreAccess.LogError(t);
            callback?.Invoke(StoreAccess.Completed(t));
        });
    }
}
