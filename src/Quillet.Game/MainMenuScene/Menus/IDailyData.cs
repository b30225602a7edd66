/*
 * Puts the daily menu's reads behind an interface, so the menu can work with any source of daily
 * data. `FirebaseDailyData` keeps no results of its own: each method hands its arguments to the
 * wrapped manager, and answers come through the callback rather than a return value.
 */
using Quillet.Core;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>The daily reads the daily menu makes; answers arrive as the database manager gives them.</summary>
public interface IDailyData
{
    void GetDailyChallenge(SyncManager.CallbackRequestDelegate callback, string dayID);

    void GetDailyWinsCount(FirebaseManager.RetrieveIntDelegate callback);

    void GetDailyScore(FirebaseManager.RetrieveIntDelegate callback, string dayID);

    void GetBestDailyScore(FirebaseManager.RetrieveIntStringDelegate callback, string dayID);

    void RetrieveSpecificDailyChallenge(string dayID, string userID, SyncManager.CallbackRequestDelegate callback);
}

/// <summary>The daily reads of a <see cref="FirebaseManager"/>.</summary>
public sealed class FirebaseDailyData(FirebaseManager firebase) : IDailyData
{
    public void GetDailyChallenge(SyncManager.CallbackRequestDelegate callback, string dayID) => firebase.GetDailyChallenge(callback, dayID);

    public void GetDailyWinsCount(FirebaseManager.RetrieveIntDelegate callback) => firebase.GetDailyWinsCount(callback);

    public void GetDailyScore(FirebaseManager.RetrieveIntDelegate callback, string dayID) => firebase.GetDailyScore(callback, dayID);

    public void GetBestDailyScore(FirebaseManager.RetrieveIntStringDelegate callback, string dayID) => firebase.GetBestDailyScore(callback, dayID);

    /// <summary>
    /// Here the IDs come first and the callback last, unlike `GetDailyChallenge`. Both IDs are
    /// strings, so swapping them would still compile.
    /// </summary>
    public void RetrieveSpecificDailyChallenge(string dayID, string userID, SyncManager.CallbackRequestDelegate callback) =>
        firebase.RetrieveSpecificDailyChallenge(dayID, userID, callback);
}
