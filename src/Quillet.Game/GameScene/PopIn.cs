using System.Numerics;
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>The pop-in of scene pieces at the start of a game: each grows from nothing with a small overshoot.</summary>
public static class PopIn
{
    public const string ControllerName = "pop_controller";
    public const string PopState = "pop_in";
    public const string HiddenState = "hidden";
    public const float Duration = 0.35f;

    /// <summary>Gives <paramref name="target"/> an animator whose "pop_in" state scales it up from zero.</summary>
    public static Animator Attach(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Animator animator = target.AddComponent<Animator>();
        animator.ControllerName = ControllerName;
        Transform t = target.Transform;
        animator.AddState(HiddenState, 1f, _ => t.LocalScale = new Vector3(0.001f, 0.001f, 1f), loop: true);
        animator.AddState(PopState, Duration, n => t.LocalScale = new Vector3(Overshoot(n), Overshoot(n), 1f));
        animator.DefaultState = HiddenState;
        animator.Play(HiddenState);
        return animator;
    }

    /// <summary>Back-out ease: up to about 1.1, settling at 1.</summary>
    public static float Overshoot(float n)
    {
        n = Math.Clamp(n, 0f, 1f);
        const float c1 = 1.70158f;
        const float c3 = c1 + 1;
        float m = n - 1;
        return 1 + (c3 * m * m * m) + (c1 * m * m);
    }

    /// <summary>
    /// Schedules every pop animator: repeatedly picks one at random from those left with the
    /// shared generator and starts it after (number already picked) × <paramref name="stagger"/> seconds.
    /// </summary>
    public static void Schedule(List<Animator> animators, float stagger)
    {
        ArgumentNullException.ThrowIfNull(animators);
        var pool = new List<Animator>(animators);
        int picked = 0;
        while (pool.Count > 0)
        {
            int index = GameRandom.Shared.Range(0, pool.Count);
            Animator animator = pool[index];
            pool.RemoveAt(index);
            float delay = picked * stagger;
            picked++;
            Tweens.DelayedCall(delay, () =>
            {
                if (!animator.IsDestroyed)
                {
                    animator.Play(PopState);
                }
            }).SetOwner(animator.SceneObject);
        }
    }

    /// <summary>The scene's animators that belong to the pop controller.</summary>
    public static List<Animator> FindAll() =>
        [.. SceneObject.FindComponents<Animator>().Where(a => a.ControllerName == ControllerName)];
}
