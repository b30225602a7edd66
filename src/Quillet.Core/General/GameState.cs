namespace Quillet.Core;

/// <summary>
/// What must outlive a scene: the current user, login flags, the game handed to the next scene,
/// scene-flow flags. One per run, held by <see cref="CoreServices"/>; read through
/// <see cref="GlobalGameState"/>. Main thread only.
/// </summary>
public sealed class GameState
{
    public User? user;
    public string? userID;
    public string? userName;
    public bool isGuest;
    public bool loggedIn;
    public bool fbChallengesEnabled;
    public UserStats? userStats;
    public Challenge? currentChallenge;
    public OrderedDictionary<ItemHelpers.ItemIdentifier, ItemHelpers.ItemContainer> shopItemsDict = new();
    public bool deblurOnNextStart = true;

    /// <summary>The game in which the player opened the hints, so its results can say so.</summary>
    public Challenge? hintsShownFor;
    public bool splashScreenShown;

    /// <summary>Set by the results' banner: the menu opens its daily screen on its next entry.</summary>
    public bool openDailyScreenOnNextStart;

    /// <summary>Back to the values at start.</summary>
    public void Reset()
    {
        user = null;
        userID = null;
        userName = null;
        isGuest = false;
        loggedIn = false;
        fbChallengesEnabled = false;
        userStats = null;
        currentChallenge = null;
        shopItemsDict = new OrderedDictionary<ItemHelpers.ItemIdentifier, ItemHelpers.ItemContainer>();
        deblurOnNextStart = true;
        hintsShownFor = null;
        splashScreenShown = false;
        openDailyScreenOnNextStart = false;
    }
}
