/*
 * Moves the menu between the box front and its submenus. The Goto methods first ask LeaveIfCurrent
 * whether their screen is already showing, in which case the call means "go back"; otherwise they
 * clear the front's extras and hand over to OpenSubmenu, which wires the back button, starts the
 * animation and records the new screen. BackToMainMenu is the return trip, and GoToMenu picks a
 * destination from a menu and tab pair. They share currentScreen, which changes as soon as a
 * transition is requested, while input is turned back on from the animation's callback.
 */
using Quillet.Core;
using Quillet.Engine;
using Quillet.Online;

namespace Quillet.Game;

public partial class MenuView
{
    public const string ButtonClickEffect = "ButtonClickAudioEffect";

    public void GotoSetupMenu(Action? midPointCallback, Challenge.GameType setToTab, Submenu returnMenu, int returnTab)
    {
        // When the setup is already showing, this call's own returnMenu decides the destination,
        // not the one given when the setup was opened. The back button keeps the earlier one.
        if (LeaveIfCurrent(setupScreen, () => GoToMenu(returnMenu, returnTab, Submenu.MainMenu, 0)))
        {
            return;
        }

        // Must come after the check above: on the way out to the front, BackToMainMenu shows the
        // help and leaderboards buttons, and this would hide them again.
        LeaveMainScreenExtras();
        OpenSubmenu(
            setupScreen,
            setupMenuScript,
            setupMenuButton,
            () => GoToMenu(returnMenu, returnTab, Submenu.MainMenu, 0),
            () =>
            {
                // A new search every time the setup opens, so the boards offered are fresh. It runs on
                // the setup's screen, which is active from this point; it scores on a worker, so the
                // box opens at its own pace.
                setupMenuScript?.StartBoardSearch();
                midPointCallback?.Invoke();
                setupMenuScript?.RunToMenuAnimations(null);
                setupMenuScript?.GoToPlayerOption(setToTab);
            });
    }

    public void GotoChallengeMenu(int setToTab, Submenu returnMenu, int returnTab)
    {
        if (LeaveIfCurrent(challengeScreen, () => GoToMenu(returnMenu, returnTab, Submenu.MainMenu, 0)))
        {
            return;
        }

        LeaveMainScreenExtras();
        OpenSubmenu(
            challengeScreen,
            challengeMenuScript,
            challengeMenuButton,
            () => GoToMenu(returnMenu, returnTab, Submenu.MainMenu, 0),
            () =>
            {
                challengeMenuScript?.RunToMenuAnimations(null);
                challengeMenuScript?.GoToTab(setToTab);
            });
    }

    public void GotoOptionsMenu() => GotoPlainSubmenu(optionsScreen, optionsMenuScript, optionsMenuButton, () => optionsMenuScript?.RunToMenuAnimations(null));

    public void GotoAccountMenu() => GotoPlainSubmenu(accountScreen, accountMenuScript, accountMenuButton, () => accountMenuScript?.RunToMenuAnimations(null));

    public void GotoDailyMenu() => GotoPlainSubmenu(dailyScreen, dailyMenuScript, dailyMenuButton, () =>
    {
        dailyMenuScript?.RunToMenu();
        dailyMenuScript?.RunToMenuAnimations(null);
    });

    /// <summary>Opens <paramref name="menu"/> on <paramref name="tab"/>, remembering where to return.</summary>
    public void GoToMenu(Submenu menu, int tab, Submenu returnMenu, int returnTab)
    {
        switch (menu)
        {
            case Submenu.MainMenu:
                BackToMainMenu();
                break;
            case Submenu.SetupMenu:
                // Tab 1, for example, opens the setup on Solo. A tab outside 0 to 2 gives null,
                // and the current screen then stays as it is.
                Challenge.GameType? type = tab switch
                {
                    0 => Challenge.GameType.Ranked,
                    1 => Challenge.GameType.Solo,
                    2 => Challenge.GameType.Multi,
                    _ => null,
                };
                if (type is Challenge.GameType gameType)
                {
                    GotoSetupMenu(null, gameType, returnMenu, returnTab);
                }

                break;
            case Submenu.ChallengeMenu:
                if (tab is >= 0 and <= 2)
                {
                    GotoChallengeMenu(tab, returnMenu, returnTab);
                }

                break;
            // This case and the two below ignore tab, returnMenu and returnTab: their back button
            // leads to the box front.
            case Submenu.AccountMenu:
                GotoAccountMenu();
                break;
            case Submenu.SettingsMenu:
                GotoOptionsMenu();
                break;
            case Submenu.DailyMenu:
                GotoDailyMenu();
                break;
        }
    }

    /// <summary>Closes the current submenu and shows the box front again.</summary>
    public void BackToMainMenu()
    {
        // Nothing to leave: either Show has not set a screen yet or the front is already current.
        // No click sound plays in that case.
        if (currentScreen == null || currentScreen == mainScreen)
        {
            return;
        }

        ToggleFrontMenuInteractivity(false);
        // CurrentSubmenu is looked up from currentScreen, so this has to run before currentScreen
        // is set to the front.
        if (CurrentSubmenu is { } menu)
        {
            menu.RunFromMenuAnimations(null);
            menu.SetBackButtonInteractivity(false);
            SetBackAreInteractivity(false);
        }

        ToggleMenuButtons(null);
        helpButton?.SceneObject.SetActive(true);
        leaderboardsButton?.SceneObject.SetActive(true);
        SceneObject from = currentScreen;
        currentScreen = mainScreen;
        animationManager?.PlayMenuToMenuNew(from, mainScreen!, () => ToggleFrontMenuInteractivity(true), null);
        RefreshChallengeButtonHighlight();
    }

    /// <summary>Click sound; every front button released, and <paramref name="clickedButton"/> pressed if given.</summary>
    public void ToggleMenuButtons(ToggleButton? clickedButton)
    {
        AudioManager audio = AudioManager.Instance;
        audio.PlayAudioEffect(ButtonClickEffect, audio.res?.button_click_01 ?? SoundLibrary.Get(ClipNames.ButtonClick01), null, 0.9f);
        // The states are set without notifying because Front registers navigation for both clicked
        // and unclicked; a notification here would open or close a screen again.
        foreach (ToggleButton? button in new ToggleButton?[] { setupMenuButton, optionsMenuButton, challengeMenuButton, accountMenuButton, dailyMenuButton })
        {
            button?.SetClickedStateWithoutNotifyingListeners(false);
        }

        clickedButton?.SetClickedStateWithoutNotifyingListeners(true);
    }

    /// <summary>Marks the challenge button when the newest challenge is someone else's and not yet seen.</summary>
    public void RefreshChallengeButtonHighlight()
    {
        if (challengeMenuButton == null)
        {
            return;
        }

        List<Challenge> challenges = SyncManager.Instance.GetCachedChallenges();
        if (ShouldHighlightChallenges(challenges, Preferences.GetString(PreferenceKeys.MOST_RECENT_CHALLENGE_ID, string.Empty), GlobalGameState.userID))
        {
            Log.Info("Challenge button highlighted: a new challenge from another player.");
            challengeMenuButton.ShowHighlight();
        }
        else
        {
            challengeMenuButton.HideHighlight();
        }
    }

    /// <summary>
    /// The challenge button's mark: shown only for a non-empty list whose newest challenge is not the
    /// one last seen (a stored, non-empty ID) and was not made by <paramref name="userID"/>.
    /// </summary>
    public static bool ShouldHighlightChallenges(IReadOnlyList<Challenge> newestFirst, string? mostRecentSeenID, string? userID)
    {
        ArgumentNullException.ThrowIfNull(newestFirst);
        // Until an ID has been stored there is nothing to compare with, so a player with no seen
        // challenge gets no mark.
        if (newestFirst.Count == 0 || string.IsNullOrEmpty(mostRecentSeenID))
        {
            return false;
        }

        Challenge newest = newestFirst[0];
        // Just the first entry counts. With "c8" last seen and user "u1", a newest "c9" from "u2"
        // gives true, but a newest "c9" from "u1" gives false even if an unseen challenge from
        // "u2" comes second.
        return newest.challengeID != mostRecentSeenID && newest.fromID != userID;
    }

    private void GotoPlainSubmenu(SceneObject? screen, MainSubmenu? menu, ToggleButton? button, Action midPoint)
    {
        if (LeaveIfCurrent(screen, BackToMainMenu))
        {
            return;
        }

        LeaveMainScreenExtras();
        OpenSubmenu(screen, menu, button, BackToMainMenu, midPoint);
    }

    /// <summary>
    /// Returns true when the screen was current and leave has run, so the caller must stop there. A
    /// null screen never counts as current.
    /// </summary>
    private bool LeaveIfCurrent(SceneObject? screen, Action leave)
    {
        if (screen == null || currentScreen != screen)
        {
            return false;
        }

        leave();
        return true;
    }

    private void LeaveMainScreenExtras()
    {
        helpButton?.SceneObject.SetActive(false);
        leaderboardsButton?.SceneObject.SetActive(false);
        infoView?.FadeUIInfo(false);
        singlePlayerFocusPopUp?.Hide();
    }

    private void OpenSubmenu(SceneObject? screen, MainSubmenu? menu, ToggleButton? button, Action back, Action midPoint)
    {
        if (screen == null || currentScreen == null)
        {
            return;
        }

        // Set on each opening, because the same submenu can be reached from different places and
        // has to return to the latest one.
        menu?.SetBackButtonListener(back);
        // The front buttons are turned on again in BackToMainMenu, once its animation calls back.
        ToggleFrontMenuInteractivity(false);
        // Captured before currentScreen is overwritten below, since the animation needs the screen
        // being left.
        SceneObject from = currentScreen;
        animationManager?.PlayMenuToMenuNew(from, screen, () =>
        {
            menu?.SetBackButtonInteractivity(true);
            SetBackAreInteractivity(true);
        }, midPoint);
        currentScreen = screen;
        ToggleMenuButtons(button);
    }

    private void InstallFrontButtonListeners()
    {
        // The front button opens the setup on Solo and names the front as the return, so pressing
        // it with the setup showing closes it.
        Front(setupMenuButton, () => GotoSetupMenu(null, Challenge.GameType.Solo, Submenu.MainMenu, 0));
        Front(challengeMenuButton, () => GotoChallengeMenu(0, Submenu.MainMenu, 0));
        Front(optionsMenuButton, GotoOptionsMenu);
        Front(accountMenuButton, GotoAccountMenu);
        Front(dailyMenuButton, GotoDailyMenu);
    }

    private void Front(ToggleButton? button, Action open)
    {
        if (button == null)
        {
            return;
        }

        // One handler serves both toggle directions. A press on a released button opens its
        // screen, and a press on the lit one reaches the same open action, where LeaveIfCurrent
        // turns it into going back.
        void Guarded()
        {
            if (animationManager is { inTransition: true })
            {
                // The press is ignored: the button keeps the look the transition gave it.
                ToggleButton? pressed = currentScreen == mainScreen ? null : ButtonOf(currentScreen);
                // currentScreen already names the destination during a transition. While the setup
                // is opening, a press on options is set back to released and a press on setup back
                // to pressed; on the way to the front, all are released.
                button.SetClickedStateWithoutNotifyingListeners(button == pressed);
                return;
            }

            open();
        }

        button.AddClickedCallback(Guarded, true);
        button.AddUnclickedCallback(Guarded, true);
    }

    private ToggleButton? ButtonOf(SceneObject? screen) =>
        screen == setupScreen ? setupMenuButton
        : screen == challengeScreen ? challengeMenuButton
        : screen == optionsScreen ? optionsMenuButton
        : screen == accountScreen ? accountMenuButton
        : screen == dailyScreen ? dailyMenuButton
        : null;
}
