using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// Wires the whole menu when its scene starts: the splash on the first entry of a run, the remote
/// settings, the login, every submenu's way out of the menu, the login button and the dialogs.
/// </summary>
public sealed partial class MainMenuController : Controller
{
    public const string ManagerTag = "manager";

    /// <summary>Seconds the splash stays on the first entry of a run.</summary>
    public const float SplashSeconds = 4f;

    public const float FirstDeblurTime = 0.5f;
    public const float DeblurTime = 0.3f;

    /// <summary>Seconds into the first splash when the blur takes its picture of the menu.</summary>
    public const float BlurPictureDelay = 1f;

    public DialogBox? dialogBox;
    public SmartDialogBox? accountLoginDialogBox;
    public SplashScreen? splashScreen;
    public MultiFlipButton? loginButton;
    public MenuView? view;
    public SyncManager? syncManager;
    public SceneLoader? sceneLoader;
    public bool splashScreenShown;
    public RemoteConfig? remoteConfig;

    /// <summary>Opens the game's web pages; the run's own opener when none is set here.</summary>
    public IWebOpener? webOpener;

    private Action<List<Challenge>>? challengesChanged;

    /// <summary>How often this entry of the menu gave the rating prompt its chance (never on the first entry of a run).</summary>
    public int promptOpportunities { get; private set; }

    public override void Start()
    {
        base.Start();
        MainThreadQueue.initMainThreadQueue(false);
        AnimationUtility.Initialise(true);
        CreateResources();
        splashScreenShown = GlobalGameState.splashScreenShown;
        MenuStartup.WarmUp();

        view = SceneObject.FindWithTag(ManagerTag)?.GetComponent<MenuView>();
        view?.Setup();
        SetupShopFeatures();
        view?.leaderboardMenu?.SetActive(false);

        remoteConfig = RemoteConfig.Instance;
        remoteConfig.FetchSettings(OnAppSettingsRetrieved);

        if (splashScreenShown)
        {
            view?.Show();
            view?.ToggleFrontMenuInteractivity(true);
            splashScreen?.Hide();
            if (GlobalGameState.deblurOnNextStart)
            {
                GlobalGameState.State.deblurOnNextStart = false;
                view?.RunDeBlurAnimation(null, DeblurTime);
            }

            OpenRequestedScreen();
        }
        else
        {
            view?.ToggleFrontMenuInteractivity(false);
            splashScreen?.Show();
            if (GlobalGameState.deblurOnNextStart)
            {
                // The blur takes its picture under the opaque splash, rather than in the frame the menu
                // appears, and not in the first frames either, which already carry the start-up's drawing.
                Wait.ForSeconds(BlurPictureDelay, this, () => view?.PrepareBlur());
            }

            Wait.ForSeconds(SplashSeconds, this, RevealAfterSplash);
        }

        loginButton?.Initialise();
        loginButton?.SetButtonListeners(AppleManager.IsAvailable() ? ShowMultiLoginMenu : RunFacebookLogin, OnLogoutButtonClicked, true);
        sceneLoader = new SceneLoader();

        SetupMenu? setup = view?.setupMenuScript;
        if (setup != null)
        {
            setup.onFacebookChallengeCreateCallback = RunFacebookChallenge;
            setup.onStartClickedCallback = OnStartButton;
            setup.onChallengeStartCallback = StartChallenge;
        }

        view?.setupMenuScript?.Setup();
        view?.challengeMenuScript?.Setup();
        view?.dailyMenuScript?.Setup();
        view?.accountMenuScript?.Setup();

        MenuView.ToMenuDelegate goToMenu = (toMenu, toTab, fromMenu, fromTab) => view?.GoToMenu(toMenu, toTab, fromMenu, fromTab);
        if (view?.challengeMenuScript is { } challenges)
        {
            challenges.goToMenuCallback = goToMenu;
            challenges.infoPanelButtonClickedCallback = OnChallengeElementClickedCallback;
            challenges.deleteClickedCallback = OnChallengeDeleteClickedCallback;
        }

        SetViewListeners();
        if (view?.accountMenuScript is { } account)
        {
            account.goToMenuCallback = goToMenu;
        }

        SetupLeaderboards();
        view?.leaderboardsButton?.SetInteractable(false);

        syncManager = SyncManager.Instance;
        StateFixer.SafetyFix();
        SignIn();
        challengesChanged = OnChallengesUpdated;
        syncManager.onChallengesChangedCallback = challengesChanged;
        dialogBox?.Initialise();

        Preferences.SetInt(PreferenceKeys.MAIN_MENU_START_COUNT, Preferences.GetInt(PreferenceKeys.MAIN_MENU_START_COUNT, 0) + 1);
    }

    public override void Update()
    {
        base.Update();
        syncManager?.RunUpdate();
    }

    public override void OnDestroy()
    {
        if (syncManager != null && syncManager.onChallengesChangedCallback == challengesChanged)
        {
            syncManager.onChallengesChangedCallback = null;
        }

        base.OnDestroy();
    }

    /// <summary>Opens one of the game's pages (how to play, the privacy policy).</summary>
    public void OpenPage(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        IWebOpener opener = webOpener ?? GameServices.For(Host)?.WebOpener ?? new DesktopWebOpener();
        opener.Open(address);
    }

    /// <summary>Asks for a login; a failed or absent account login falls back to a guest.</summary>
    public void SignIn() =>
        MenuSignIn.Start(success => OnAuthorisationCallback(success));

    private void RevealAfterSplash()
    {
        GlobalGameState.State.splashScreenShown = true;
        view?.Show();
        view?.OneTimeSetup();
        view?.ToggleFrontMenuInteractivity(true);
        splashScreen?.Hide();
        if (GlobalGameState.deblurOnNextStart)
        {
            GlobalGameState.State.deblurOnNextStart = false;
            view?.RunDeBlurAnimation(null, FirstDeblurTime);
        }

        OpenRequestedScreen();
    }

    private void SetViewListeners()
    {
        view?.setupMenuScript?.SetPlayerSelectorListeners(null);
        view?.setupMenuScript?.SetMinLengthOptionListener(null);
        if (view?.accountMenuScript is { } account)
        {
            account.onDeleteAccountCallback = ShowDeleteAccountDialog;
        }

        view?.SetShopButton(OpenShop);
        view?.optionsMenuScript?.Setup();
        if (view?.dailyMenuScript is { } daily)
        {
            daily.SetOnToMenuListener(() =>
            {
                daily.dayOffset = 0;
                daily.firebaseManager = syncManager?.firebase;
                daily.RefreshDayButtons();
                daily.RequestData(0, true);
            });
            daily.onStartGameClicked = challenge =>
            {
                FirebaseLogger.LogDailyChallengeStartEvent();
                StartGame(challenge);
            };
            daily.onScoreScreenClicked = GoToScoreScreen;
        }
    }

    /// <summary>The remote settings arrived (or their defaults stand): prompts only on later entries.</summary>
    public void OnAppSettingsRetrieved()
    {
        Log.Info("On app settings retrieved.");
        if (IsDestroyed)
        {
            return;
        }

        if (splashScreenShown)
        {
            promptOpportunities++;
            NotifyRatingPromptOpportunity();
            int played = Preferences.GetInt(PreferenceKeys.GAMES_PLAYED_COUNT_LOCAL, 0);
            int between = remoteConfig?.GamesBetweenAds ?? 0;
            if (played > 0 && between != 0 && (between < 0 || played % between == 0))
            {
                ShowShopFeatures();
            }
        }

        if (view?.emergencyText is { } emergency)
        {
            emergency.Text = remoteConfig?.EmergencyText ?? string.Empty;
            emergency.SceneObject.SetActive(emergency.Text.Length > 0);
        }
    }

    /// <summary>The end of a login attempt: the screens follow the new state; a login loads the player's data.</summary>
    public void OnAuthorisationCallback(bool success) => MainThreadQueue.executeInUpdate(() =>
    {
        Log.Info("Authorisation attempt complete! " + (success ? "True" : "False"));
        StateFixer.SafetyFix();
        if (IsDestroyed)
        {
            return;
        }

        view?.RefreshActiveScreens();
        Log.Info("Screens refreshed.");
        ReportDataRecovery();
        if (!success)
        {
            StateFixer.SafetyFix();
            return;
        }

        GlobalGameState.State.shopItemsDict = ItemHelpers.GetItemData();
        syncManager?.firebase?.GetUserStats((_, stats) =>
        {
            Log.Info("Stats retrieved.");
            GlobalGameState.State.userStats = stats;
        });
        syncManager?.SetChallengesListener(this);
        syncManager?.CacheHighScores(null);
        syncManager?.CacheChallengesFromRecent(null);
        view?.leaderboardsButton?.SetInteractable(true);
    });

    private void OnChallengesUpdated(List<Challenge> challenges)
    {
        if (IsDestroyed || view == null)
        {
            return;
        }

        if (view.currentScreen == view.mainScreen)
        {
            view.RefreshChallengeButtonHighlight();
        }
        else if (view.currentScreen == view.challengeScreen)
        {
            view.challengeMenuScript?.SetChallengeList(OnChallengeElementClickedCallback, OnChallengeDeleteClickedCallback);
        }
    }
}
