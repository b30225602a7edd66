/*
 * Carries the lobby's requests to the SyncManager it is given: sign-in, presence and the update
 * step go to the manager itself, while challenge listeners and the started mark go to its database
 * connection, which may be null.
 */
using Quillet.Core;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>The lobby's operations over the sync manager and its database connection.</summary>
public sealed class SyncLobbyService : ILobbyService
{
    private readonly SyncManager sync;

    public SyncLobbyService(SyncManager sync)
    {
        ArgumentNullException.ThrowIfNull(sync);
        this.sync = sync;
    }

    public bool IsInitialised => sync.IsInitialised();

    public void SignIn(Action<bool> reported) => sync.Initialise(null, reported, false);

    /// <summary>
    /// With no connection this does nothing, and changed is not called.
    /// </summary>
    public void SetChallengeListener(string challengeID, Action<Challenge?> changed, bool ignoreFirstShot) =>
        sync.firebase?.SetChallengeListener(challengeID, changed, ignoreFirstShot);

    public void RemoveChallengeListener(string challengeID) => sync.firebase?.RemoveChallengeListener(challengeID);

    public void NotifyInLobby(Challenge challenge, Action<bool> reported) => sync.NotifyInLobby(challenge, success => reported(success));

    // The record keeps "started" as a number: 1 is started.
    public void UpdateChallengeStarted(string challengeID, Action<bool> reported)
    {
        if (sync.firebase is not { } connection)
        {
            // Unlike the listener calls, this one answers when there is no connection: the caller
            // hears false before the method returns.
            reported(false);
            return;
        }

        connection.UpdateChallengeStarted(challengeID, 1, success => reported(success));
    }

    public void RunUpdate() => sync.RunUpdate();
}
