/*
 * Moves a guest's high scores, daily score, stats and daily wins to an account and records the
 * guest's ID there. RunTransferSteps starts the five steps without waiting between them, and each
 * reports once through its own End function. The steps share a running result and a queue whose
 * length is the number still unfinished; the step that empties it calls the caller's callback.
 * Most steps rest on CopyData, and what follows a copy, such as removing the guest's node, waits
 * for its success.
 */
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>The five concurrent steps of moving a guest's data into an account.</summary>
public sealed partial class FirebaseManager
{
    private void RunTransferSteps(string guestID, string accountID, SyncManager.CallbackDelegate? callback)
    {
        // One false makes this false for good, yet the remaining steps still run.
        bool overall = true;
        // Used as a countdown: only its length matters, since steps may end in a different order
        // from the names in it.
        var pending = new Queue<string>();
        var steps = new List<(string Name, Action<Action<bool>> Run)>
        {
            ("High Score copy", end => CopyHighScores(guestID, accountID, end)),
            ("Linking guest account", end => LinkGuest(guestID, accountID, end)),
            ("Copying daily score", end => CopyDailyScore(guestID, accountID, end)),
            ("Copying user stats", end => CopyStats(guestID, accountID, end)),
            ("Copying daily wins count", end => CopyDailyWins(guestID, accountID, end)),
        };

        Log.Info("Transfering guest account!");
        foreach ((string name, _) in steps)
        {
            // All names go in before any step runs. A step can end while it is being started, and
            // if names were added one by one, the first such step would empty the queue and invoke
            // the callback with four steps still to come. With all five in, it only drops the
            // count to 4.
            pending.Enqueue(name);
        }

        foreach ((string name, Action<Action<bool>> run) in steps)
        {
            // Declared inside the loop so that each step's End has its own flag.
            bool ended = false;
            void End(bool success)
            {
                // Steps end on the main thread; each one exactly once.
                if (ended)
                {
                    // A second report must not dequeue again, or it would use up another step's
                    // place and finish the transfer early.
                    return;
                }

                ended = true;
                pending.Dequeue();
                Log.InfoFormat("Task {0} ended with status: {1}.", name, success);
                overall &= success;
                // Logs the result so far after each step; it is final only when the queue is
                // empty.
                Log.Info("Guest account transferred with success=" + overall);
                if (pending.Count == 0)
                {
                    callback?.Invoke(overall);
                }
            }

            try
            {
                run(End);
            }
            catch (CloudException e)
            {
                Log.Error(e.Message);
                // A step that throws while starting may never report, so it is ended here as
                // failed; otherwise the queue would never empty. If it had already reported, this
                // does nothing.
                End(false);
            }
        }
    }

    /// <summary>
    /// Copies the player's list of board links first, then changes the owner ID on each board's
    /// score. The guest's own list is not removed here.
    /// </summary>
    private void CopyHighScores(string guestID, string accountID, Action<bool> end)
    {
        DatabaseReference from = StoreAccess.Ref(TOP_LEVEL_GUESTS_FOLDER, guestID, "high_scores");
        DatabaseReference to = StoreAccess.Ref(TOP_LEVEL_USERS_FOLDER, accountID, "high_scores");
        CopyData(from, to, copied =>
        {
            if (!copied)
            {
                Log.Error("High score folder copy failed.");
                end(false);
                return;
            }

            Log.Info("High scores folder copied!");
            Log.Info("Starting high score id overwrites.");
            // The IDs come from the guest's folder, so just the guest's boards are changed, not
            // others the account may already have.
            FirebaseHighScoreHelpers.GetUserHighScoreBoardIDs(guestID, TOP_LEVEL_GUESTS_FOLDER, (read, ids, _) =>
            {
                if (!read)
                {
                    end(false);
                    return;
                }

                if (ids.Count == 0)
                {
                    Log.Info("No high scores found for user.");
                    // Must end here: with no boards the loop below makes no calls, so nothing else
                    // would report.
                    end(true);
                    return;
                }

                Log.InfoFormat("Overwriting {0} high scores from {1} to {2}.", ids.Count, guestID, accountID);
                // Guards the count, so the changes may report from different threads. The
                // comparison is made under the same lock, so exactly one report sees the full
                // count: with 3 boards, those seeing 1 and 2 do nothing and the one seeing 3 ends
                // the step.
                var gate = new object();
                int finished = 0;
                foreach (string boardID in ids)
                {
                    FirebaseHighScoreHelpers.ChangeHighScoreUserID(boardID, guestID, accountID, changed =>
                    {
                        Log.InfoFormat("High scores id {0} change finshed with status: {1}", boardID, changed ? "Success" : "Failed");
                        bool last;
                        lock (gate)
                        {
                            finished++;
                            last = finished == ids.Count;
                        }

                        // One failed board does not fail the step.
                        if (last)
                        {
                            end(true);
                        }
                    });
                }
            });
        });
    }

    private static void LinkGuest(string guestID, string accountID, Action<bool> end)
    {
        // Writes the guest's ID as a plain value, replacing an earlier one.
        Task write = StoreAccess.Start(() => StoreAccess.Ref(TOP_LEVEL_USERS_FOLDER, accountID, "guest_id").SetValueAsync(guestID));
        StoreAccess.OnMain(write, t =>
        {
            StoreAccess.LogError(t);
            end(true);
        });
    }

    private void CopyDailyScore(string guestID, string accountID, Action<bool> end)
    {
        // Read once so both paths use the same day even if the date changes meanwhile. Scores from
        // earlier days stay under the guest's ID.
        string today = GlobalGameState.GetDayID(0);
        DatabaseReference from = StoreAccess.Ref(TOP_LEVEL_DAILY_FOLDER, "scores", today, guestID);
        CopyData(from, StoreAccess.Ref(TOP_LEVEL_DAILY_FOLDER, "scores", today, accountID), copied =>
        {
            if (copied)
            {
                Log.Info("Today's daily score copied!");
                // Removed only after the copy succeeded, so a failed copy loses nothing. Left in
                // place, the same score would stand twice among the day's scores, which
                // GetBestDailyScore searches across players. The step ends without waiting for the
                // removal, whose failure is only logged.
                StoreAccess.OnMain(StoreAccess.Start(() => from.RemoveValueAsync()), StoreAccess.LogError);
            }
            else
            {
                Log.Error("Today's daily score copy failed.");
            }

            end(copied);
        });
    }

    /// <summary>
    /// Unlike the daily steps, leaves the guest's node in place after copying.
    /// </summary>
    private void CopyStats(string guestID, string accountID, Action<bool> end)
    {
        CopyData(StoreAccess.Ref(TOP_LEVEL_GUESTS_FOLDER, guestID, "stats"), StoreAccess.Ref(TOP_LEVEL_USERS_FOLDER, accountID, "stats"), copied =>
        {
            if (copied)
            {
                Log.Info("User stats copied!");
            }
            else
            {
                Log.Error("User stats copy failed.");
            }

            end(copied);
        });
    }

    private void CopyDailyWins(string guestID, string accountID, Action<bool> end)
    {
        DatabaseReference from = StoreAccess.Ref(TOP_LEVEL_DAILY_FOLDER, "wins", guestID);
        CopyData(from, StoreAccess.Ref(TOP_LEVEL_DAILY_FOLDER, "wins", accountID), copied =>
        {
            if (copied)
            {
                Log.Info("Daily wins copied!");
                // As with the daily score, the guest's count goes only once copied, and the step's
                // result does not depend on the removal.
                StoreAccess.OnMain(StoreAccess.Start(() => from.RemoveValueAsync()), StoreAccess.LogError);
            }
            else
            {
                Log.Error("Daily wins copy failed.");
            }

            end(copied);
        });
    }
}
