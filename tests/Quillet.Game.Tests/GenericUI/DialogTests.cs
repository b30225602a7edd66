/*
 * Checks how two kinds of dialog answer presses, listeners and text changes: SmartDialogBox with
 * its indexed buttons and exit button, and DialogBox with a positive and a negative button. Tests
 * build a dialog under the host's root, press its buttons in code and read the result at once,
 * because showing, hiding and callbacks need no frame step. For SmartDialogBox the texts given at
 * setup are the baseline that hiding returns to.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game.Tests;

[Collection(StoredSettingsCollection.Name)]
public sealed class DialogTests : IDisposable
{
    private readonly ComponentsHost ui = new();

    public void Dispose() => ui.Dispose();

    private SmartDialogBox Smart() =>
        ComponentBuilder.SmartDialogBox(ui.Root, "Join", "Join a challenge", "Type the ID", true, "Join", "Cancel");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_hide_restores_the_texts_the_dialog_had_at_setup(bool byExitButton)
    {
        var dialog = Smart();
        dialog.Show();
        // Texts set while the dialog is open last for that showing only. Both ways of closing must
        // restore them, or the next user of the dialog would see the old challenge.
        dialog.SetTextHeader("Challenge 12345");
        dialog.SetInfoText("Joining…");

        if (byExitButton)
        {
            dialog.exitButton!.Press();
        }
        else
        {
            dialog.Hide();
        }

        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.Equal("Join a challenge", dialog.headerText!.Text);
        Assert.Equal("Type the ID", dialog.infoText!.Text);
    }

    [Fact]
    public void An_exit_listener_replaces_the_automatic_hide()
    {
        var dialog = Smart();
        var exits = 0;
        // Once an exit listener is set, the exit button no longer hides the dialog, so whoever
        // sets one must also call Hide.
        dialog.SetExitListener(() => exits++);
        dialog.Show();

        dialog.exitButton!.Press();

        Assert.Equal(1, exits);
        Assert.True(dialog.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Listeners_replace_earlier_ones_and_down_comes_before_the_click()
    {
        var dialog = Smart();
        var events = new List<string>();
        // Has to vanish without running, since a dialog holds one click listener per button. The
        // down listener is separate and survives beside the click.
        dialog.SetListener(0, () => events.Add("old"));
        dialog.SetListener(0, () => events.Add("click"));
        dialog.SetDownListener(0, () => events.Add("down"));
        dialog.Show();

        dialog.buttons[0].button!.Press();

        Assert.Equal(["down", "click"], events);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Deactivating_all_buttons_takes_the_exit_button_only_when_asked(bool includeExit, bool exitStaysUsable)
    {
        var dialog = Smart();

        dialog.DeactivateAllButtons(includeExit);
        // The dialog was built with two button labels, so 7 is out of range; the call must pass
        // without an exception and change nothing.
        dialog.DeactivateButton(7);

        Assert.All(dialog.buttons, b => Assert.False(b.interactable));
        Assert.Equal(exitStaysUsable, dialog.exitButton!.Interactable);

        // Takes no argument and brings back the exit button as well, whichever way the buttons
        // were deactivated.
        dialog.ActivateAllButtons();
        Assert.All(dialog.buttons, b => Assert.True(b.interactable));
        Assert.True(dialog.exitButton.Interactable);
    }

    [Fact]
    public void The_confirmation_dialog_runs_whatever_its_callback_fields_hold()
    {
        var dialog = ComponentBuilder.DialogBox(ui.Root);
        var confirmed = 0;
        // The field is assigned after the dialog is built and still takes effect, so it is read
        // when the button is pressed.
        dialog.onPositiveButtonCallback = () => confirmed++;
        dialog.Show();

        dialog.positiveButton!.Press();
        Assert.Equal(1, confirmed);
        // A positive press runs the callback and leaves the dialog open, whereas the negative
        // button, given no callback here, hides it.
        Assert.True(dialog.SceneObject.ActiveSelf);

        dialog.negativeButton!.Press();
        Assert.False(dialog.SceneObject.ActiveSelf);

        // The dialog is hidden by now, so the label has to be changed and read back while
        // inactive.
        dialog.SetTextOptions("Delete", "Keep");
        Assert.Equal("Delete", dialog.positiveButton.SceneObject.GetComponentInChildren<TextGraphic>(true)!.Text);
    }

    [Fact]
    public void Text_options_without_button_texts_are_refused_with_the_logged_error()
    {
        var lines = new List<string>();
        using var sink = new LogCapture(lines);
        var obj = new SceneObject("Bare", ui.Root);
        // Added to an empty object, so there are no button texts to find; SetTextOptions must log
        // the message and return without throwing.
        var dialog = obj.AddComponent<DialogBox>();
        dialog.Initialise();

        dialog.SetTextOptions("Yes", "No");

        Assert.Contains("Dialogbox text object(s) are null", lines);
    }

    [Fact]
    public void The_resources_dialog_template_builds_a_ready_hidden_confirmation_dialog()
    {
        var resources = GameResources.CreateDefault();

        // The template is a function that takes the parent and returns a finished object, which
        // stays inactive until Show is called.
        var made = resources.dialogBoxTemplate!(ui.Root);

        var dialog = made.GetComponent<DialogBox>();
        Assert.NotNull(dialog);
        Assert.False(made.ActiveSelf);
        dialog.Show();
        dialog.negativeButton!.Press();
        Assert.False(made.ActiveSelf);
    }
}
