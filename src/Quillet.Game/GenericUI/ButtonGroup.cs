/*
 * Keeps one button of a list selected and shows it through the alpha and colour of each button's
 * child graphics. Setup must run after the buttons are filled in; it fixes the look, makes a click
 * select and selects the first button. Clicks and SwitchToButton both end in Select, which
 * repaints the whole group at once, while ToggleInteractivity fades a single button. Both take the
 * disabled alpha for a button that is not interactable, so the two paths agree on its look.
 */
using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// One selected button among several: the selected one's child images and texts are drawn at the
/// selected alphas and colour, the others at theirs.
/// </summary>
public sealed class ButtonGroup : Component
{
    internal const float InteractivityFadeTime = 1f;

    public List<Button> buttons = [];
    public List<SceneObject?> backgrounds = [];

    public Button? activeButton;
    /// <summary>
    /// In this pair and the ones below, X belongs to the selected button and Y to the others.
    /// </summary>
    public Vector2 imageAlphas = new(0.9f, 0.5f);
    public Vector2 textAlphas = new(1f, 0.85f);
    public Color textColorX = Theme.TextOnDark;
    public Color textColorY = Theme.TextOnDark;
    public float disabledAlpha = 0.25f;

    /// <summary>Sets the group up; absent alphas (selected, others) take the defaults.</summary>
    public void Setup(Vec2? imageAlphas = null, Vec2? textAlphas = null)
    {
        this.imageAlphas = imageAlphas?.v ?? new Vector2(0.9f, 0.5f);
        this.textAlphas = textAlphas?.v ?? new Vector2(1f, 0.85f);
        // The first text found on the first button gives the colour for the whole group, selected
        // or not; without one the current colours stay. Its alpha is set to 1 here because Select
        // applies the alpha separately.
        var firstText = buttons.Count > 0 ? TextsOf(buttons[0]).FirstOrDefault() : null;
        if (firstText != null)
        {
            textColorX = firstText.Color.WithAlpha(1f);
            textColorY = textColorX;
        }

        disabledAlpha = 0.25f;
        for (var i = 0; i < buttons.Count; i++)
        {
            // A for loop has one shared variable, so capturing i itself would make each click pass
            // its final value: with three buttons, 3, which is out of range.
            var index = i;
            buttons[i].OnClick.AddListener(() => Select(index));
        }

        if (buttons.Count > 0)
        {
            // Comes last because it paints with the alphas and colours set above.
            Select(0);
        }
    }

    /// <summary>Pressing button <paramref name="index"/> selects it, then calls <paramref name="action"/> with the index.</summary>
    public void SetListener(int index, Action<int>? action)
    {
        if (index < 0 || index >= buttons.Count)
        {
            return;
        }

        var button = buttons[index];
        // Clears every click listener on the button, including the one from Setup, so the new
        // listener has to call Select itself. Selecting first means the action already sees the
        // new activeButton.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            Select(index);
            action?.Invoke(index);
        });
    }

    public void SetListeners(Action<int>? callback)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            SetListener(i, callback);
        }
    }

    /// <summary>Selects <paramref name="index"/> and reports it; an index beyond the buttons changes nothing.</summary>
    public void SwitchToButton(int index, Action<int>? clickCallback)
    {
        if (index < 0 || index >= buttons.Count)
        {
            return;
        }

        Select(index);
        clickCallback?.Invoke(index);
    }

    public int GetIndex()
    {
        // Returns 0 when nothing is selected or the active button has left the list, so 0 does not
        // prove that the first button is selected.
        var index = activeButton == null ? -1 : buttons.IndexOf(activeButton);
        return index < 0 ? 0 : index;
    }

    public void ToggleInteractivity(int index, bool interactive)
    {
        if (index < 0 || index >= buttons.Count)
        {
            return;
        }

        var button = buttons[index];
        button.Interactable = interactive;
        var selected = button == activeButton;
        // With the default alphas, an enabled button's images fade to 0.9 if selected and 0.5 if
        // not; a disabled one's go to 0.25 either way. The selection itself does not change.
        var imageAlpha = interactive ? (selected ? imageAlphas.X : imageAlphas.Y) : disabledAlpha;
        var textAlpha = interactive ? (selected ? textAlphas.X : textAlphas.Y) : disabledAlpha;
        foreach (var image in ImagesOf(button))
        {
            GraphicFades.To(image, imageAlpha, InteractivityFadeTime);
        }

        foreach (var text in TextsOf(button))
        {
            GraphicFades.To(text, textAlpha, InteractivityFadeTime);
        }
    }

    public void ToggleInteractivity(bool interactive)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            ToggleInteractivity(i, interactive);
        }
    }

    public void SetVisibility(int index, bool visible)
    {
        if (index < 0 || index >= buttons.Count)
        {
            return;
        }

        buttons[index].SceneObject.SetActive(visible);
        // Backgrounds pair with buttons by index; the list may be shorter or hold nulls. Hiding
        // the selected button leaves it selected.
        if (index < backgrounds.Count)
        {
            backgrounds[index]?.SetActive(visible);
        }
    }

    public void SetVisibility(bool visible)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            SetVisibility(i, visible);
        }
    }

    /// <summary>Sets the selected (<paramref name="x"/>) and other (<paramref name="y"/>) text colours.</summary>
    public void SetTextColours(Color x, Color y)
    {
        textColorX = x;
        textColorY = y;
        if (activeButton != null)
        {
            // Selecting the same button again repaints the group with the new colours; before any
            // selection they simply wait for the next Select.
            Select(buttons.IndexOf(activeButton));
        }
    }

    private void Select(int index)
    {
        // Callers check the range first; an index outside the list throws here.
        activeButton = buttons[index];
        foreach (var button in buttons)
        {
            // A button that cannot be used keeps its faded look whichever button is selected.
            var selected = button == activeButton;
            var usable = button.Interactable;
            foreach (var image in ImagesOf(button))
            {
                // A fade still running from ToggleInteractivity would otherwise overwrite the
                // alpha set on the next line.
                GraphicFades.Stop(image);
                image.Alpha = usable ? (selected ? imageAlphas.X : imageAlphas.Y) : disabledAlpha;
            }

            foreach (var text in TextsOf(button))
            {
                GraphicFades.Stop(text);
                var alpha = usable ? (selected ? textAlphas.X : textAlphas.Y) : disabledAlpha;
                text.Color = (selected ? textColorX : textColorY).WithAlpha(alpha);
            }
        }
    }

    /// <summary>
    /// Leaves out the image on the button's own object, so its alpha is untouched by selection;
    /// inactive children are included, so hidden ones are up to date when shown.
    /// </summary>
    private static IEnumerable<Image> ImagesOf(Button button) =>
        button.SceneObject.GetComponentsInChildren<Image>(true).Where(i => i.SceneObject != button.SceneObject);

    private static IEnumerable<TextGraphic> TextsOf(Button button) =>
        button.SceneObject.GetComponentsInChildren<TextGraphic>(true);
}
