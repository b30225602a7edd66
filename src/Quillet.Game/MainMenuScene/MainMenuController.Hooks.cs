namespace Quillet.Game;

public sealed partial class MainMenuController
{
    /// <summary>The rating prompt, on the menu's dialog layer.</summary>
    public CTAManager? ctaManager;

    /// <summary>The dice panel under the shop button.</summary>
    public ItemsFeature? itemsFeature;

    /// <summary>The rating prompt's chance to show, on later entries of a run.</summary>
    private void NotifyRatingPromptOpportunity() => ctaManager?.NotifyShowOpportunity();

    /// <summary>The dice panel, every so many games.</summary>
    private void ShowShopFeatures() => itemsFeature?.ShowFeatures();

    /// <summary>Prepares the dice panel at scene start; its shop button is the menu's way to the shop.</summary>
    private void SetupShopFeatures()
    {
        itemsFeature?.Setup();
        itemsFeature?.SetFeatureShopButtonListener(OpenShop);
    }

    /// <summary>A screen another scene asked for (the results' banner asks for the daily screen).</summary>
    private void OpenRequestedScreen()
    {
        if (MenuRequests.TakeDailyScreen())
        {
            view?.GoToMenu(MenuView.Submenu.DailyMenu, 0, MenuView.Submenu.MainMenu, 0);
        }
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
