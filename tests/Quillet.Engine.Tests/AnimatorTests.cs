/*
 * Steps an `Animator` through frames of a fixed length given to `TestHost`, so the expected
 * normalised time is frames × frame length / state length. States are set up in code, and their
 * callbacks record what was sampled.
 */
namespace Quillet.Engine.Tests;

public sealed class AnimatorTests
{
    [Fact]
    public void TriggersMoveBetweenStatesAndAreConsumed()
    {
        using TestHost t = new(0.1f);
        Animator animator = new SceneObject("Anim").AddComponent<Animator>();
        List<string> samples = [];
        animator.AddState("idle", 1f, _ => samples.Add("idle"), loop: true);
        animator.AddState("open", 0.5f, n => samples.Add($"open {n:0.0}"));
        animator.AddTransition(AnimationTransition.AnyState, "open", trigger: "open");
        animator.AddTransition("open", "idle", exitTime: 1f);
        animator.DefaultState = "idle";
        t.Host.StepFrames(3);
        Assert.Equal("idle", animator.GetCurrentStateInfo().Name);

        animator.SetTrigger("open");
        t.Host.Step();
        Assert.Equal("open", animator.GetCurrentStateInfo().Name);
        Assert.False(animator.IsTriggerSet("open"));
        // The step above only entered the state, at time 0; four frames of 0.1 over a length of
        // 0.5 then give 0.8.
        t.Host.StepFrames(4);
        Assert.Equal(0.8f, animator.GetCurrentStateInfo().NormalizedTime, 3);
        // Enough to reach the exit time of 1 and go back to idle without a trigger.
        t.Host.StepFrames(2);
        Assert.Equal("idle", animator.GetCurrentStateInfo().Name);
        Assert.Contains("open 1.0", samples);
    }

    [Fact]
    public void NormalisedTimeKeepsGrowingPastTheEndOfAOneShotState()
    {
        using TestHost t = new(0.25f);
        Animator animator = new SceneObject("Anim").AddComponent<Animator>();
        float last = -1f;
        animator.AddState("score_board_move_away", 0.5f, n => last = n);
        animator.Play("score_board_move_away");
        t.Host.StepFrames(4);
        AnimatorStateInfo info = animator.GetCurrentStateInfo();
        // Four frames of 0.25 over 0.5 give 2, while the callback's value below stops at 1.
        Assert.Equal(2f, info.NormalizedTime, 3);
        Assert.Equal(1f, last);
        Assert.Equal(0.5f, info.Length);
    }

    [Fact]
    public void AnInactiveAnimatorDoesNotAdvance()
    {
        using TestHost t = new(0.1f);
        SceneObject obj = new("Anim");
        Animator animator = obj.AddComponent<Animator>();
        animator.AddState("swap_start", 1f);
        animator.Play("swap_start");
        obj.SetActive(false);
        // Would reach 0.5 if the object were active.
        t.Host.StepFrames(5);
        Assert.Equal(0f, animator.GetCurrentStateInfo().NormalizedTime);
    }
}
