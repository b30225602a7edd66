/*
 * Declares the delegate types by which online requests hand back their results. A payload marked
 * nullable may be missing, so a receiver checks it as well as the flag.
 */
using Quillet.Core;

namespace Quillet.Online;

/// <summary>The completion shapes shared across the online side; each takes a success flag first.</summary>
public sealed partial class SyncManager
{
    public delegate void LoginCallback(bool success, User? user);

    public delegate void CallbackDelegate(bool success);

    public delegate void CallbackUsersDelegate(bool success, OrderedDictionary<string, string>? data);

    public delegate void CallbackRequestDelegate(bool success, Challenge? request);

    public delegate void CallbackRequestsDelegate(bool success, List<Challenge>? requests);

    /// <summary>
    /// The list is not nullable: CacheHighScores passes an empty one when there is no connection or
    /// no data, so receivers can loop over it without a null check.
    /// </summary>
    public delegate void RetrieveBoardScoresDelegate(bool success, List<BoardScore> highScores);

    public delegate void RetrieveBoardScoreDelegate(bool success, BoardScore? highScore);

    public delegate void RetrieveHighScoreValuesDelegate(bool success, string? name, string? userID, int score);

    public delegate void RetrieveBoardIDsAndTimes(bool success, List<string> ids, List<DateTime> times);

    public delegate void CallbackStringDelegate(bool success, string? data);

    public delegate void RetrieveStringsDelegate(bool success, string? data);
}
