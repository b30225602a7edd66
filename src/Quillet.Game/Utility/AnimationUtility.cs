using System.Collections;
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>Plays a named animator state and reports when it has ended.</summary>
public static class AnimationUtility
{
    /// <summary>Name of the persistent runner object.</summary>
    public const string RunnerName = "AnimationRunner";

    /// <summary>A callback without arguments.</summary>
    public delegate void AnimationCallbackDelegate();

    private static AnimationRunner? runner;

    /// <summary>The persistent runner that hosts end watches of <see cref="Play(Animator, string, AnimationCallbackDelegate?)"/>.</summary>
    public static AnimationRunner? instance => runner;

    /// <summary>Creates the persistent "AnimationRunner" when none exists and a game is running.</summary>
    public static void Initialise(bool visible)
    {
        if (instance != null && !instance.IsDestroyed)
        {
            return;
        }

        if (GameHost.CurrentOrNull == null)
        {
            return;
        }

        SceneObject made = new(RunnerName) { HideInHierarchy = !visible };
        SceneObject.DontDestroyOnLoad(made);
        runner = made.AddComponent<AnimationRunner>();
    }

    /// <summary>Forgets <paramref name="destroyed"/> when it is the runner, so the next use makes a new one.</summary>
    internal static void RunnerDestroyed(AnimationRunner destroyed)
    {
        if (ReferenceEquals(runner, destroyed))
        {
            runner = null;
        }
    }

    /// <summary>Starts state <paramref name="animName"/> and watches for its end in a task of <paramref name="host"/>.</summary>
    public static void Play(Component host, Animator animator, string animName, AnimationCallbackDelegate? callback = null)
    {
        animator.ResetTrigger(animName);
        animator.Play(animName);
        host.StartTask(SetAnimationCallback(animator, animName, callback));
    }

    /// <summary>The same, hosted by the runner; without a runner it logs an error and starts nothing.</summary>
    public static void Play(Animator animator, string animName, AnimationCallbackDelegate? callback = null)
    {
        if (instance == null || instance.IsDestroyed)
        {
            Log.Error("AnimationUtility has not been initialised.");
            return;
        }

        Play(instance, animator, animName, callback);
    }

    /// <summary>The end watch of a state, one step per frame, as a task a caller may host itself.</summary>
    public static IEnumerator SetAnimationCallback(Animator animator, string stateName, AnimationCallbackDelegate? callback)
    {
        bool seen = false;
        while (true)
        {
            if (animator.IsDestroyed)
            {
                yield break;
            }

            if (!animator.IsActiveAndEnabled)
            {
                callback?.Invoke();
                yield break;
            }

            AnimatorStateInfo info = animator.GetCurrentStateInfo();
            if (!seen)
            {
                if (info.NormalizedTime >= 0f && info.Name == stateName && info.NormalizedTime <= 1f)
                {
                    seen = true;
                }
                else
                {
                    yield return null;
                    continue;
                }
            }

            if ((info.Name == stateName && info.NormalizedTime < 1f) || animator.IsInTransition)
            {
                yield return null;
                continue;
            }

            callback?.Invoke();
            yield break;
        }
    }
}
