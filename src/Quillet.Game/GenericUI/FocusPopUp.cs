using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>A circle and a label band that grow out of a point to draw the eye to a control.</summary>
public sealed class FocusPopUp : Component
{
    public const float ExpansionTime = 0.4f;
    internal const float CircleFadeTime = 1f;
    internal const float CollapsedSize = 10f;
    internal const float CircleShrink = 100f;

    public Image? backgroundImage;
    public Image? selectionCircle;

    public float expandedBackgroundWidth;
    public Vector2 expandedCircleSize;
    public bool fadedIn;

    private Tween? bandTween;
    private Tween? circleTween;
    private float circleAlpha = 1f;
    private int showing;
    private bool sizesTaken;

    public void Setup()
    {
        SceneObject.SetActive(false);
        fadedIn = false;

        // The shown sizes are those the pop-up was built with: a second set-up must not take the
        // collapsed sizes of the first for them.
        if (!sizesTaken)
        {
            sizesTaken = true;
            expandedBackgroundWidth = backgroundImage?.Transform.SizeDelta.X ?? 0f;
            expandedCircleSize = selectionCircle?.Transform.SizeDelta ?? Vector2.Zero;
            circleAlpha = selectionCircle?.Alpha ?? 1f;
        }

        SetBandWidth(CollapsedSize);
        SetCircleSize(expandedCircleSize - new Vector2(CircleShrink));
    }

    public void Show()
    {
        showing++;
        SceneObject.SetActive(true);
        fadedIn = true;

        // Fades to the alpha the circle had at setup: after a hide its current alpha is 0.
        if (selectionCircle != null)
        {
            GraphicFades.FromTo(selectionCircle, 0f, circleAlpha, CircleFadeTime);
        }

        StopSizeAnimations();
        bandTween = AnimateBand(expandedBackgroundWidth, null);
        circleTween = AnimateCircle(expandedCircleSize);
    }

    public void Hide()
    {
        showing++;
        fadedIn = false;
        if (selectionCircle != null)
        {
            GraphicFades.To(selectionCircle, 0f, CircleFadeTime);
        }

        StopSizeAnimations();
        bandTween = AnimateBand(CollapsedSize, () => SceneObject.SetActive(false));
        circleTween = AnimateCircle(new Vector2(CollapsedSize));
    }

    /// <summary>Shows the pop-up and hides it after <paramref name="seconds"/> unless it was hidden or shown again meanwhile.</summary>
    public void FadeInForSeconds(float seconds)
    {
        Show();
        var thisShowing = showing;
        StartTask(HideLater(seconds, thisShowing));
    }

    private System.Collections.IEnumerator HideLater(float seconds, int thisShowing)
    {
        yield return new WaitForSeconds(seconds);
        if (fadedIn && showing == thisShowing)
        {
            Hide();
        }
    }

    private void StopSizeAnimations()
    {
        bandTween?.Kill();
        circleTween?.Kill();
        bandTween = null;
        circleTween = null;
    }

    private Tween? AnimateBand(float width, Action? completed)
    {
        if (backgroundImage == null)
        {
            completed?.Invoke();
            return null;
        }

        return Tweens.Float(backgroundImage.Transform.SizeDelta.X, width, ExpansionTime, SetBandWidth, completed)
            .SetOwner(SceneObject);
    }

    private Tween? AnimateCircle(Vector2 size)
    {
        if (selectionCircle == null)
        {
            return null;
        }

        return Tweens.Vector(new Vector3(selectionCircle.Transform.SizeDelta, 0f), new Vector3(size, 0f), ExpansionTime,
            v => SetCircleSize(new Vector2(v.X, v.Y))).SetOwner(SceneObject);
    }

    private void SetBandWidth(float width)
    {
        if (backgroundImage != null)
        {
            backgroundImage.Transform.SizeDelta = backgroundImage.Transform.SizeDelta with { X = width };
        }
    }

    private void SetCircleSize(Vector2 size)
    {
        if (selectionCircle != null)
        {
            selectionCircle.Transform.SizeDelta = size;
        }
    }
}
