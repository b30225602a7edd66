using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// Animates positions, rotations, alphas and plain values, keeping at most one registered tween per
/// scene object: a registered operation first kills the object's previous registered tween, whose
/// completion then never runs. A tween is owned by the object it animates (it ends, without its
/// completion, when that object is destroyed); set another owner or none on a returned handle.
/// </summary>
public static class TweenerHelpers
{
    /// <summary>Seconds every operation takes unless told otherwise.</summary>
    public const float defaultTime = 1.0f;

    /// <summary>The registered tween of each scene object (guarded by its own lock: hosts of parallel tests share it).</summary>
    public static readonly Dictionary<SceneObject, Tween> tweenDict = [];

    /// <summary>Moves the object's world position from where it is to <paramref name="pos"/>. Registered.</summary>
    public static void TweenPosition(SceneObject obj, Vector3 pos, Action? completedCallback = null, float time = defaultTime) =>
        TweenPosition(obj, obj.Transform.Position, pos, completedCallback, time);

    /// <summary>Moves the object's world position from <paramref name="startPos"/> to <paramref name="pos"/>. Registered.</summary>
    public static void TweenPosition(SceneObject obj, Vector3 startPos, Vector3 pos, Action? completedCallback = null, float time = defaultTime)
    {
        StopTween(obj);
        Tween tween = Tweens.Vector(startPos, pos, time, p =>
        {
            if (!obj.IsDestroyed)
            {
                obj.Transform.Position = p;
            }
        }).SetOwner(obj);
        Register(obj, tween, completedCallback);
    }

    /// <summary>Moves a layout rectangle's local position from where it is to <paramref name="pos"/>. Not registered.</summary>
    public static Tween TweenPosition(Transform trans, Vector3 pos, Action? completedCallback = null, float time = defaultTime)
    {
        SceneObject obj = trans.SceneObject;
        return Tweens.Vector(trans.LocalPosition, pos, time, p =>
        {
            if (!obj.IsDestroyed)
            {
                trans.LocalPosition = p;
            }
        }, completedCallback).SetOwner(obj);
    }

    /// <summary>Turns the object toward <paramref name="newDir"/> about the x axis. Not registered.</summary>
    public static Tween TweenRotation(SceneObject obj, Vector3 newDir, Action? completedCallback = null, float time = defaultTime) =>
        TweenRotation(obj, newDir, Vector3.UnitX, completedCallback, time);

    /// <summary>Turns the object by the angle between its forward direction and <paramref name="newDir"/> about <paramref name="rotAxis"/>.</summary>
    public static Tween TweenRotation(SceneObject obj, Vector3 newDir, Vector3 rotAxis, Action? completedCallback = null, float time = defaultTime)
    {
        Vector3 f = obj.Transform.Forward;
        Vector3 c = Vector3.Cross(f, newDir);
        float theta = MathF.Atan2(c.Length(), Vector3.Dot(f, newDir)) * 180f / MathF.PI;
        float signed = c.X + c.Y + c.Z >= 0f ? theta : -theta;
        return TweenRotation(obj, signed, rotAxis, completedCallback, time);
    }

    /// <summary>Turns the object by <paramref name="rotAngle"/> degrees about <paramref name="axis"/> in its own frame. Not registered.</summary>
    public static Tween TweenRotation(SceneObject obj, float rotAngle, Vector3 axis, Action? completedCallback = null, float time = defaultTime)
    {
        float applied = 0f;
        return Tweens.Float(0f, rotAngle, time, angle =>
        {
            if (obj.IsDestroyed)
            {
                return;
            }

            // Only the change since the last step, so turns others make meanwhile add up.
            obj.Transform.Rotate(axis, angle - applied, Space.Self);
            applied = angle;
        }, completedCallback).SetOwner(obj);
    }

    /// <summary>Sets the image's alpha to <paramref name="from"/> now, then fades to <paramref name="to"/>; colour channels stay those of the call. Registered.</summary>
    public static void TweenAlpha(Image img, float from, float to, Action? completedCallback = null, float time = defaultTime)
    {
        SceneObject obj = img.SceneObject;
        StopTween(obj);
        Color rgb = img.Color;
        img.Color = rgb.WithAlpha(from);
        Tween tween = Tweens.Float(from, to, time, a => img.Color = rgb.WithAlpha(a)).SetOwner(obj);
        Register(obj, tween, completedCallback);
    }

    /// <summary>Fades the image from its current alpha; colour channels are read again at each step. Registered.</summary>
    public static void TweenAlpha(Image img, float targetAlpha, Action? completedCallback = null, float time = defaultTime) =>
        FadeGraphic(img, targetAlpha, completedCallback, time);

    /// <summary>Fades a plain label from its current alpha. Registered.</summary>
    public static void TweenAlpha(TextLabel text, float targetAlpha, Action? completedCallback = null, float time = defaultTime) =>
        FadeGraphic(text, targetAlpha, completedCallback, time);

    /// <summary>Fades a rich label from its current alpha. Registered.</summary>
    public static void TweenAlpha(Label text, float targetAlpha, Action? completedCallback = null, float time = defaultTime) =>
        FadeGraphic(text, targetAlpha, completedCallback, time);

    /// <summary>Animates a plain number; returns the handle to stop it. Not registered.</summary>
    public static Tween TweenFloat(float start, float end, Action<float> updateCallback, Action? completedCallback = null, float time = defaultTime) =>
        Tweens.Float(start, end, time, updateCallback, completedCallback);

    /// <summary>Kills the object's registered tween and forgets it; nothing when there is none.</summary>
    public static void StopTween(SceneObject obj)
    {
        Tween? old;
        lock (tweenDict)
        {
            if (!tweenDict.Remove(obj, out old))
            {
                return;
            }
        }

        old.Kill();
    }

    /// <summary>Kills the tween with this handle.</summary>
    public static void StopTween(Tween? tween) => tween?.Kill();

    /// <summary>Slides a rectangle into its place from <paramref name="dist"/> along −<paramref name="direction"/>.</summary>
    public static Tween SwipeIn(Transform rect, Vector3 direction, float dist, float time = defaultTime)
    {
        Vector3 end = rect.Position;
        return MoveWorld(rect, end - (direction * dist), end, time);
    }

    /// <summary>Slides a rectangle out of its place by <paramref name="dist"/> along <paramref name="direction"/>.</summary>
    public static Tween SwipeOut(Transform rect, Vector3 direction, float dist, float time = defaultTime)
    {
        Vector3 start = rect.Position;
        return MoveWorld(rect, start, start + (direction * dist), time);
    }

    /// <summary>Whether the object has a registered tween running.</summary>
    public static bool HasTween(SceneObject obj)
    {
        lock (tweenDict)
        {
            return tweenDict.TryGetValue(obj, out Tween? tween) && tween.IsActive;
        }
    }

    private static void FadeGraphic(Graphic graphic, float targetAlpha, Action? completedCallback, float time)
    {
        SceneObject obj = graphic.SceneObject;
        StopTween(obj);
        Tween tween = Tweens.Float(graphic.Color.A, targetAlpha, time, a => graphic.Color = graphic.Color.WithAlpha(a)).SetOwner(obj);
        Register(obj, tween, completedCallback);
    }

    private static Tween MoveWorld(Transform rect, Vector3 from, Vector3 to, float time)
    {
        SceneObject obj = rect.SceneObject;
        return Tweens.Vector(from, to, time, p =>
        {
            if (!obj.IsDestroyed)
            {
                rect.Position = p;
            }
        }).SetOwner(obj);
    }

    private static void Register(SceneObject obj, Tween tween, Action? completedCallback)
    {
        lock (tweenDict)
        {
            // Tweens that ended with their object never complete: their entries go here.
            if (tweenDict.Count > 32)
            {
                foreach (SceneObject gone in tweenDict.Keys.Where(o => o.IsDestroyed).ToArray())
                {
                    tweenDict.Remove(gone);
                }
            }

            tweenDict[obj] = tween;
        }

        tween.OnComplete(() =>
        {
            // The entry goes in every case, so destroyed objects do not stay in the registry.
            lock (tweenDict)
            {
                if (tweenDict.TryGetValue(obj, out Tween? registered) && registered == tween)
                {
                    tweenDict.Remove(obj);
                }
            }

            if (obj.IsDestroyed)
            {
                return;
            }

            completedCallback?.Invoke();
        });
    }
}
