/*
 * Runs account creation and deletion end to end through the main menu's own buttons, form and
 * dialogs. Each test opens the account screen, signs up with a fresh user name, then either
 * confirms or declines the deletion. The outcome is read from GlobalGameState and checked again by
 * logging in through QuilletAccounts.Embedded, apart from the menu's own session. Nothing moves on
 * unless the host is stepped, so each press or request is followed by steps.
 */
using Quillet.Cloud;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Online;

namespace Quillet.Game.Tests;

[Collection(SceneCollection.Name)]
public sealed class AccountLifecycleTests : IDisposable
{
    private const string Password = "correct horse";
    private readonly MenuHarness menu = new();

    public void Dispose() => menu.Dispose();

    /// <summary>The result of a task the frames were stepped until it completed.</summary>
    private static T Finished<T>(Task<T> task) => task.IsCompletedSuccessfully ? task.Result : throw new InvalidOperationException("not finished");

    private AccountMenu OpenAccountScreen()
    {
        menu.OpenAndReveal();
        // The first sign-in has to finish before the account screen opens, because SignUp replaces
        // that session with the new account.
        menu.WaitForSignIn();
        menu.View.GotoAccountMenu();
        menu.Settle();
        menu.Host.StepSeconds(0.5f);
        return menu.View.accountMenuScript!;
    }

    private void SignUp(AccountMenu account, string user, string display)
    {
        // The first face of this button opens the form; the second face appears once an account is
        // signed in, and SignUp waits for it.
        account.loginButton!.button1!.Press();
        AccountForm form = AccountForms.Form;
        Assert.True(menu.Host.StepUntil(() => form.IsOpen, 120), $"the account form opened (face {account.loginButton.currentButtonID}):\n" + string.Join("\n", menu.LogLines));
        form.SetMode(createAccount: true);
        form.userNameField!.Text = user;
        form.passwordField!.Text = Password;
        form.displayNameField!.Text = display;
        form.Submit();
        // The account screen shows the new name once the whole login (and the guest's hand-over) is done.
        Assert.True(menu.Host.StepUntil(() => !GlobalGameState.isGuest && account.loggedInNameText!.Text == display && account.loginButton!.currentButtonID == MultiFlipButton.BUTTON_02, 60000), "signed in with the new account:\n" + string.Join("\n", menu.LogLines));
        menu.Host.StepSeconds(1f);
    }

    [Fact]
    public void AnAccountIsMadeInTheFormThenDeletedThroughBothDialogsAndAGuestTakesOver()
    {
        AccountMenu account = OpenAccountScreen();
        // Six hex digits of a new GUID keep the name unique, giving nine characters such as ada
        // followed by 3f09c1. The display name stays plain.
        string user = "ada" + Guid.NewGuid().ToString("N")[..6];
        SignUp(account, user, "Ada");
        // The ID is kept now because the guest who takes over replaces it in the global state.
        string id = GlobalGameState.userID!;
        Assert.Equal(MultiFlipButton.BUTTON_02, account.loginButton!.currentButtonID);
        Assert.True(account.deleteAccountButton!.SceneObject.ActiveSelf);

        account.deleteAccountButton.button1!.Press();
        menu.Host.Step();
        DialogBox dialog = menu.Controller.dialogBox!;
        Assert.True(dialog.SceneObject.ActiveSelf);
        Assert.Equal(MainMenuController.DeleteAccountHeader, dialog.headerText!.Text);
        // The negative button is the one that goes on with the deletion. The same dialog object
        // then asks a second time under another header, so a frame is stepped between the presses.
        dialog.negativeButton!.Press();
        menu.Host.Step();
        Assert.Equal(MainMenuController.DeleteAccountConfirmHeader, dialog.headerText.Text);
        dialog.negativeButton.Press();
        menu.Host.Step();
        Assert.False(dialog.SceneObject.ActiveSelf);

        // Both flags are needed: the wait must end with a guest who is logged in, not merely with
        // the account gone.
        Assert.True(menu.Host.StepUntil(() => GlobalGameState.loggedIn && GlobalGameState.isGuest, 60000), "a guest again:\n" + string.Join("\n", menu.LogLines));
        Assert.NotEqual(id, GlobalGameState.userID);
        Assert.Contains("The Quillet account was deleted.", menu.LogLines);
        Task<AccountSession> again = QuilletAccounts.Embedded().LogInAsync(user, Password);
        // The wait is for completion, not success, since this log-in is expected to fail.
        Assert.True(menu.Host.StepUntil(() => again.IsCompleted, 60000));
        // A faulted task wraps its exception in an AggregateException, so the service's own error
        // is the inner one.
        Assert.Equal(AccountError.WrongCredentials, Assert.IsType<AccountException>(again.Exception?.InnerException).Error);
    }

    [Fact]
    public void KeepingTheAccountInEitherDialogDeletesNothing()
    {
        AccountMenu account = OpenAccountScreen();
        string user = "bea" + Guid.NewGuid().ToString("N")[..6];
        SignUp(account, user, "Bea");
        string id = GlobalGameState.userID!;
        DialogBox dialog = menu.Controller.dialogBox!;

        account.deleteAccountButton!.button1!.Press();
        menu.Host.Step();
        // The positive button keeps the account. This round declines in the first dialog; the next
        // one passes the first dialog and declines in the second.
        dialog.positiveButton!.Press();
        menu.Host.Step();
        Assert.False(dialog.SceneObject.ActiveSelf);

        account.deleteAccountButton.button1!.Press();
        menu.Host.Step();
        dialog.negativeButton!.Press();
        menu.Host.Step();
        dialog.positiveButton.Press();
        // A full second of frames gives a deletion started by mistake time to show in the checks
        // below.
        menu.Host.StepSeconds(1f);

        Assert.Equal(id, GlobalGameState.userID);
        Assert.False(GlobalGameState.isGuest);
        Task<AccountSession> again = QuilletAccounts.Embedded().LogInAsync(user, Password);
        Assert.True(menu.Host.StepUntil(() => again.IsCompleted, 60000));
        // Checking the status first makes a failed log-in show up here, before Finished reads the
        // result.
        Assert.Equal(TaskStatus.RanToCompletion, again.Status);
        Assert.Equal("Bea", Finished(again).Profile.Name);
    }
}
