using Quillet.Core;
using Quillet.Engine;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// The game's login at start: a remembered account, and otherwise (or when that fails) a guest.
/// The menu and the quick game both use it, so a run signs in one way whichever scene opens first.
/// A solo game begun under the offline identity before the login lands is handed to the player
/// who signed in, so its result is filed under them.
/// </summary>
public static class MenuSignIn
{
    /// <summary>Starts the login; <paramref name="authorised"/> gets the final result (account or guest).</summary>
    public static void Start(Action<bool> authorised)
    {
        ArgumentNullException.ThrowIfNull(authorised);
        SyncManager sync = SyncManager.Instance;
        try
        {
            sync.Initialise(null, success =>
            {
                if (success)
                {
                    Landed(true, authorised);
                }
                else
                {
                    sync.TryGuestAuthenticate(guest => Landed(guest, authorised));
                }
            }, false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Play never waits on the cloud: whatever went wrong, the game goes on offline.
            Log.Error("Signing in could not start: " + e.Message);
            authorised(false);
        }
    }

    private static void Landed(bool success, Action<bool> authorised)
    {
        MainThreadQueue.executeInUpdate(() =>
        {
            if (success)
            {
                Log.InfoFormat("Signed in as {0} ({1}).", GlobalGameState.userName, GlobalGameState.userID);
                Challenge? playing = GlobalGameState.currentChallenge;
                if (playing != null && NewGameStarter.AdoptSignedInPlayer(playing))
                {
                    Log.InfoFormat("The game under way is now played as {0}.", GlobalGameState.userName);
                }
            }
            else
            {
                Log.Warning("Signing in failed; playing offline.");
            }
        });
        authorised(success);
    }
}
