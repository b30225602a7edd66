using Quillet.Core;

namespace Quillet.Game;

/// <summary>The main menu's view; the menu screens extend this partial class.</summary>
public partial class MenuView
{
    /// <summary>The screens of the main menu.</summary>
    public enum Submenu
    {
        MainMenu = 0,
        SetupMenu = 1,
        ChallengeMenu = 2,
        AccountMenu = 3,
        SettingsMenu = 4,
        DailyMenu = 5,
    }

    /// <summary>Go to <paramref name="toMenu"/> (tab <paramref name="toTab"/>) and remember where to return.</summary>
    public delegate void ToMenuDelegate(Submenu toMenu, int toTab, Submenu fromMenu, int fromTab);

    /// <summary>A challenge was chosen.</summary>
    public delegate void ClickedDelegate(Challenge challenge);

    public delegate void RetrieveIntDelegate(int value);
}
