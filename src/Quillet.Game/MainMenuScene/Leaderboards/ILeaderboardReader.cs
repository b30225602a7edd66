/*
 * Separates the leaderboard overlay from the connection its rows come from, so that another source
 * can be put in its place. The implementation here hands each request to the sync manager's
 * connection and passes the callback along untouched. Offsets count periods back from now: 0 is
 * the current one, -1 the one before.
 */
using Quillet.Online;

namespace Quillet.Game;

/// <summary>The three boards the leaderboard overlay shows; each answers (success, rows) on the main thread.</summary>
public interface ILeaderboardReader
{
    void GetTopDailyChallengers(int offset, Action<bool, List<LeaderboardItemData>?> callback);

    void GetTopDailyWinners(Action<bool, List<LeaderboardItemData>?> callback);

    void GetWeeklyBestScores(int offset, Action<bool, List<LeaderboardItemData>?> callback);
}

/// <summary>The boards through the sync manager's connection; without one every read fails.</summary>
public sealed class SyncLeaderboardReader : ILeaderboardReader
{
    public void GetTopDailyChallengers(int offset, Action<bool, List<LeaderboardItemData>?> callback)
    {
        // The connection is looked up on each call, not kept. Without one the callback runs before
        // this method returns, so callers must be ready for the answer first.
        if (SyncManager.Instance.firebase is { } firebase)
        {
            firebase.GetTopDailyChallengers(offset, callback);
        }
        else
        {
            callback(false, null);
        }
    }

    public void GetTopDailyWinners(Action<bool, List<LeaderboardItemData>?> callback)
    {
        if (SyncManager.Instance.firebase is { } firebase)
        {
            firebase.GetTopDailyWinners(callback);
        }
        else
        {
            callback(false, null);
        }
    }

    public void GetWeeklyBestScores(int offset, Action<bool, List<LeaderboardItemData>?> callback)
    {
        if (SyncManager.Instance.firebase is { } firebase)
        {
            firebase.GetWeeklyBestScores(offset, callback);
        }
        else
        {
            callback(false, null);
        }
    }
}
