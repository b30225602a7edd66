using System.Numerics;

namespace Quillet.Engine;

/// <summary>Tweens of the host on this thread: a number or a vector, with quadratic ease-out by default.</summary>
public static class Tweens
{
    /// <summary>Animates a number from <paramref name="from"/> to <paramref name="to"/>; <paramref name="onStep"/> gets each value.</summary>
    public static Tween Float(float from, float to, float duration, Action<float>? onStep, Action? onComplete = null) =>
        GameHost.Current.Tweens.Float(from, to, duration, onStep, onComplete);

    /// <summary>Animates a three-component vector.</summary>
    public static Tween Vector(Vector3 from, Vector3 to, float duration, Action<Vector3>? onStep, Action? onComplete = null) =>
        GameHost.Current.Tweens.Vector(from, to, duration, onStep, onComplete);

    public static Tween DelayedCall(float delay, Action action) => GameHost.Current.Tweens.DelayedCall(delay, action);

    /// <summary>Kills the tween when it is not null.</summary>
    public static void Kill(Tween? tween) => tween?.Kill();
}
