/*
 * Passes each call straight to one of four helper classes, covering users, high scores, challenges
 * and leaderboards, so a caller needs only a FirebaseManager. No method here reads or changes the
 * manager's own fields. Outcomes arrive through the callback, except from ConstructChallenge,
 * which returns its result directly. Other methods of the class, such as GetHighScores and
 * PostBoardScore, call the helpers themselves, so a check or log added to a forwarder here would
 * not cover them.
 */
using Quillet.Core;

namespace Quillet.Online;

/// <summary>The stores' operations, reached through the connection under the same names.</summary>
public sealed partial class FirebaseManager
{
    public void GetUserStats(Action<bool, UserStats?>? callback) => FirebaseUserHelpers.GetStats(callback);

    public void IncrementUserStat(string statName, SyncManager.CallbackDelegate? callback) => FirebaseUserHelpers.IncrementStat(statName, callback);

    public void GetNameFromUserID(string? userID, SyncManager.CallbackStringDelegate? callback, bool checkGuestAccountAsWell) =>
        FirebaseUserHelpers.GetNameFromUserID(userID, callback, checkGuestAccountAsWell);

    /// <summary>
    /// The caller picks the folder because guests and accounts are stored apart: GetHighScores
    /// passes GetUserFolder(), while the guest transfer names the guests folder outright. The IDs
    /// and times handed to the callback belong together by position, which is how GetHighScores
    /// pairs them.
    /// </summary>
    public void GetUserHighScoreBoardIDs(string? userID, string userFolder, SyncManager.RetrieveBoardIDsAndTimes? callback) =>
        FirebaseHighScoreHelpers.GetUserHighScoreBoardIDs(userID, userFolder, callback);

    /// <summary>
    /// Check both callback values: GetHighScores counts a success with a null score as a board it
    /// could not get. It also sets createdTime from the link time itself, which a direct call here
    /// leaves to the caller.
    /// </summary>
    public void TryGetUserHighScore(string boardID, string userID, SyncManager.RetrieveBoardScoreDelegate? callback) =>
        FirebaseHighScoreHelpers.TryGetUserHighScore(boardID, userID, callback);

    /// <summary>
    /// PostBoardScore performs this same link once a score is accepted, passing the challenge's
    /// seed as boardID, so a separate call is not needed after it.
    /// </summary>
    public void LinkUserHighScore(string? userID, string? boardID, SyncManager.CallbackDelegate? callback) =>
        FirebaseHighScoreHelpers.LinkUserHighScore(userID, boardID, callback);

    public void GetBoardHighScores(string? boardSeed, Action<bool, List<BoardScore>>? callback) =>
        FirebaseHighScoreHelpers.GetBoardHighScores(boardSeed, callback);

    public void GetBoardHighScore(string? boardSeed, SyncManager.RetrieveHighScoreValuesDelegate? callback) =>
        FirebaseHighScoreHelpers.GetBoardHighScore(boardSeed, callback);

    /// <summary>
    /// The caller chooses where the record goes. A day's shared challenge is stored by
    /// PostDailyChallenge instead, under the daily folder.
    /// </summary>
    public void PostChallenge(Challenge challenge, SyncManager.CallbackDelegate? callback, FirebaseChallengeHelpers.ChallengeLocation challengeLocation) =>
        FirebaseChallengeHelpers.PostChallenge(challenge, callback, challengeLocation);

    public void PostChallengeToRecent(Challenge challenge, SyncManager.CallbackDelegate? callback) =>
        FirebaseChallengeHelpers.PostChallengeToRecent(challenge, callback);

    public void AddChallengeLinkToUsers(Challenge challenge, SyncManager.CallbackDelegate? linksAddedCallback) =>
        FirebaseChallengeHelpers.AddChallengeLinkToUsers(challenge, linksAddedCallback);

    public void UpdateInLobbyTime(Challenge challenge, SyncManager.CallbackDelegate? callback) =>
        FirebaseChallengeHelpers.UpdateInLobbyTime(challenge, callback);

    public void UpdateChallengeStarted(string challengeID, int value, SyncManager.CallbackDelegate? callback) =>
        FirebaseChallengeHelpers.UpdateChallengeStarted(challengeID, value, callback);

    public void RetrieveChallengesFromDatabase(SyncManager.CallbackRequestsDelegate? challengesRetrievedCallback) =>
        FirebaseChallengeHelpers.RetrieveChallengesFromDatabase(challengesRetrievedCallback);

    public void GetChallengesFromRecent(SyncManager.CallbackRequestsDelegate? challengesRetrievedCallback) =>
        FirebaseChallengeHelpers.GetChallengesFromRecent(challengesRetrievedCallback);

    public void RemoveChallenge(Challenge challenge, SyncManager.CallbackDelegate? callback) =>
        FirebaseChallengeHelpers.RemoveChallenge(challenge, callback);

    /// <summary>
    /// Works at once on child snapshots that were already read. The ID is the caller's choice and
    /// need not be the key that was read: GetDailyChallenge passes today's day key even when asked
    /// for another day. Handle a null result, which GetDailyChallenge reports as a failure.
    /// </summary>
    public Challenge? ConstructChallenge(IEnumerable<Cloud.DataSnapshot> snapshots, string challengeID) =>
        FirebaseChallengeHelpers.ConstructChallenge(snapshots, challengeID);

    public void UpdateChallengeWordsAndScore(Challenge challenge, SyncManager.CallbackDelegate? callback) =>
        FirebaseChallengeHelpers.UpdateChallengeWordsAndScore(challenge, callback);

    /// <summary>One record, the bucketed location first.</summary>
    public void RetrieveSpecificChallengeFromDatabase(string? challengeID, SyncManager.CallbackRequestDelegate? challengeRetrievedCallback) =>
        FirebaseChallengeHelpers.RetrieveSpecificChallengeFromDatabase(challengeID, challengeRetrievedCallback, false);

    /// <summary>
    /// Needs a user as well as a day, whereas GetDailyChallenge reads the one record shared by
    /// everybody for that day.
    /// </summary>
    public void RetrieveSpecificDailyChallenge(string dayID, string userID, SyncManager.CallbackRequestDelegate? challengeRetrievedCallback) =>
        FirebaseChallengeHelpers.RetrieveSpecificDailyChallengeFromDatabase(dayID, userID, challengeRetrievedCallback);

    public void GetTopDailyChallengers(int offset, Action<bool, List<LeaderboardItemData>?>? callback) =>
        FirebaseLeaderboardHelpers.GetTopDailyChallengers(offset, callback);

    /// <summary>
    /// Separate from PostDailyScore, which writes the player's node under the daily scores and does
    /// not call this.
    /// </summary>
    public void PostDailyScoreToLeaderboard(int score, int wordCount, SyncManager.CallbackDelegate? callback) =>
        FirebaseLeaderboardHelpers.PostDailyScoreToLeaderboard(score, wordCount, callback);

    public void GetTopDailyWinners(Action<bool, List<LeaderboardItemData>?>? callback) =>
        FirebaseLeaderboardHelpers.GetTopDailyWinners(callback);

    public void GetWeeklyBestScores(int offset, Action<bool, List<LeaderboardItemData>?>? callback) =>
        FirebaseLeaderboardHelpers.GetWeeklyBestScores(offset, callback);

    public void PostBestScoreToLeaderboard(string boardSeed, int score, int wordCount, SyncManager.CallbackDelegate? callback) =>
        FirebaseLeaderboardHelpers.PostBestScoreToLeaderboard(boardSeed, score, wordCount, callback);
}
