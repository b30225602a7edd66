/*
 * Passes the results' online work on to one SyncManager, which the constructor insists on.
 * Sign-in, completing, linking users and the per-frame update go to the manager itself, while
 * posts, reads and listeners go to its database connection, looked up afresh on each call.
 * Posting, reading or setting a listener throws while that connection is null, so SignIn must have
 * reported success first.
 */
using Quillet.Core;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>The results' online operations over the sync manager and its database connection.</summary>
public sealed class SyncResultsStore : IResultsStore
{
    private readonly SyncManager sync;

    public SyncResultsStore(SyncManager sync)
    {
        ArgumentNullException.ThrowIfNull(sync);
        this.sync = sync;
    }

    public bool IsInitialised => sync.IsInitialised();

    public void SignIn(Action<bool> reported) => sync.Initialise(null, reported, true);

    public void PostBoardScore(Challenge challenge, Action<bool> reported) => Connection().PostBoardScore(challenge, s => reported(s));

    public void PostBestScoreToLeaderboard(string seed, int score, int wordCount) => Connection().PostBestScoreToLeaderboard(seed, score, wordCount, null);

    public void PostChallengeToRecent(Challenge challenge, Action<bool> reported) => Connection().PostChallengeToRecent(challenge, s => reported(s));

    /// <summary>
    /// Takes no callback, so the caller is not told how the write ended.
    /// </summary>
    public void IncrementUserStat(string statName) => Connection().IncrementUserStat(statName, null);

    public void GetBoardHighScores(string seed, Action<bool, List<BoardScore>> reported) => Connection().GetBoardHighScores(seed, reported);

    public void CompleteChallenge(Challenge challenge) => sync.CompleteChallenge(challenge, null);

    public void SetChallengeListener(string challengeID, Action<Challenge?> changed, bool ignoreFirstShot) =>
        Connection().SetChallengeListener(challengeID, changed, ignoreFirstShot);

    /// <summary>
    /// Uses the connection only if there is one, unlike SetChallengeListener: removing a listener
    /// before sign-in does nothing instead of throwing, so clean-up needs no check of its own.
    /// </summary>
    public void RemoveChallengeListener(string challengeID) => sync.firebase?.RemoveChallengeListener(challengeID);

    public void PostChallengeAndLinkUsers(Challenge challenge, Action<bool> reported) => sync.PostChallengeAndLinkUsers(challenge, reported);

    public void RunUpdate() => sync.RunUpdate();

    // A signed-in player always has a connection; the sign-in's success is the caller's gate.
    private FirebaseManager Connection() => sync.firebase ?? throw new InvalidOperationException("The results were filed before the database connection opened.");
}
