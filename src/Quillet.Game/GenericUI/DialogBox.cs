/*
 * Shows a question with two buttons whose actions can be swapped between uses. Initialise must run
 * first: it finds the button labels, resets both callbacks and connects the clicks. After that a
 * caller sets the texts and callbacks and calls Show.
 */
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// A two-button confirmation dialog. Each button runs whatever its callback field holds when
/// pressed, so callers set the fields before each use.
/// </summary>
public sealed class DialogBox : Component
{
    public TextGraphic? headerText;
    public Button? positiveButton;
    public Button? negativeButton;

    public Action onPositiveButtonCallback = () => { };
    public Action onNegativeButtonCallback = () => { };

    private TextGraphic? positiveText;
    private TextGraphic? negativeText;

    public void Initialise()
    {
        positiveText = positiveButton?.SceneObject.GetComponentInChildren<TextGraphic>(true);
        negativeText = negativeButton?.SceneObject.GetComponentInChildren<TextGraphic>(true);
        // By default the positive button does nothing and leaves the dialog open, while the
        // negative one hides it. A callback that replaces either must call Hide itself if the
        // dialog should close.
        onPositiveButtonCallback = () => { };
        onNegativeButtonCallback = Hide;
        if (positiveButton != null)
        {
            positiveButton.OnClick.RemoveAllListeners();
            // The lambda reads the field at press time, so a callback assigned later takes effect
            // without connecting the button again.
            positiveButton.OnClick.AddListener(() => onPositiveButtonCallback?.Invoke());
        }

        if (negativeButton != null)
        {
            negativeButton.OnClick.RemoveAllListeners();
            negativeButton.OnClick.AddListener(() => onNegativeButtonCallback?.Invoke());
        }
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    public void SetTextHeader(string text)
    {
        if (headerText != null)
        {
            headerText.Text = text;
        }
    }

    public void SetTextOptions(string positive, string negative)
    {
        // Both labels are needed, so if either is missing, as before Initialise, neither text
        // changes.
        if (positiveText == null || negativeText == null)
        {
            Log.Error("Dialogbox text object(s) are null");
            return;
        }

        positiveText.Text = positive;
        negativeText.Text = negative;
    }
}
