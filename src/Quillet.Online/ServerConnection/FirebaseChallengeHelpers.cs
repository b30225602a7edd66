/*
 * Builds the store paths for challenge records and runs the requests on them. Methods that touch
 * the store start a request through StoreAccess.Start, then continue in OnMain or OnWorker, where
 * the outcome is logged and the callback invoked; that choice decides the thread the callback runs
 * on. GlobalGameState.userID names the current player for paths and for the score, words and lobby
 * entries. Posting a record and linking it to its players are separate calls, and neither triggers
 * the other. Reads go through ConstructChallenge, so a record it refuses is reported as a failure.
 */
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>Every read and write of challenge records: posting, joining, lobby, results, the player's lists.</summary>
public static partial class FirebaseChallengeHelpers
{
    /// <summary>
    /// GetChallengesFromRecent deletes from the store whatever exceeds this: with 32 records the 2
    /// oldest go. Lowering the number therefore removes stored games at the next read.
    /// </summary>
    public const int RecentChallengesKept = 30;

    /// <summary>
    /// PostChallenge accepts the first two only; recent games are written by PostChallengeToRecent.
    /// </summary>
    public enum ChallengeLocation
    {
        Challenges = 0,
        DailyChallenges = 1,
        RecentChallenges = 2,
    }

    /// <summary>"challenges" / first 6 characters / ID: where every multiplayer record lives.</summary>
    public static DatabaseReference BucketedRecord(string? challengeID)
    {
        string id = StoreAccess.CheckedKey(challengeID);
        // "abcdefgh" goes to challenges / abcdef / abcdefgh. The length test keeps the slice from
        // throwing on short IDs: "abc" is its own bucket, giving challenges / abc / abc. Changing
        // the 6 would make stored records unreachable here.
        string bucket = id.Length > 6 ? id[..6] : id;
        return StoreAccess.Ref(FirebaseManager.TOP_LEVEL_CHALLENGES_FOLDER, bucket, id);
    }

    /// <summary>"challenges" / ID: the older, flat location, read only.</summary>
    public static DatabaseReference FlatRecord(string? challengeID) =>
        StoreAccess.Ref(FirebaseManager.TOP_LEVEL_CHALLENGES_FOLDER, challengeID);

    /// <summary>The current player's account folder.</summary>
    internal static DatabaseReference PlayerFolder() =>
        StoreAccess.Ref(FirebaseManager.GetUserFolder(), GlobalGameState.userID);

    public static void PostChallenge(Challenge challenge, SyncManager.CallbackDelegate? callback, ChallengeLocation challengeLocation)
    {
        Log.Info("Posting challenge: " + challenge.challengeID + " to firebase.");
        // Built before the request starts, so later changes to the challenge do not alter what is
        // written.
        Dictionary<string, object> record = ConstructChallengeDataObject(challenge);
        Task write = StoreAccess.Start(() =>
        {
            // The daily path holds day and player but no challenge ID, so a second post by the
            // same player on the same day lands on the same node.
            DatabaseReference target = challengeLocation switch
            {
                ChallengeLocation.Challenges => BucketedRecord(challenge.challengeID),
                ChallengeLocation.DailyChallenges => StoreAccess.Ref(
                    FirebaseManager.TOP_LEVEL_DAILY_FOLDER, "scores", GlobalGameState.GetDayID(0), GlobalGameState.userID, "challenge"),
                _ => throw new CloudException(CloudErrorCode.BadRequest, "challenges are not posted to " + challengeLocation),
            };
            return target.UpdateChildrenAsync(record);
        });
        StoreAccess.OnMain(write, t =>
        {
            StoreAccess.LogError(t);
            // True is reported whatever the outcome; it tells the caller that the write has ended,
            // and a failure shows only in the log.
            callback?.Invoke(true);
        });
    }

    /// <summary>
    /// Writes a full copy of the record under the player's folder, independent of the shared one.
    /// Nothing is trimmed here; that happens when the recent games are read. As in PostChallenge,
    /// the callback gets true even after a failed write.
    /// </summary>
    public static void PostChallengeToRecent(Challenge challenge, SyncManager.CallbackDelegate? callback)
    {
        Dictionary<string, object> record = ConstructChallengeDataObject(challenge);
        Task write = StoreAccess.Start(() => PlayerFolder().Child("recent").Child(StoreAccess.CheckedKey(challenge.challengeID)).UpdateChildrenAsync(record));
        StoreAccess.OnMain(write, t =>
        {
            StoreAccess.LogError(t);
            callback?.Invoke(true);
        });
    }

    /// <summary>Links the challenge to every listed player; reports with the flag of the last link.</summary>
    public static void AddChallengeLinkToUsers(Challenge challenge, SyncManager.CallbackDelegate? linksAddedCallback)
    {
        // The copy fixes both the IDs and the total, so changes to the players while links are
        // pending cannot upset the count.
        var playerIDs = challenge.players.Keys.ToList();
        int total = playerIDs.Count;
        // Without this exit an empty list would start no link, and the callback would never run.
        if (total == 0)
        {
            linksAddedCallback?.Invoke(true);
            return;
        }

        int reports = 0;
        foreach (string playerID in playerIDs)
        {
            AddChallengeLinkToUser(challenge.challengeID, playerID, success =>
            {
                // Counts reports in order of arrival, not by list position. With 3 players, the
                // one that raises the count to 3 calls back, whoever it is for; an earlier failure
                // shows only in the log. Each link has to report exactly once for the total to be
                // reached.
                if (Interlocked.Increment(ref reports) == total)
                {
                    linksAddedCallback?.Invoke(success);
                }
            });
        }
    }

    public static void AddChallengeLinkToUser(string challengeID, string userID, SyncManager.CallbackDelegate? callback)
    {
        // Guests and registered users have separate top-level folders, so the account kind must be
        // known before the path can be built.
        FirebaseUserHelpers.IsGuestAccount(userID, isGuest =>
        {
            string folder = isGuest ? FirebaseManager.TOP_LEVEL_GUESTS_FOLDER : FirebaseManager.TOP_LEVEL_USERS_FOLDER;
            // The challenge ID is the key and the 0 carries nothing: ExtractChallenges reads only
            // the keys.
            Task write = StoreAccess.Start(() => StoreAccess.Ref(folder, userID, "challenges")
                .UpdateChildrenAsync(new Dictionary<string, object> { [StoreAccess.CheckedKey(challengeID)] = 0L }));
            StoreAccess.OnMain(write, t =>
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
        });
    }

    /// <summary>Joins the current player to a challenge by transaction on its record.</summary>
    public static void AddPlayerToChallenge(string challengeID, SyncManager.CallbackDelegate? callback)
    {
        // Taken once here, so the transaction handler joins the player who was current at the
        // call, however late it runs.
        string? playerID = GlobalGameState.userID;
        string? playerName = GlobalGameState.userName;
        Task<DataSnapshot> join = StoreAccess.Start(() =>
        {
            string player = StoreAccess.CheckedKey(playerID);
            return BucketedRecord(challengeID).RunTransaction(data =>
            {
                object? next = TransactionRules.Join(data.Value, challengeID, player, playerName);
                // Null from the join rules means refusal, so the handler aborts and leaves the
                // record as it is.
                if (next == null)
                {
                    return TransactionResult.Abort();
                }

                data.Value = next;
                return TransactionResult.Success(data);
            });
        });
        StoreAccess.OnMain(join, t =>
        {
            if (!StoreAccess.Completed(t))
            {
                StoreAccess.LogError(t);
                callback?.Invoke(false);
                return;
            }

            // Committing over a record that does not exist stores nothing; that is no join.
            if (!t.Result.Exists)
            {
                Log.ErrorFormat("Challenge {0} does not exist.", challengeID);
                callback?.Invoke(false);
                return;
            }

            callback?.Invoke(true);
        });
    }

    /// <summary>Marks the current player present in the lobby now. Reports from the completing thread.</summary>
    public static void UpdateInLobbyTime(Challenge challenge, SyncManager.CallbackDelegate? callback)
    {
        // One clock reading serves both the local lobby map and the stored text, so the two agree.
        // The local entry is set before the write starts and is not taken back if the write fails.
        DateTime now = Clock.Current.UtcNow;
        string? playerID = GlobalGameState.userID;
        if (playerID != null)
        {
            challenge.playersInLobby[playerID] = now;
        }

        Task write = StoreAccess.Start(() => BucketedRecord(challenge.challengeID).Child("in_lobby").Child(StoreAccess.CheckedKey(playerID))
            .SetValueAsync(DatabaseValues.ToTimestampText(now)));
        StoreAccess.OnWorker(write, t =>
        {
            StoreAccess.LogError(t);
            callback?.Invoke(true);
        });
    }

    /// <summary>Sets "started" of a record. Reports from the completing thread.</summary>
    public static void UpdateChallengeStarted(string challengeID, int value, SyncManager.CallbackDelegate? callback)
    {
        // ConstructChallenge reads only 1 as started, so pass 1 or 0.
        Task write = StoreAccess.Start(() => BucketedRecord(challengeID).Child("started").SetValueAsync((long)value));
        StoreAccess.OnWorker(write, t =>
        {
            StoreAccess.LogError(t);
            callback?.Invoke(true);
        });
    }

    /// <summary>Stores the current player's score and words; reports, from a completing thread, once both writes ended.</summary>
    public static void UpdateChallengeWordsAndScore(Challenge challenge, SyncManager.CallbackDelegate? callback)
    {
        string? playerID = GlobalGameState.userID;
        // Without a player or a score, -1 is stored. ConstructChallenge treats scores from 0
        // upwards as completed, so -1 keeps the game open.
        long score = playerID != null && challenge.scores.TryGetValue(playerID, out int s) ? s : -1;
        var words = new Dictionary<string, object>(StringComparer.Ordinal);
        if (playerID != null && challenge.idToWordsAndScores.TryGetValue(playerID, out OrderedDictionary<string, int>? found))
        {
            foreach ((string word, int points) in found)
            {
                words[word] = (long)points;
            }
        }

        int ended = 0;
        void End(Task t)
        {
            StoreAccess.LogError(t);
            // The two writes may end on different threads and in either order, hence the
            // interlocked count. The second to end calls back, with true even if a write failed.
            if (Interlocked.Increment(ref ended) == 2)
            {
                callback?.Invoke(true);
            }
        }

        Task scoreWrite = StoreAccess.Start(() => BucketedRecord(challenge.challengeID).Child("scores").Child(StoreAccess.CheckedKey(playerID)).SetValueAsync(score));
        Task wordsWrite = StoreAccess.Start(() => BucketedRecord(challenge.challengeID).Child("words").Child(StoreAccess.CheckedKey(playerID)).SetValueAsync(words));
        StoreAccess.OnWorker(scoreWrite, End);
        StoreAccess.OnWorker(wordsWrite, End);
    }

    /// <summary>One record: the bucketed location first, then the flat one.</summary>
    public static void RetrieveSpecificChallengeFromDatabase(string? challengeID, SyncManager.CallbackRequestDelegate? challengeRetrievedCallback, bool useOldDirectory)
    {
        // Reports immediately, on the calling thread and before the method returns, unlike the
        // paths that follow a read.
        if (string.IsNullOrEmpty(challengeID))
        {
            challengeRetrievedCallback?.Invoke(false, null);
            return;
        }

        Task<DataSnapshot> read = StoreAccess.Start(() => (useOldDirectory ? FlatRecord(challengeID) : BucketedRecord(challengeID)).GetValueAsync());
        StoreAccess.OnMain(read, t =>
        {
            // A record that has children but cannot be built is reported as a failure here; the
            // flat location is not tried for it.
            if (StoreAccess.Completed(t) && t.Result.HasChildren)
            {
                Challenge? built = ConstructChallenge(t.Result.Children, challengeID);
                challengeRetrievedCallback?.Invoke(built != null, built);
                return;
            }

            StoreAccess.LogError(t);
            // Reached after a failed read and after an empty one. The retry passes true, so the
            // second pass is the last: at most two reads, then a failure report.
            if (!useOldDirectory)
            {
                RetrieveSpecificChallengeFromDatabase(challengeID, challengeRetrievedCallback, true);
            }
            else
            {
                challengeRetrievedCallback?.Invoke(false, null);
            }
        });
    }

    /// <summary>A player's finished daily game of <paramref name="dayID"/>.</summary>
    public static void RetrieveSpecificDailyChallengeFromDatabase(string dayID, string userID, SyncManager.CallbackRequestDelegate? challengeRetrievedCallback)
    {
        // Has to match the path PostChallenge uses for daily games, here with the day and player
        // chosen by the caller.
        Task<DataSnapshot> read = StoreAccess.Start(() =>
            StoreAccess.Ref(FirebaseManager.TOP_LEVEL_DAILY_FOLDER, "scores", dayID, userID, "challenge").GetValueAsync());
        StoreAccess.OnMain(read, t =>
        {
            if (!StoreAccess.Completed(t))
            {
                StoreAccess.LogError(t);
                challengeRetrievedCallback?.Invoke(false, null);
                return;
            }

            // The path has no challenge ID, so every daily game read here carries this fixed text,
            // which does not lead to a bucketed record. A day the player has not finished yields
            // no children, hence no seed, and ends in the failure report below.
            Challenge? built = ConstructChallenge(t.Result.Children, "daily_challenge");
            if (built == null)
            {
                Log.Warning("Daily challenge not constructed successfully!");
                challengeRetrievedCallback?.Invoke(false, null);
            }
            else
            {
                challengeRetrievedCallback?.Invoke(true, built);
            }
        });
    }
}
