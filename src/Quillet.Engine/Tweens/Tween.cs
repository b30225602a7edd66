using System.Numerics;

namespace Quillet.Engine;

/// <summary>
/// A running value animation; the object is its handle. After <see cref="Kill"/> it makes no further
/// step and its completion never runs. A tween steps first in the frame after it was made.
/// </summary>
public sealed class Tween
{
    private readonly Action<Vector3>? onStepVector;
    private readonly Action<float>? onStepFloat;
    private readonly Vector3 from;
    private readonly Vector3 to;
    private double elapsed;

    internal Tween(TweenManager manager, Vector3 from, Vector3 to, float duration, Action<float>? onStepFloat, Action<Vector3>? onStepVector)
    {
        Manager = manager;
        this.from = from;
        this.to = to;
        Duration = Math.Max(0f, duration);
        this.onStepFloat = onStepFloat;
        this.onStepVector = onStepVector;
    }

    internal TweenManager Manager { get; }

    internal long CreatedFrame { get; init; }

    public float Duration { get; }

    /// <summary>Seconds before the first step counts time.</summary>
    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Counts unscaled rather than scaled frame time.</summary>
    public bool IgnoresTimeScale { get; private set; }

    /// <summary>
    /// When set, the tween dies with this object (no step, no completion). It keeps running while
    /// the object is inactive. Helpers that animate an object make it the owner; null makes a tween
    /// outlive what it animates.
    /// </summary>
    public SceneObject? Owner { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>Neither killed nor complete, and its owner (if any) not destroyed.</summary>
    public bool IsActive => !IsKilled && !IsComplete && Owner is not { IsDestroyed: true };

    /// <summary>Seconds counted so far (after the delay).</summary>
    public float Elapsed => (float)Math.Max(0.0, elapsed - Delay);

    internal Action? Completed { get; private set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    public Tween SetOwner(SceneObject? owner)
    {
        Owner = owner;
        return this;
    }

    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoresTimeScale = ignore;
        return this;
    }

    /// <summary>Adds a completion action (runs after the last step).</summary>
    public Tween OnComplete(Action? action)
    {
        if (action != null)
        {
            Completed += action;
        }

        return this;
    }

    /// <summary>Stops the tween where it is: no further step, no completion.</summary>
    public void Kill() => IsKilled = true;

    /// <summary>Jumps to the end: the final step and the completion run now.</summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }

        elapsed = Delay + Duration;
        Finish();
    }

    /// <summary>Advances by a frame; false once it is over.</summary>
    internal bool Advance(float scaledDelta, float unscaledDelta)
    {
        if (Owner is { IsDestroyed: true })
        {
            Kill();
            return false;
        }

        if (!IsActive)
        {
            return false;
        }

        elapsed += IgnoresTimeScale ? unscaledDelta : scaledDelta;
        if (elapsed < Delay)
        {
            return true;
        }

        double t = elapsed - Delay;
        if (t >= Duration - 1e-6)
        {
            Finish();
            return false;
        }

        Step(Easing.Evaluate(Ease, (float)(t / Duration)));
        return IsActive;
    }

    private void Finish()
    {
        Step(1f);
        if (IsKilled)
        {
            return;
        }

        IsComplete = true;
        Completed?.Invoke();
    }

    private void Step(float k)
    {
        if (k >= 1f)
        {
            onStepFloat?.Invoke(to.X);
            onStepVector?.Invoke(to);
            return;
        }

        onStepFloat?.Invoke(from.X + ((to.X - from.X) * k));
        onStepVector?.Invoke(from + ((to - from) * k));
    }
}
