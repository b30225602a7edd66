/*
 * Forwards the challenge pages' online operations to one SyncManager, partly through the manager
 * itself and partly through its firebase connection. The connection is looked up again on every
 * call that needs it, so a call made before it exists reports failure, and a later one can go
 * through on the same service. Reports are passed on without a change of thread.
 */
using Quillet.Core;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>The challenge-link pages' operations over the sync manager and its database connection.</summary>
public sealed class SyncChallengeLinkService : IChallengeLinkService
{
    private readonly SyncManager sync;

    public SyncChallengeLinkService(SyncManager sync)
    {
        ArgumentNullException.ThrowIfNull(sync);
        this.sync = sync;
    }

    public void SignIn(Action<bool> reported) => sync.Initialise(null, reported, false);

    public void ChallengeExists(string challengeID, Action<bool, Challenge?> reported)
    {
        if (sync.firebase is not { } connection)
        {
            // Runs the callback before this method returns. The caller sees the same false whether
            // the connection is absent or the record is.
            reported(false, null);
            return;
        }

        connection.ChallengeExists(challengeID, reported);
    }

    public void PostChallengeAndLinkUsers(Challenge challenge, Action<bool> reported) => sync.PostChallengeAndLinkUsers(challenge, reported);

    public void WatchChallenge(string challengeID, bool ignoreFirstShot) => sync.SetChallengeListener(challengeID, ignoreFirstShot);

    public void AddPlayerToChallenge(string challengeID, Action<bool> reported)
    {
        // Joining writes under the player's own ID: without a login it can only fail.
        if (sync.firebase is not { } connection || !GlobalGameState.loggedIn || GlobalGameState.userID == null)
        {
            // Also reported before the method returns; a missing connection, a logged-out player
            // or a null user ID is each enough to stop here.
            reported(false);
            return;
        }

        connection.AddPlayerToChallenge(challengeID, success => reported(success));
    }

    public void RetrieveChallenge(string challengeID, Action<bool, Challenge?> reported)
    {
        if (sync.firebase is not { } connection)
        {
            reported(false, null);
            return;
        }

        connection.RetrieveSpecificChallengeFromDatabase(challengeID, (success, challenge) => reported(success, challenge));
    }
}
