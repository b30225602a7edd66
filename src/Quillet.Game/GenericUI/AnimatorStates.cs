using Quillet.Engine;

namespace Quillet.Game;

/// <summary>Plays an animator state and waits, frame by frame, until it has run to its end.</summary>
internal static class AnimatorStates
{
    public static System.Collections.IEnumerator PlayToEnd(Animator animator, string state)
    {
        animator.ResetTrigger(state);
        animator.Play(state);
        yield return AnimationUtility.SetAnimationCallback(animator, state, null);
    }
}
