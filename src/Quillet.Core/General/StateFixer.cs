namespace Quillet.Core;

/// <summary>Gives a scene opened before any login a usable user identity.</summary>
public static class StateFixer
{
    public static void SafetyFix()
    {
        if (string.IsNullOrEmpty(GlobalGameState.userID))
        {
            GlobalGameState.userID = User.DummyID;
            GlobalGameState.isGuest = false;
            GlobalGameState.loggedIn = false;
            GlobalGameState.fbChallengesEnabled = false;
            GlobalGameState.user = new User();
        }

        if (string.IsNullOrEmpty(GlobalGameState.userName))
        {
            GlobalGameState.userName = User.DummyName;
        }
    }
}
