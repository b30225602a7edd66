using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// A panel that rises out of the table: it waits a little pushed back under a dark overlay, and on
/// show comes forward while the overlay clears.
/// </summary>
public class AnimatedUIObject : Component
{
    internal const float HiddenDepth = 20f;
    internal const float DefaultFadeTime = 1f;
    internal const float DefaultShowDelay = 0.5f;

    public Image? fadeImage;
    public SceneObject? content;

    public float fadeTime = DefaultFadeTime;
    public float showAnimDelay = DefaultShowDelay;
    public float hideAnimDelay;
    public Vector3 initialLocalPos;
    public Vector3 hideLocalPos;
    public Vector2 blackFadeRange = new(0f, 0.4f);

    private Tween? moveTween;
    private TaskHandle? animTask;
    private bool placed;

    public override void Start()
    {
        base.Start();
        Place();
    }

    /// <summary>
    /// Remembers the panel's place and pushes it back under the overlay; done once, at scene start
    /// or at the first show or hide when that comes earlier (a panel on an inactive page).
    /// </summary>
    protected void Place()
    {
        if (placed)
        {
            return;
        }

        placed = true;
        initialLocalPos = Transform.LocalPosition;
        hideLocalPos = initialLocalPos + (Transform.Forward * HiddenDepth);
        SetDepth(hideLocalPos);
        if (fadeImage != null)
        {
            fadeImage.Alpha = blackFadeRange.Y;
        }

        OnPlaced();
    }

    /// <summary>Called once the panel has been placed in its hidden position.</summary>
    protected virtual void OnPlaced()
    {
    }

    public virtual void SetFadeTime(float fadeTime)
    {
        this.fadeTime = fadeTime;
        if (fadeTime <= 0f)
        {
            showAnimDelay = 0f;
            hideAnimDelay = 0f;
        }
    }

    public virtual void ResetFadeTime()
    {
        fadeTime = DefaultFadeTime;
        showAnimDelay = DefaultShowDelay;
        hideAnimDelay = 0f;
    }

    public virtual void Show()
    {
        Place();
        content?.SetActive(true);
        AnimateIn();
    }

    public virtual void ShowEmpty()
    {
        Place();
        content?.SetActive(false);
        AnimateIn();
    }

    public virtual void Hide()
    {
        Place();
        Run(hideAnimDelay, blackFadeRange.Y, hideLocalPos);
    }

    /// <summary>Runs <paramref name="step"/> after <paramref name="delay"/> seconds, replacing a pending one.</summary>
    protected void AfterDelay(float delay, Action step)
    {
        StopTask(animTask);
        animTask = StartTask(Delayed(delay, step));
    }

    private void AnimateIn() => Run(showAnimDelay, blackFadeRange.X, initialLocalPos);

    private void Run(float delay, float overlayAlpha, Vector3 depth) =>
        AfterDelay(delay, () => StartAnimation(overlayAlpha, depth));

    /// <summary>Starts the overlay fade and the depth move; texts of derived panels join here.</summary>
    protected virtual void StartAnimation(float overlayAlpha, Vector3 target)
    {
        if (fadeImage != null)
        {
            GraphicFades.To(fadeImage, overlayAlpha, fadeTime);
        }

        moveTween?.Kill();
        if (fadeTime <= 0f)
        {
            SetDepth(target);
            return;
        }

        moveTween = Tweens.Vector(Transform.LocalPosition, target, fadeTime, SetDepth).SetOwner(SceneObject);
    }

    private static System.Collections.IEnumerator Delayed(float delay, Action step)
    {
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }

        step();
    }

    private void SetDepth(Vector3 position)
    {
        Transform.LocalPosition = position;

        // The canvas draws flat, so depth reads as a slight shrink of the pushed-back panel.
        var depth = Vector3.Dot(position - initialLocalPos, Transform.Forward);
        Transform.DisplayScale = 1f - (0.06f * Math.Clamp(depth / HiddenDepth, 0f, 1f));
    }
}
