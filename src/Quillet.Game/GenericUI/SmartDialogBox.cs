/*
 * Runs a reusable dialog whose texts and button actions are set by its callers. Setup clears the
 * click actions, makes the exit button hide the dialog and stores the current header and info
 * texts; Hide restores them, so texts set for one showing do not leak into the next. Callers
 * address buttons by their position in the list, and every such lookup goes through ButtonAt.
 * Enabling and dimming are changed together, so a button's look matches whether it reacts.
 */
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// A dialog with a header, an info text, any number of buttons, an optional input field and an
/// optional exit button. Every hide puts back the texts it had at setup.
/// </summary>
public sealed class SmartDialogBox : Component
{
    public TextGraphic? headerText;
    public TextGraphic? infoText;
    public List<BetterButton> buttons = [];
    public InputField? inputField;
    public Button? exitButton;

    /// <summary>
    /// Null until Setup has run, or when there is no header text; Hide then leaves the header
    /// alone.
    /// </summary>
    public string? headerTextBackup;
    public string? infoTextBackup;

    public void Setup()
    {
        foreach (var button in buttons)
        {
            // Click actions from an earlier use go, so callers attach theirs after Setup, not
            // before.
            button.onClick.RemoveAllListeners();
        }

        if (exitButton != null)
        {
            exitButton.OnClick.RemoveAllListeners();
            exitButton.OnClick.AddListener(Hide);
        }

        // Setup takes whatever the texts say now as the defaults, so it should run before a caller
        // changes them.
        headerTextBackup = headerText?.Text;
        infoTextBackup = infoText?.Text;
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide()
    {
        // Hide restores only the texts; button actions and the enabled or dimmed state carry over
        // to the next Show.
        SceneObject.SetActive(false);
        if (headerText != null && headerTextBackup != null)
        {
            headerText.Text = headerTextBackup;
        }

        if (infoText != null && infoTextBackup != null)
        {
            infoText.Text = infoTextBackup;
        }
    }

    public void Exit() => Hide();

    public void SetTextHeader(string text)
    {
        if (headerText != null)
        {
            headerText.Text = text;
        }
    }

    public void SetInfoText(string text)
    {
        if (infoText != null)
        {
            infoText.Text = text;
        }
    }

    public void SetButtonText(int button, string text)
    {
        // The label is looked up below the button on each call; a bad index or a button without a
        // label changes nothing.
        var label = ButtonAt(button)?.SceneObject.GetComponentInChildren<TextGraphic>(true);
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>Makes <paramref name="action"/> the only click action of button <paramref name="button"/>.</summary>
    public void SetListener(int button, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var target = ButtonAt(button);
        if (target == null)
        {
            return;
        }

        // Click and press-down actions are separate lists, so replacing one leaves the other in
        // place.
        target.onClick.RemoveAllListeners();
        target.onClick.AddListener(action);
    }

    /// <summary>Makes <paramref name="action"/> the only press-down action of button <paramref name="button"/>.</summary>
    public void SetDownListener(int button, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var target = ButtonAt(button);
        if (target == null)
        {
            return;
        }

        target.onDown.RemoveAllListeners();
        target.onDown.AddListener(action);
    }

    /// <summary>Replaces the exit button's hide with <paramref name="action"/>; the caller then hides the dialog itself.</summary>
    public void SetExitListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (exitButton == null)
        {
            return;
        }

        exitButton.OnClick.RemoveAllListeners();
        exitButton.OnClick.AddListener(action);
    }

    public void ActivateButton(int button) => SetInteractable(button, true);

    public void DeactivateButton(int button) => SetInteractable(button, false);

    public void ActivateAllButtons()
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            SetInteractable(i, true);
        }

        // The exit button is not in the buttons list, so the loop does not reach it.
        if (exitButton != null)
        {
            exitButton.Interactable = true;
            Dim(exitButton.SceneObject, true);
        }
    }

    public void DeactivateAllButtons(bool includeExitButton)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            SetInteractable(i, false);
        }

        // Leaving the exit button out keeps a way to close the dialog while the others are
        // blocked.
        if (includeExitButton && exitButton != null)
        {
            exitButton.Interactable = false;
            Dim(exitButton.SceneObject, false);
        }
    }

    public InputField? GetInputField() => inputField;

    /// <summary>Opacity of a button that does not react, so it reads as unavailable.</summary>
    public const float DisabledAlpha = 0.45f;

    private void SetInteractable(int button, bool value)
    {
        var target = ButtonAt(button);
        if (target != null)
        {
            target.interactable = value;
            Dim(target.SceneObject, value);
        }
    }

    private static void Dim(SceneObject button, bool interactable)
    {
        // The group is added the first time a button is dimmed or restored and reused after that;
        // its alpha fades the label along with the button.
        var group = button.GetComponent<CanvasGroup>() ?? button.AddComponent<CanvasGroup>();
        group.Alpha = interactable ? 1f : DisabledAlpha;
    }

    /// <summary>
    /// An index outside the list gives null, which callers treat as nothing to do: with three
    /// buttons, 0 to 2 are valid and -1 or 3 is ignored.
    /// </summary>
    private BetterButton? ButtonAt(int index) => index >= 0 && index < buttons.Count ? buttons[index] : null;
}
