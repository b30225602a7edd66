/*
 * Adds texts to the rise-and-fade of AnimatedUIObject. Show and Hide only record the alpha the
 * texts should reach; the base class then waits out its delay and calls StartAnimation, which
 * fades the texts alongside the overlay and the move.
 */
using System.Numerics;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>An animated panel of up to three texts that fade in with it and out again.</summary>
public sealed class AnimatedTextObject : AnimatedUIObject
{
    public TextGraphic? primaryText;
    public TextGraphic? secondaryText;
    public TextGraphic? thirdText;

    /// <summary>
    /// Stays 0 until the first Show, so ShowEmpty on a fresh panel brings it forward with its texts
    /// still invisible.
    /// </summary>
    private float textTarget;

    protected override void OnPlaced()
    {
        foreach (var text in Texts())
        {
            text.Alpha = 0f;
        }
    }

    public override void Show()
    {
        // Set before the base call, because the delayed StartAnimation reads the field when it
        // runs, not when it is scheduled.
        textTarget = 1f;
        base.Show();
    }

    public override void Hide()
    {
        textTarget = 0f;
        base.Hide();
    }

    public void SetPrimaryText(string text) => SetText(primaryText, text);

    public void SetSecondaryText(string text) => SetText(secondaryText, text);

    public void SetThirdText(string text) => SetText(thirdText, text);

    protected override void StartAnimation(float overlayAlpha, Vector3 target)
    {
        base.StartAnimation(overlayAlpha, target);
        foreach (var text in Texts())
        {
            GraphicFades.To(text, textTarget, fadeTime);
        }
    }

    private static void SetText(TextGraphic? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// Skips unassigned texts, so a panel may fill any of the three slots.
    /// </summary>
    private IEnumerable<TextGraphic> Texts()
    {
        if (primaryText != null)
        {
            yield return primaryText;
        }

        if (secondaryText != null)
        {
            yield return secondaryText;
        }

        if (thirdText != null)
        {
            yield return thirdText;
        }
    }
}
