/*
 * Fills in a missing user ID and a missing user name independently, so whichever is already set is
 * kept.
 */
namespace Quillet.Core;

/// <summary>Gives a scene opened before any login a usable user identity.</summary>
public static class StateFixer
{
    public static void SafetyFix()
    {
        if (string.IsNullOrEmpty(GlobalGameState.userID))
        {
            // The new User below defaults to this same ID, so state and record agree.
            GlobalGameState.State.userID = User.DummyID;
            GlobalGameState.State.isGuest = false;
            GlobalGameState.State.loggedIn = false;
            GlobalGameState.State.fbChallengesEnabled = false;
            GlobalGameState.State.user = new User();
        }

        if (string.IsNullOrEmpty(GlobalGameState.userName))
        {
            GlobalGameState.State.userName = User.DummyName;
        }
    }
}
