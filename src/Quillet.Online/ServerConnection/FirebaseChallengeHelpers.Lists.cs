using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>The player's challenge list (one-shot and live), recent games and removals.</summary>
public static partial class FirebaseChallengeHelpers
{
    public static void RetrieveChallengesFromDatabase(SyncManager.CallbackRequestsDelegate? challengesRetrievedCallback)
    {
        Log.Info("FirebaseManager: Retrieving challenges from database.");
        Task<DataSnapshot> read = StoreAccess.Start(() => PlayerFolder().Child("challenges").GetValueAsync());
        StoreAccess.OnMain(read, t =>
        {
            if (!StoreAccess.Completed(t))
            {
                StoreAccess.LogError(t);
                return;
            }

            ExtractChallenges(t.Result.Children, challengesRetrievedCallback);
        });
    }

    /// <summary>
    /// Reads the record of every link at once and reports once, with the last report, holding the
    /// records that could be built in the order their reports arrived. No links give no report.
    /// </summary>
    public static void ExtractChallenges(IEnumerable<DataSnapshot> challengeSnapshots, SyncManager.CallbackRequestsDelegate? challengesRetrievedCallback)
    {
        var links = challengeSnapshots.Select(s => s.Key).Where(k => k != null).Cast<string>().ToList();
        int total = links.Count;
        Log.Info("FirebaseManager: " + total + " challenge links retrieved.");
        Log.Info("FirebaseManager: Gathering data for links...");
        var gathered = new List<Challenge>();
        var gate = new object();
        int handled = 0;
        foreach (string link in links)
        {
            RetrieveSpecificChallengeFromDatabase(link, (success, challenge) =>
            {
                lock (gate)
                {
                    if (success && challenge != null)
                    {
                        gathered.Add(challenge);
                    }

                    if (handled >= total - 1)
                    {
                        Log.Info("FirebaseManager: Data for all challenges has been retrieved.");
                        challengesRetrievedCallback?.Invoke(true, [.. gathered]);
                    }

                    handled++;
                }
            }, false);
        }
    }

    /// <summary>A live listener on the player's challenge links; each delivery is gathered into records. Null when there is no player.</summary>
    public static DatabaseListener? SetChallengesListener(SyncManager.CallbackRequestsDelegate? callback, bool ignoreFirstShot) =>
        Listen(() => PlayerFolder().Child("challenges"), snapshot => ExtractChallenges(snapshot.Children, callback), ignoreFirstShot);

    /// <summary>A live listener on one record; each delivery is built into a challenge (none when malformed).</summary>
    public static DatabaseListener? SetChallengeListener(string challengeID, Action<Challenge?>? callback, bool ignoreFirstShot) =>
        Listen(() => BucketedRecord(challengeID), snapshot => callback?.Invoke(ConstructChallenge(snapshot.Children, challengeID)), ignoreFirstShot);

    // A path that cannot be built (no player yet, a malformed ID) gives no listener rather than an exception.
    private static DatabaseListener? Listen(Func<Query> node, DatabaseListener.SnapDelegate deliver, bool ignoreFirstShot)
    {
        try
        {
            return new DatabaseListener(node(), deliver, ignoreFirstShot);
        }
        catch (CloudException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>The player's recent games, newest first; older ones beyond 30 are deleted.</summary>
    public static void GetChallengesFromRecent(SyncManager.CallbackRequestsDelegate? challengesRetrievedCallback)
    {
        Log.Info("FirebaseManager: Retrieving recent games from database.");
        Task<DataSnapshot> read = StoreAccess.Start(() => PlayerFolder().Child("recent").GetValueAsync());
        StoreAccess.OnMain(read, t =>
        {
            if (!StoreAccess.Completed(t))
            {
                StoreAccess.LogError(t);
                challengesRetrievedCallback?.Invoke(false, []);
                return;
            }

            var recent = new List<Challenge>();
            foreach (DataSnapshot child in t.Result.Children)
            {
                Challenge? built = child.Key == null ? null : ConstructChallenge(child.Children, child.Key);
                if (built != null)
                {
                    recent.Add(built);
                }
            }

            // Stable, so records with equal times keep their key order.
            recent = [.. recent.OrderByDescending(c => c.createdTime)];
            while (recent.Count > RecentChallengesKept)
            {
                RemoveChallengeFromRecent(recent[^1], null);
                recent.RemoveAt(recent.Count - 1);
            }

            challengesRetrievedCallback?.Invoke(true, recent);
        });
    }

    /// <summary>Takes the challenge off the player's list; the record itself stays. Reports from the completing thread.</summary>
    public static void RemoveChallenge(Challenge challenge, SyncManager.CallbackDelegate? callback)
    {
        // The folder is taken now: the second step runs on a worker thread, away from the player state.
        DatabaseReference folder;
        string key;
        try
        {
            folder = PlayerFolder();
            key = StoreAccess.CheckedKey(challenge.challengeID);
        }
        catch (CloudException e)
        {
            Log.Error(e.Message);
            return;
        }

        Task mark = StoreAccess.Start(() => folder.Child("removed_challenges").UpdateChildrenAsync(new Dictionary<string, object> { [key] = 0L }));
        StoreAccess.OnWorker(mark, t =>
        {
            if (!StoreAccess.Completed(t))
            {
                StoreAccess.LogError(t);
                return;
            }

            Task removal = StoreAccess.Start(() => folder.Child("challenges").Child(key).RemoveValueAsync());
            StoreAccess.OnWorker(removal, r =>
            {
                if (StoreAccess.Completed(r))
                {
                    callback?.Invoke(true);
                }
                else
                {
                    StoreAccess.LogError(r);
                    callback?.Invoke(false);
                }
            });
        });
    }

    /// <summary>Deletes one of the player's recent games. Reports from the completing thread.</summary>
    public static void RemoveChallengeFromRecent(Challenge challenge, SyncManager.CallbackDelegate? callback)
    {
        Task removal = StoreAccess.Start(() => PlayerFolder().Child("recent").Child(StoreAccess.CheckedKey(challenge.challengeID)).RemoveValueAsync());
        StoreAccess.OnWorker(removal, t =>
        {
            if (StoreAccess.Completed(t))
            {
                callback?.Invoke(true);
            }
            else
            {
                StoreAccess.LogError(t);
                callback?.Invoke(false);
            }
        });
    }
}
