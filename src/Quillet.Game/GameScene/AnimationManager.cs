using System.Collections;
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>Waits for animations to run their course, one frame at a time.</summary>
public abstract class AnimationManager : Component
{
    /// <summary>
    /// A task that waits until the animator's current state has begun, then until it has played
    /// to its end with no transition running, and calls <paramref name="callback"/>. If the
    /// animator goes away meanwhile the callback still runs.
    /// </summary>
    public static IEnumerator setAnimationCallback(Animator animator, string animationName, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(animator);
        while (true)
        {
            if (animator.IsDestroyed)
            {
                Log.Info("Animation object destroyed.");
                Log.Info("Finishing animation!");
                callback?.Invoke();
                yield break;
            }

            float t = animator.GetCurrentStateInfo().NormalizedTime;
            if (t is >= 0 and < 1)
            {
                Log.Info("AnimationListener: Time reset!");
                break;
            }

            yield return null;
        }

        while (true)
        {
            if (animator.IsDestroyed)
            {
                Log.Info("Animation object destroyed.");
                Log.Info("Finishing animation!");
                callback?.Invoke();
                yield break;
            }

            if (animator.GetCurrentStateInfo().NormalizedTime >= 1 && !animator.IsInTransition)
            {
                Log.Info("Animation done!");
                callback?.Invoke();
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>Calls <paramref name="audioCallback"/> once, as soon as the animator's current state is playing.</summary>
    public static IEnumerator setAnimationAudio(Animator animator, string animationName, Action? audioCallback)
    {
        ArgumentNullException.ThrowIfNull(animator);
        while (!animator.IsDestroyed)
        {
            float t = animator.GetCurrentStateInfo().NormalizedTime;
            if (t is >= 0 and <= 1)
            {
                audioCallback?.Invoke();
                yield break;
            }

            yield return null;
        }
    }
}
