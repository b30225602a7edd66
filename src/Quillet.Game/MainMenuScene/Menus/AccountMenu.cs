using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The account screen: who is playing, log in or out, delete the account, the privacy policy and
/// shortcuts to the player's high scores and recent games.
/// </summary>
public sealed class AccountMenu : MainSubmenu
{
    public const string Title = "ACCOUNT";

    public Animator? popAnimator;
    public TextLabel? loggedInNameText;

    /// <summary>The hint shown to guests.</summary>
    public TextLabel? logginInfoText;

    public VerticalLayoutGroup? textContainer;

    /// <summary>Face 1 logs in, face 2 logs out; the menu controller wires it.</summary>
    public MultiFlipButton? loginButton;

    /// <summary>Face 0 hidden, face 1 deletes the account.</summary>
    public MultiFlipButton? deleteAccountButton;

    /// <summary>Face 1 opens the high scores, face 2 shows them unavailable.</summary>
    public MultiFlipButton? highScoreButton;

    public MultiFlipButton? gameHistoryButton;

    /// <summary>Face 0 hidden, face 1 opens the privacy policy.</summary>
    public MultiFlipButton? privacyButton;

    /// <summary>Face 0 hidden (guests and offline), face 1 opens the friends screen.</summary>
    public MultiFlipButton? friendsButton;

    public FriendsScreen? friendsScreen;

    public MenuView.ToMenuDelegate? goToMenuCallback;
    public Action? onDeleteAccountCallback;

    /// <summary>Opens the privacy policy page (the address is a setting).</summary>
    public Action? openPrivacyPage;

    public void Setup()
    {
        foreach (MultiFlipButton? button in new[] { loginButton, deleteAccountButton, highScoreButton, gameHistoryButton, privacyButton, friendsButton })
        {
            button?.Initialise();
        }

        friendsScreen?.SceneObject.SetActive(false);
        friendsButton?.SetButtonListener(MultiFlipButton.BUTTON_01, () =>
        {
            friendsScreen?.Open();
            friendsButton.SwapToButton(MultiFlipButton.BUTTON_01, null, true);
        }, true);

        deleteAccountButton?.SetButtonListener(MultiFlipButton.BUTTON_01, () =>
        {
            onDeleteAccountCallback?.Invoke();
            deleteAccountButton.SwapToButton(MultiFlipButton.BUTTON_01, null, true);
        }, true);
        privacyButton?.SetButtonListener(MultiFlipButton.BUTTON_01, () =>
        {
            OpenPrivacyPolicy();
            privacyButton.SwapToButton(MultiFlipButton.BUTTON_01, null, true);
        }, true);
        highScoreButton?.SetButtonListener(MultiFlipButton.BUTTON_01, () =>
        {
            goToMenuCallback?.Invoke(MenuView.Submenu.ChallengeMenu, 1, MenuView.Submenu.AccountMenu, 0);
            highScoreButton.SwapToButton(MultiFlipButton.BUTTON_01, null, true);
        }, true);
        gameHistoryButton?.SetButtonListener(MultiFlipButton.BUTTON_01, () =>
        {
            goToMenuCallback?.Invoke(MenuView.Submenu.ChallengeMenu, 2, MenuView.Submenu.AccountMenu, 0);
            gameHistoryButton.SwapToButton(MultiFlipButton.BUTTON_01, null, true);
        }, true);
    }

    public override void RunToMenuAnimations(Action? endCallback)
    {
        base.RunToMenuAnimations(endCallback);
        privacyButton?.SwapToButton(MultiFlipButton.BUTTON_01, null, true);
        RefreshAccountScreen(true, false);
    }

    public override void RunFromMenuAnimations(Action? endCallback)
    {
        base.RunFromMenuAnimations(endCallback);
        privacyButton?.SwapToButton(MultiFlipButton.NO_BUTTON, null, true);
        if (friendsScreen is { IsOpen: true } friends)
        {
            friends.Close();
        }
    }

    /// <summary>Shows the faces that fit the login state (on the main thread, at the next frame).</summary>
    public void RefreshAccountScreen(bool refreshLoginButton, bool playAudio) =>
        MainThreadQueue.executeInUpdate(() =>
        {
            if (!IsDestroyed)
            {
                ApplyAccountState(refreshLoginButton, playAudio);
            }
        });

    public void SetLoggedInName(string text)
    {
        if (loggedInNameText != null)
        {
            loggedInNameText.Text = text;
        }
    }

    public void OpenPrivacyPolicy() => openPrivacyPage?.Invoke();

    /// <summary>The delete tile turns blank and then leaves the card: a guest has nothing to delete.</summary>
    private void HideDeleteButton()
    {
        MultiFlipButton? delete = deleteAccountButton;
        if (delete == null)
        {
            return;
        }

        if (delete.currentButtonID == MultiFlipButton.NO_BUTTON && !delete.inTransition)
        {
            delete.SceneObject.SetActive(false);
            return;
        }

        delete.SwapToButton(MultiFlipButton.NO_BUTTON, () =>
        {
            if (delete.currentButtonID == MultiFlipButton.NO_BUTTON)
            {
                delete.SceneObject.SetActive(false);
            }
        }, false);
    }

    private void ApplyAccountState(bool refreshLoginButton, bool playAudio)
    {
        Log.InfoFormat("Refreshing account menu. Logged in = {0}. Guest = {1}.", GlobalGameState.loggedIn ? "True" : "False", GlobalGameState.isGuest ? "True" : "False");
        logginInfoText?.SceneObject.SetActive(false);
        gameHistoryButton?.SwapToButton(MultiFlipButton.BUTTON_01, null, false);
        if (GlobalGameState.loggedIn)
        {
            if (GlobalGameState.isGuest)
            {
                if (refreshLoginButton)
                {
                    loginButton?.SwapToButton(MultiFlipButton.BUTTON_01, null, playAudio);
                    HideDeleteButton();
                }

                logginInfoText?.SceneObject.SetActive(true);
            }
            else if (refreshLoginButton)
            {
                loginButton?.SwapToButton(MultiFlipButton.BUTTON_02, null, playAudio);
                deleteAccountButton?.SceneObject.SetActive(true);
                deleteAccountButton?.SwapToButton(MultiFlipButton.BUTTON_01, null, playAudio);
            }

            highScoreButton?.SwapToButton(MultiFlipButton.BUTTON_01, null, false);
            ShowFriendsButton(!GlobalGameState.isGuest);
            SetLoggedInName(GlobalGameState.userName ?? string.Empty);
        }
        else
        {
            if (refreshLoginButton)
            {
                loginButton?.SwapToButton(MultiFlipButton.BUTTON_01, null, playAudio);
                HideDeleteButton();
            }

            highScoreButton?.SwapToButton(MultiFlipButton.BUTTON_02, null, false);
            ShowFriendsButton(false);
            SetLoggedInName(string.Empty);
        }

        textContainer?.Rebuild();
    }

    // A guest has no friends list: the tile leaves the list rather than showing a blank back.
    private void ShowFriendsButton(bool shown)
    {
        if (friendsButton == null)
        {
            return;
        }

        friendsButton.SceneObject.SetActive(shown);
        friendsButton.SwapToButton(shown ? MultiFlipButton.BUTTON_01 : MultiFlipButton.NO_BUTTON, null, false);
    }
}
