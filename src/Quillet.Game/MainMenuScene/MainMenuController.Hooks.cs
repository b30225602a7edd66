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

    /// <summary>The leaderboard overlay's set-up: blur under it while it shows. No overlay exists yet.</summary>
    private void SetupLeaderboards()
    {
    }
}
