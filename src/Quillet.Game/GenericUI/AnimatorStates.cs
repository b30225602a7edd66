using Quillet.Engine;

namespace Quillet.Game;

/// <summary>Plays an animator state and waits, frame by frame, until it has run to its end.</summary>
internal static class AnimatorStates
{
    public static System.Collections.IEnumerator PlayToEnd(Animator animator, string state)
    {
        if (!animator.HasState(state))
        {
            Quillet.Core.Log.WarningFormat("Animator {0} has no state {1}.", animator.ControllerName, state);
            yield break;
        }

        animator.ResetTrigger(state);
        animator.Play(state);
        var seen = false;
        while (true)
        {
            if (animator.IsDestroyed)
            {
                yield break;
            }

            if (!animator.IsActiveAndEnabled)
            {
                yield break;
            }

            var info = animator.GetCurrentStateInfo();
            if (!seen)
            {
                seen = info.Name == state && info.NormalizedTime >= 0f && info.NormalizedTime <= 1f;
                if (!seen)
                {
                    yield return null;
                    continue;
                }
            }

            if ((info.Name == state && info.NormalizedTime < 1f) || animator.IsInTransition)
            {
                yield return null;
                continue;
            }

            yield break;
        }
    }
}
