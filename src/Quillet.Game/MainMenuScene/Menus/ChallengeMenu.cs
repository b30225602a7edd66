using Quillet.Core;

namespace Quillet.Game;

/// <summary>The challenges screen: the player's challenges, high scores and recent games.</summary>
public sealed class ChallengeMenu : MainSubmenu
{
    public const string Title = "CHALLENGES";

    public MenuView.ToMenuDelegate? goToMenuCallback;
    public MenuView.ClickedDelegate? deleteClickedCallback;

    /// <summary>The start button of the challenge info panel.</summary>
    public MenuView.ClickedDelegate? infoPanelButtonClickedCallback;

    /// <summary>The tab shown (0 challenges, 1 high scores, 2 recent).</summary>
    public int currentTab;

    public static ChallengeMenu Build(SubmenuScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        return screen.Attach<ChallengeMenu>();
    }

    public void Setup()
    {
    }

    public void GoToTab(int tab) => currentTab = tab;

    public void SetChallengeList(MenuView.ClickedDelegate? clicked, MenuView.ClickedDelegate? deleteClicked)
    {
    }

    public void ClearChallengeList()
    {
    }

    public void ClearItemSelection()
    {
    }
}
