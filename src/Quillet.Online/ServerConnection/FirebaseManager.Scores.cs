using Quillet.Core;

namespace Quillet.Online;

/// <summary>The player's high scores, ranked posts, joining challenges, and the registry of live listeners.</summary>
public sealed partial class FirebaseManager
{
    /// <summary>The player's ranked high scores, newest boards first, asked one board at a time.</summary>
    public void GetHighScores(SyncManager.RetrieveBoardScoresDelegate? onSyncCompleted)
    {
        Log.Info("Getting high scores.");
        string? playerID = GlobalGameState.userID;
        if (playerID == null)
        {
            Log.Warning("Trying to get high scores while not logged in.");
            return;
        }

        FirebaseHighScoreHelpers.GetUserHighScoreBoardIDs(playerID, GetUserFolder(), (read, ids, times) =>
        {
            Log.InfoFormat("Fetching {0} high scores.", ids.Count);
            if (ids.Count == 0)
            {
                onSyncCompleted?.Invoke(read, []);
                return;
            }

            var pending = new Queue<(string BoardID, DateTime LinkTime)>(ids.Zip(times));
            var scores = new List<BoardScore>();
            void AskNext()
            {
                (string boardID, DateTime linkTime) = pending.Dequeue();
                FirebaseHighScoreHelpers.TryGetUserHighScore(boardID, playerID, (success, highScore) =>
                {
                    if (success && highScore != null)
                    {
                        highScore.createdTime = linkTime;
                        scores.Add(highScore);
                    }
                    else
                    {
                        Log.WarningFormat("Couldn't get hs for board {0}", boardID);
                    }

                    if (pending.Count == 0)
                    {
                        Log.Info("Finished setting high scores.");
                        onSyncCompleted?.Invoke(true, scores);
                    }
                    else
                    {
                        AskNext();
                    }
                });
            }

            AskNext();
        });
    }

    /// <summary>Posts a ranked score to both table copies; each accepted copy links the board to the player.</summary>
    public void PostBoardScore(Challenge challenge, SyncManager.CallbackDelegate? callback)
    {
        string? playerID = GlobalGameState.userID;
        FirebaseHighScoreHelpers.PostBoardScore(challenge, success =>
        {
            if (success)
            {
                FirebaseHighScoreHelpers.LinkUserHighScore(playerID, challenge.seed, callback);
            }
            else
            {
                callback?.Invoke(false);
            }
        });
    }

    /// <summary>Whether a challenge record exists (bucketed location first), with the record.</summary>
    public void ChallengeExists(string? challengeID, Action<bool, Challenge?>? callback) =>
        FirebaseChallengeHelpers.RetrieveSpecificChallengeFromDatabase(challengeID, (success, challenge) =>
            callback?.Invoke(success && !string.IsNullOrEmpty(challenge?.challengeID), challenge), false);

    /// <summary>Joins the current player to a challenge and links it to the player.</summary>
    public void AddPlayerToChallenge(string challengeID, SyncManager.CallbackDelegate? callback)
    {
        FirebaseChallengeHelpers.AddPlayerToChallenge(challengeID, success =>
        {
            if (success)
            {
                FirebaseChallengeHelpers.AddChallengeLinkToUser(challengeID, GlobalGameState.userID!, callback);
            }
            else
            {
                callback?.Invoke(false);
            }
        });
    }

    /// <summary>Replaces the listener on the player's challenge links.</summary>
    public void SetChallengesListener(SyncManager.CallbackRequestsDelegate? callback, bool ignoreFirstShot)
    {
        challengeListener?.Remove();
        challengeListener = FirebaseChallengeHelpers.SetChallengesListener(callback, ignoreFirstShot);
    }

    /// <summary>Watches one challenge record; an earlier listener for the same ID is removed first.</summary>
    public void SetChallengeListener(string challengeID, Action<Challenge?>? callback, bool ignoreFirstShot)
    {
        RemoveChallengeListener(challengeID);
        DatabaseListener? listener = FirebaseChallengeHelpers.SetChallengeListener(challengeID, callback, ignoreFirstShot);
        if (listener != null)
        {
            challengeListenerDict[challengeID] = listener;
        }
    }

    public void RemoveChallengeListener(string challengeID)
    {
        if (challengeListenerDict.Remove(challengeID, out DatabaseListener? listener))
        {
            listener.Remove();
        }
    }

    /// <summary>Stops every listener: the per-record ones and the list listener.</summary>
    public void RemoveAllListeners()
    {
        foreach (DatabaseListener listener in challengeListenerDict.Values)
        {
            listener.Remove();
        }

        challengeListenerDict.Clear();
        challengeListener?.Remove();
        challengeListener = null;
    }
}
