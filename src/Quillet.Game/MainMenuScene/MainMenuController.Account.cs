/*
 * Handles login, logout and account deletion for the menu. Logins pass through RunProviderLogin,
 * which first ends another provider's session, and finish in AccountLoginResult. Logouts pass
 * through RunLogout, after which the callers sign in as a guest, so the player is not left without
 * a login when the logout succeeds. Deletion asks twice through the shared dialogBox, then runs as
 * a chain of callbacks in which each step starts the next.
 */
using Quillet.Core;
using Quillet.Engine;
using Quillet.Online;

namespace Quillet.Game;

public sealed partial class MainMenuController
{
    public const string DeleteAccountHeader = "Do you want to permanenently delete your account?";
    public const string DeleteAccountConfirmHeader = "Are you sure";
    public const string LogoutFailedMessage = "Was not able to log out sucessfully.";

    /// <summary>The choice of login provider, where more than one exists.</summary>
    public void ShowMultiLoginMenu()
    {
        SmartDialogBox? dialog = accountLoginDialogBox;
        // Without the dialog there is no choice to offer, so the Quillet account login starts
        // directly.
        if (dialog == null)
        {
            RunFacebookLogin();
            return;
        }

        dialog.Show();
        dialog.Setup();
        dialog.SetTextHeader("Choose login");
        dialog.SetListener(0, () =>
        {
            dialog.Hide();
            RunFacebookLogin();
        });
        dialog.SetListener(1, () =>
        {
            dialog.Hide();
            RunAppleLogin();
        });
        dialog.SetExitListener(() =>
        {
            dialog.Hide();
            view?.RefreshActiveScreens();
        });
    }

    /// <summary>Logs in with a Quillet account (the desktop's social network), first leaving another provider's login.</summary>
    public void RunFacebookLogin()
    {
        // The syncManager field is filled only late in Start; until then the shared instance
        // stands in.
        SyncManager sync = syncManager ?? SyncManager.Instance;
        if (sync.facebook == null)
        {
            Log.Error("Facebook manager has not been instantiated.");
            return;
        }

        // The login is passed as an action because it may have to wait for a logout to answer.
        RunProviderLogin(sync, () => sync.LoginFacebook(AccountLoginResult));
    }

    public void RunAppleLogin()
    {
        SyncManager sync = syncManager ?? SyncManager.Instance;
        if (sync.apple == null)
        {
            Log.Error("Apple manager has not been instantiated.");
            return;
        }

        RunProviderLogin(sync, () => sync.LoginApple(AccountLoginResult));
    }

    /// <summary>Logs out, then signs in as a guest again.</summary>
    public void OnLogoutButtonClicked() => RunLogout(success =>
    {
        if (success)
        {
            (syncManager ?? SyncManager.Instance).TryGuestAuthenticate(OnAuthorisationCallback);
        }
        else
        {
            Log.Error(LogoutFailedMessage);
        }

        // Runs before the guest login has answered; OnAuthorisationCallback refreshes the screens
        // again when it does.
        view?.RefreshActiveScreens();
    });

    /// <summary>Logs out and clears the challenge list at once and again when the logout answers.</summary>
    public void RunLogout(Action<bool> logoutCallback)
    {
        ArgumentNullException.ThrowIfNull(logoutCallback);
        (syncManager ?? SyncManager.Instance).Logout(success => MainThreadQueue.executeInUpdate(() =>
        {
            // Clears what may have been listed while the logout was under way, and does so before
            // logoutCallback, so the refresh there starts from an empty list.
            ClearChallengeSelection();
            logoutCallback(success);
        }));
        // Does not wait for the answer, so the old player's challenges leave the screen at once,
        // even if the logout later fails.
        ClearChallengeSelection();
    }

    /// <summary>Step one of deleting the account.</summary>
    public void ShowDeleteAccountDialog()
    {
        if (dialogBox == null)
        {
            return;
        }

        DialogBox dialog = dialogBox;
        dialog.SetTextHeader(DeleteAccountHeader);
        dialog.SetTextOptions("KEEP", "DELETE");
        dialog.onPositiveButtonCallback = dialog.Hide;
        // The dialog is not hidden between the steps; the second one replaces its header, options
        // and both callbacks.
        dialog.onNegativeButtonCallback = ShowDeleteAccountConfirmDialog;
        dialog.Show();
    }

    private void ShowDeleteAccountConfirmDialog()
    {
        if (dialogBox == null)
        {
            return;
        }

        DialogBox dialog = dialogBox;
        dialog.SetTextHeader(DeleteAccountConfirmHeader);
        dialog.SetTextOptions("NO", "YES");
        dialog.onPositiveButtonCallback = dialog.Hide;
        dialog.onNegativeButtonCallback = () =>
        {
            // Only starts the deletion; the dialog closes without waiting for the result, which
            // shows later through the screen refresh.
            DeleteAccount();
            dialog.Hide();
        };
        dialog.Show();
    }

    /// <summary>
    /// Deletes the player's records and then the Quillet account itself, so that nothing of the
    /// player is left on the server; then logs out and signs in as a new guest.
    /// </summary>
    private void DeleteAccount()
    {
        SyncManager sync = syncManager ?? SyncManager.Instance;
        FirebaseManager? firebase = sync.firebase;
        if (firebase == null)
        {
            // Nothing has been deleted at this point; only the account screen is brought up to
            // date.
            view?.accountMenuScript?.RefreshAccountScreen(true, true);
            return;
        }

        firebase.DeleteUser(deleted => MainThreadQueue.executeInUpdate(() =>
        {
            // A failure here ends the chain, so the account and the login are kept and the player
            // can try again.
            if (!deleted)
            {
                Log.Warning("The account could not be deleted.");
                view?.accountMenuScript?.RefreshAccountScreen(true, true);
                return;
            }

            // The logout must come after the account's deletion: DeleteQuilletAccount acts only on
            // a logged-in account and would skip it otherwise.
            DeleteQuilletAccount(() => RunLogout(loggedOut =>
            {
                if (loggedOut)
                {
                    sync.TryGuestAuthenticate(OnAuthorisationCallback);
                }
                else
                {
                    Log.Error(LogoutFailedMessage);
                }

                view?.RefreshActiveScreens();
                view?.accountMenuScript?.RefreshAccountScreen(true, true);
            }));
        }));
    }

    /// <summary>
    /// Calls then on every path: at once when no Quillet account is logged in, else when the
    /// deletion answers. A failed deletion is logged and the logout still follows, as the records
    /// are already gone.
    /// </summary>
    private static void DeleteQuilletAccount(Action then)
    {
        if (FacebookManager.Network is QuilletAccountsNetwork { IsLoggedIn: true } accounts)
        {
            accounts.DeleteAccount((success, message) =>
            {
                if (success)
                {
                    Log.Info("The Quillet account was deleted.");
                }
                else
                {
                    Log.Error("The Quillet account could not be deleted: " + message);
                }

                then();
            });
            return;
        }

        then();
    }

    private void RunProviderLogin(SyncManager sync, Action login)
    {
        // A missing provider counts as logged out. A guest has neither login, so the new login
        // starts without a logout before it.
        bool providerLoggedIn = (sync.facebook?.IsLoggedIn() ?? false) || (sync.apple?.IsLoggedIn() ?? false);
        if (!providerLoggedIn)
        {
            login();
            return;
        }

        // The new login waits for a successful logout; if that fails, it is not attempted and only
        // the log tells of it.
        sync.Logout(success =>
        {
            if (success)
            {
                login();
            }
            else
            {
                Log.Error(LogoutFailedMessage);
            }
        });
    }

    /// <summary>
    /// A failed account login turns into a guest login, so OnAuthorisationCallback gets its result
    /// from one or the other.
    /// </summary>
    private void AccountLoginResult(bool loginSuccess)
    {
        if (loginSuccess)
        {
            OnAuthorisationCallback(true);
        }
        else
        {
            (syncManager ?? SyncManager.Instance).TryGuestAuthenticate(OnAuthorisationCallback);
        }
    }

    private void ClearChallengeSelection()
    {
        view?.challengeMenuScript?.ClearChallengeList();
        view?.challengeMenuScript?.ClearItemSelection();
    }
}
