namespace Quillet.Game;

public sealed partial class MainMenuController
{
    /// <summary>The rating prompt's chance to show, on later entries of a run. No prompt exists yet.</summary>
    private void NotifyRatingPromptOpportunity()
    {
    }

    /// <summary>The shop-features panel, every so many games. No panel exists yet.</summary>
    private void ShowShopFeatures()
    {
    }

    /// <summary>Prepares the shop-features panel at scene start. No panel exists yet.</summary>
    private void SetupShopFeatures()
    {
    }

    /// <summary>The leaderboard overlay's set-up: the menu blurs under it while it shows.</summary>
    private void SetupLeaderboards()
    {
        if (view?.leaderboardMenuScript is not { } board)
        {
            return;
        }

        MenuView menu = view;
        board.toMenuAnimationCallback = () => menu.RunBlurAnimation(null, LeaderboardBlurSeconds);
        board.fromMenuAnimationCallback = () => menu.RunDeBlurAnimation(null, LeaderboardBlurSeconds);
        board.Setup();
        menu.onLeaderboardsOpened = board.GoToMenu;
    }

    /// <summary>Seconds the menu takes to blur and clear around the leaderboard overlay.</summary>
    public const float LeaderboardBlurSeconds = 0.3f;
}
