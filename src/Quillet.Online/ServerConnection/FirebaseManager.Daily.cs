using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>The daily challenge nodes: boards by day, players' daily scores and daily wins.</summary>
public sealed partial class FirebaseManager
{
    /// <summary>
    /// Stores a day's daily challenge record under its ID (the day key) and reports whether the database
    /// took it: only the service may write the boards, and a refused post must not read as posted.
    /// </summary>
    public void PostDailyChallenge(Challenge challenge, SyncManager.CallbackDelegate? callback)
    {
        Dictionary<string, object> record = FirebaseChallengeHelpers.ConstructChallengeDataObject(challenge);
        Task write = StoreAccess.Start(() => StoreAccess.Ref(TOP_LEVEL_DAILY_FOLDER, "challenges", challenge.challengeID).UpdateChildrenAsync(record));
        StoreAccess.OnMain(write, t =>
        {
            StoreAccess.LogError(t);
            callback?.Invoke(StoreAccess.Completed(t));
        });
    }

    /// <summary>The day's daily challenge, always given today's day key as its ID.</summary>
    public void GetDailyChallenge(SyncManager.CallbackRequestDelegate? callback, string? dayID = null)
    {
        Log.Info("Getting daily challenge.");
        string day = dayID ?? GlobalGameState.GetDayID(0);
        Task<DataSnapshot> read = StoreAccess.Start(() => StoreAccess.Ref(TOP_LEVEL_DAILY_FOLDER, "challenges", day).GetValueAsync());
        StoreAccess.OnMain(read, t =>
        {
            if (t.IsFaulted)
            {
                Log.Error("Failed getting daily challenge. " + StoreAccess.ErrorText(t));
                callback?.Invoke(false, null);
                return;
            }

            if (StoreAccess.Completed(t) && t.Result.HasChildren)
            {
                Log.Info("Constructing daily challenge.");
                Challenge? challenge = FirebaseChallengeHelpers.ConstructChallenge(t.Result.Children, GlobalGameState.GetDayID(0));
                if (challenge != null)
                {
                    challenge.gameType = Challenge.GameType.Daily;
                    Log.Info("Daily challenge retrieved.");
                    callback?.Invoke(true, challenge);
                    return;
                }
            }

            callback?.Invoke(false, null);
        });
    }

    /// <summary>Replaces the player's daily node of <paramref name="boardID"/> (a day key) with {"score": score}.</summary>
    public void PostDailyScore(int score, string? boardID, SyncManager.CallbackDelegate? callback = null)
    {
        string? playerID = GlobalGameState.userID;
        var node = new Dictionary<string, object> { ["score"] = (long)score };
        Task write = StoreAccess.Start(() => StoreAccess.Ref(TOP_LEVEL_DAILY_FOLDER, "scores", boardID, playerID).SetValueAsync(node));
        StoreAccess.OnMain(write, t =>
        {
            StoreAccess.LogError(t);
            callback?.Invoke(true);
        });
    }

    /// <summary>The player's daily score of the day; -1 when there is none.</summary>
    public void GetDailyScore(RetrieveIntDelegate? callback, string? dayID = null)
    {
        string day = dayID ?? GlobalGameState.GetDayID(0);
        string? playerID = GlobalGameState.userID;
        Task<DataSnapshot> read = StoreAccess.Start(() => StoreAccess.Ref(TOP_LEVEL_DAILY_FOLDER, "scores", day, playerID).GetValueAsync());
        StoreAccess.OnMain(read, t =>
        {
            if (t.IsFaulted)
            {
                Log.Error("Daily score could not be gotten.");
                StoreAccess.LogError(t);
                callback?.Invoke(false, -1);
            }
            else if (StoreAccess.Completed(t))
            {
                DataSnapshot score = t.Result.Child("score");
                callback?.Invoke(true, score.Exists ? DatabaseValues.ToInt(score.Value, -1) : -1);
            }
            else
            {
                callback?.Invoke(false, -1);
            }
        });
    }

    /// <summary>The day's highest daily score and its player (the greatest ID among equal scores).</summary>
    public void GetBestDailyScore(RetrieveIntStringDelegate? callback, string? dayID = null)
    {
        string day = dayID ?? GlobalGameState.GetDayID(0);
        Task<DataSnapshot> read = StoreAccess.Start(() =>
            StoreAccess.Ref(TOP_LEVEL_DAILY_FOLDER, "scores", day).OrderByChild("score").LimitToLast(1).GetValueAsync());
        StoreAccess.OnMain(read, t =>
        {
            if (t.IsFaulted)
            {
                DebugLog(StoreAccess.ErrorText(t) ?? string.Empty);
                callback?.Invoke(false, -1, null);
                return;
            }

            if (!StoreAccess.Completed(t))
            {
                return;
            }

            DataSnapshot? best = t.Result.Children.LastOrDefault();
            if (best == null)
            {
                callback?.Invoke(false, 0, null);
                return;
            }

            DataSnapshot score = best.Child("score");
            callback?.Invoke(score.Exists, score.Exists ? DatabaseValues.ToInt(score.Value) : 0, best.Key);
        });
    }

    /// <summary>The player's number of daily wins (0 when none). Reports on the thread that completed the read.</summary>
    public void GetDailyWinsCount(RetrieveIntDelegate? callback)
    {
        string? playerID = GlobalGameState.userID;
        Task<DataSnapshot> read = StoreAccess.Start(() => StoreAccess.Ref(TOP_LEVEL_DAILY_FOLDER, "wins", playerID).GetValueAsync());
        StoreAccess.OnWorker(read, t =>
        {
            if (!StoreAccess.Completed(t))
            {
                string text = StoreAccess.ErrorText(t) ?? string.Empty;

                // The bounded copy is main-thread state.
                StoreAccess.Main(() => DebugLog(text));
                return;
            }

            callback?.Invoke(true, DatabaseValues.ToInt(read.Result.Value));
        });
    }
}
