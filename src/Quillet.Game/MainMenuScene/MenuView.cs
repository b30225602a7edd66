using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The main menu's view: the box front with its five buttons, the screens inside the box, the back
/// buttons and areas, the blur, the help page and the leaderboards and shop buttons. It holds only
/// presentation and the current-screen state; the controller wires it to the rest of the game.
/// </summary>
public partial class MenuView : Component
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

    /// <summary>Seconds the leaderboards button spells out its label when it does.</summary>
    public const float LeaderboardsLabelSeconds = 4f;

    /// <summary>Seconds after the first reveal before the first-run pointer at the new-game button.</summary>
    public const float FocusPopUpDelay = 3f;

    public const float FocusPopUpSeconds = 5f;

    public SceneObject? fronBoxButtonsParent;

    public SceneObject? mainScreen;
    public SceneObject? setupScreen;
    public SceneObject? optionsScreen;
    public SceneObject? challengeScreen;
    public SceneObject? accountScreen;
    public SceneObject? dailyScreen;

    public ToggleButton? setupMenuButton;
    public ToggleButton? optionsMenuButton;
    public HighlightToggleButton? challengeMenuButton;
    public ToggleButton? accountMenuButton;
    public ToggleButton? dailyMenuButton;

    public SetupMenu? setupMenuScript;
    public AccountMenu? accountMenuScript;
    public ChallengeMenu? challengeMenuScript;
    public OptionsMenu? optionsMenuScript;
    public DailyMenu? dailyMenuScript;

    public Button? shopButton;
    public Button? helpButton;
    public AnimatedButton? leaderboardsButton;
    public TextLabel? dailyButtonText;
    public ImageBlurPanel? blurPanel;

    /// <summary>The QUIT button on the table; it opens the quit question.</summary>
    public Button? quitButton;
    public UIInfoView? infoView;
    public FocusPopUp? singlePlayerFocusPopUp;
    public SmartDialogBox? helpPage;

    /// <summary>The leaderboard overlay's object; inactive until the leaderboards button opens it.</summary>
    public SceneObject? leaderboardMenu;

    /// <summary>The leaderboard overlay on <see cref="leaderboardMenu"/>.</summary>
    public LeaderboardMenu? leaderboardMenuScript;

    /// <summary>Opens the leaderboard overlay once the overlay exists; the button stays inert until then.</summary>
    public Action? onLeaderboardsOpened;

    public List<Button> backAreas = [];
    public TextLabel? emergencyText;
    public MenuAnimationManager? animationManager;

    /// <summary>The full-canvas layer above the box where the menu's dialogs are drawn.</summary>
    public SceneObject? dialogLayer;

    /// <summary>Opens the how-to-play page (the address is a setting).</summary>
    public Action? openHelpPage;

    public bool initialSetupCompleted;

    private readonly Dictionary<SceneObject, MainSubmenu> submenus = [];

    /// <summary>The screen shown or being shown.</summary>
    public SceneObject? currentScreen { get; private set; }

    public void Setup()
    {
        leaderboardsButton?.Setup();
        singlePlayerFocusPopUp?.Setup();
    }

    /// <summary>First display of the menu: the main screen, the listeners and the help page.</summary>
    public void Show()
    {
        currentScreen = mainScreen;
        animationManager?.Setup(this);
        animationManager?.PlayInitialAnimations();

        if (LookRandom.Range(0, 6) == 0)
        {
            leaderboardsButton?.ShowText(LeaderboardsLabelSeconds);
        }

        fronBoxButtonsParent?.SetActive(true);
        mainScreen?.SetActive(true);
        foreach (SceneObject? screen in new[] { optionsScreen, challengeScreen, accountScreen, setupScreen, dailyScreen })
        {
            screen?.SetActive(false);
        }

        InstallFrontButtonListeners();
        if (dailyButtonText != null)
        {
            dailyButtonText.Text = Clock.Current.Now.Day.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        SetupHelpPage();
        leaderboardsButton?.SetListener(() =>
        {
            leaderboardMenu?.SetActive(true);
            onLeaderboardsOpened?.Invoke();
        });

        SetBackAreaListener(BackToMainMenu);
        // Challenges that arrived under the splash found no main screen to mark.
        RefreshChallengeButtonHighlight();
        initialSetupCompleted = true;
    }

    /// <summary>First menu entry of a run: the first-run pointer, then the camera's settling move.</summary>
    public void OneTimeSetup()
    {
        if (Preferences.GetInt(PreferenceKeys.MAIN_MENU_START_COUNT, 0) <= 1)
        {
            Wait.ForSeconds(FocusPopUpDelay, this, () =>
            {
                if (currentScreen == mainScreen)
                {
                    singlePlayerFocusPopUp?.FadeInForSeconds(FocusPopUpSeconds);
                }
            });
        }

        animationManager?.PlayInitialSceneMoveAnimations();
    }

    public void ToggleFrontMenuInteractivity(bool interactive)
    {
        if (fronBoxButtonsParent == null)
        {
            return;
        }

        foreach (ToggleButton toggle in fronBoxButtonsParent.GetComponentsInChildren<ToggleButton>(true))
        {
            toggle.SetInteractivity(interactive);
        }
    }

    public void SetBackAreInteractivity(bool value)
    {
        foreach (Button area in backAreas)
        {
            area.Interactable = value;
        }
    }

    /// <summary>Every back area: all listeners replaced by one that runs <paramref name="callback"/>.</summary>
    public void SetBackAreaListener(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        foreach (Button area in backAreas)
        {
            area.OnClick.RemoveAllListeners();
            area.OnClick.AddListener(callback);
        }
    }

    public void SetShopButton(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (shopButton == null)
        {
            return;
        }

        shopButton.OnClick.RemoveAllListeners();
        shopButton.OnClick.AddListener(callback);
    }

    /// <summary>After a login change: the setup returns to the solo option and the account screen refreshes.</summary>
    public void RefreshActiveScreens()
    {
        setupMenuScript?.GoToPlayerOption(Challenge.GameType.Solo);
        accountMenuScript?.RefreshAccountScreen(true, true);
    }

    /// <summary>Forwards to the challenge menu's list.</summary>
    public void QueueSetChallengeList(ClickedDelegate? clicked, ClickedDelegate? deleteClicked) =>
        challengeMenuScript?.SetChallengeList(clicked, deleteClicked);

    /// <summary>The submenu whose screen is current, if a submenu is.</summary>
    public MainSubmenu? CurrentSubmenu => currentScreen != null && SubmenuOf(currentScreen) is { } menu ? menu : null;

    private MainSubmenu? SubmenuOf(SceneObject screen)
    {
        if (submenus.Count == 0)
        {
            foreach (MainSubmenu? menu in new MainSubmenu?[] { setupMenuScript, challengeMenuScript, optionsMenuScript, accountMenuScript, dailyMenuScript })
            {
                if (menu != null)
                {
                    submenus[menu.SceneObject] = menu;
                }
            }
        }

        return submenus.GetValueOrDefault(screen);
    }

    private void SetupHelpPage()
    {
        if (helpPage == null)
        {
            return;
        }

        helpPage.Setup();
        helpPage.SetListener(0, () => openHelpPage?.Invoke());
        helpPage.SetExitListener(helpPage.Hide);
        if (helpButton != null)
        {
            // The page brings its own backdrop; a second overlay would black the box out behind it.
            helpButton.OnClick.RemoveAllListeners();
            helpButton.OnClick.AddListener(helpPage.Show);
        }
    }
}
