using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The menu on a desktop keyboard: Escape goes back one step (an open dialog, then the submenu,
/// then on the front the quit question), Enter presses an open dialog's primary button, and
/// Ctrl+Q quits from anywhere in the menu.
/// </summary>
public sealed class MenuKeyboard : Component
{
    public MenuView? view;

    /// <summary>The menu's own dialogs, topmost last.</summary>
    public List<DialogBox> dialogs = [];

    public List<SmartDialogBox> smartDialogs = [];

    /// <summary>The question asked before quitting from the front of the box.</summary>
    public DialogBox? quitDialog;

    public override void Update()
    {
        base.Update();
        bool control = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (control && Input.GetKeyDown(Key.Q))
        {
            Quit();
            return;
        }

        // The account form answers its own keys.
        if (AccountForms.IsShowing)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Escape))
        {
            Back();
        }
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter))
        {
            PressPrimary();
        }
    }

    /// <summary>One step back: the topmost dialog closes, else the submenu, else the quit question opens.</summary>
    public void Back()
    {
        if (TopDialog() is { } dialog)
        {
            // Closing a dialog answers nothing: nothing is deleted, the game goes on.
            dialog.Hide();
            return;
        }

        if (TopSmartDialog() is { } smart)
        {
            Press(smart.exitButton);
            return;
        }

        if (view?.leaderboardMenuScript is { IsOpen: true } board)
        {
            board.Back();
            return;
        }

        if (view == null || view.animationManager is { inTransition: true })
        {
            return;
        }

        if (view.CurrentSubmenu is { } menu)
        {
            if (menu.backButton is { Interactable: true, Enabled: true } back)
            {
                back.Press();
            }

            return;
        }

        if (view.currentScreen == view.mainScreen && quitDialog != null)
        {
            quitDialog.Show();
        }
    }

    /// <summary>Enter: the open dialog's primary (amber) button.</summary>
    public void PressPrimary()
    {
        if (TopDialog() is { } dialog)
        {
            Press(dialog.positiveButton);
        }
        else if (TopSmartDialog() is { } smart && smart.buttons.Count > 0)
        {
            smart.buttons[0].button?.Press();
        }
    }

    public void Quit() => Host.Quit();

    private static void Press(Button? button)
    {
        if (button is { Interactable: true } && button.IsActiveAndEnabled)
        {
            button.Press();
        }
    }

    private DialogBox? TopDialog() => dialogs.LastOrDefault(d => !d.IsDestroyed && d.SceneObject.ActiveInHierarchy);

    private SmartDialogBox? TopSmartDialog() => smartDialogs.LastOrDefault(d => !d.IsDestroyed && d.SceneObject.ActiveInHierarchy);
}
