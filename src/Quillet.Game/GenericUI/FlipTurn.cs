using System.Numerics;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>
/// Turns an object by a signed angle about an axis of its own frame, step by step, so that turns
/// applied by others meanwhile add to it.
/// </summary>
internal static class FlipTurn
{
    public static Tween About(SceneObject target, Vector3 axis, float degrees, float time, Action? completed = null)
    {
        var last = 0f;
        return Tweens.Float(0f, degrees, time, v =>
        {
            target.Transform.Rotate(axis, v - last, Space.Self);
            last = v;
        }, completed).SetOwner(target);
    }
}
