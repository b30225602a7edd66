/*
 * Checks that AnimationUtility.Play starts an animator state and runs a callback once that state
 * is over. Tests build a host object and an animator, call Play, then step a TestHost by hand,
 * since time moves on just with those steps. They compare the frame on which the callback came, or
 * whether it came at all, when the animator, the host or the runner is missing or switched off.
 */
using Quillet.Core;
using Quillet.Engine;
using Quillet.Game;

namespace Quillet.Game.Tests;

public sealed class AnimationUtilityTests
{
    [Fact]
    public void EndWatchCallsBackOnceTheStateAndItsTransitionAreOver()
    {
        using TestHost t = new(0.05f);
        Probe host = new SceneObject("Host").AddComponent<Probe>();
        Animator animator = new SceneObject("Anim").AddComponent<Animator>();
        animator.AddState("open", 0.5f);
        animator.AddState("idle", 1f, loop: true);
        animator.AddTransition("open", "idle", exitTime: 1f, duration: 0.2f);
        int calledAtFrame = -1;
        int frame = 0;
        // The lambda reads frame when it runs, so it records the number of the step in progress. A
        // callback made inside Play itself would record 0 and fail the test.
        AnimationUtility.Play(host, animator, "open", () => calledAtFrame = frame);
        // The limit of 40 ends the loop if the callback never comes; calledAtFrame then stays -1
        // and the assertion fails.
        for (frame = 1; frame <= 40 && calledAtFrame < 0; frame++)
        {
            t.Host.Step();
        }

        // 0.5 s of state (10 frames) and 0.2 s of transition (4 frames), then the watch sees it over.
        Assert.Equal(14, calledAtFrame);
    }

    [Theory]
    [InlineData("inactive object", true)]
    [InlineData("disabled animator", true)]
    [InlineData("destroyed animator", false)]
    public void InactiveAnimatorCallsBackAtOnceAndAMissingOneNever(string state, bool expectCall)
    {
        using TestHost t = new();
        Probe host = new SceneObject("Host").AddComponent<Probe>();
        SceneObject obj = new("Anim");
        Animator animator = obj.AddComponent<Animator>();
        animator.AddState("swap_start", 1f);
        bool called = false;
        switch (state)
        {
            case "inactive object": obj.SetActive(false); break;
            case "disabled animator": animator.Enabled = false; break;
            default: obj.Destroy(); break;
        }

        AnimationUtility.Play(host, animator, "swap_start", () => called = true);
        // Checked before any step, so the callback must have run inside Play and not on a later
        // frame.
        if (expectCall)
        {
            Assert.True(called);
        }

        t.Host.StepFrames(90);
        Assert.Equal(expectCall, called);
    }

    [Fact]
    public void HostedWatchEndsWithItsHost()
    {
        using TestHost t = new();
        Probe host = new SceneObject("Host").AddComponent<Probe>();
        Animator animator = new SceneObject("Anim").AddComponent<Animator>();
        animator.AddState("long", 1f);
        bool called = false;
        AnimationUtility.Play(host, animator, "long", () => called = true);
        t.Host.StepFrames(10);
        // The animator stays alive here, so the loss of the host is the one thing that can stop
        // the callback.
        host.SceneObject.Destroy();
        t.Host.StepFrames(120);
        Assert.False(called);
    }

    [Fact]
    public void PlayWithoutRunnerLogsAndStartsNothing()
    {
        using TestHost t = new();
        Animator animator = new SceneObject("Anim").AddComponent<Animator>();
        animator.AddState("swap_end", 0.1f);
        List<string> lines = [];
        CollectingSink sink = new(lines);
        Log.AddSink(sink);
        try
        {
            bool called = false;
            // This overload takes no host and so depends on a shared runner, which this test has
            // not set up.
            AnimationUtility.Play(animator, "swap_end", () => called = true);
            t.Host.StepFrames(30);
            Assert.False(called);
            Assert.Equal(string.Empty, animator.GetCurrentStateInfo().Name);
            // Other tests log at the same time, so read a copy.
            string[] copy;
            // CollectingSink.Write locks the same list, so no line can be added while the copy is
            // made.
            lock (lines)
            {
                copy = [.. lines];
            }

            Assert.Contains("AnimationUtility has not been initialised.", copy);
        }
        finally
        {
            // The sink is registered with the shared Log, so it must come off even when an
            // assertion throws.
            Log.RemoveSink(sink);
        }
    }

    private sealed class CollectingSink(List<string> lines) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            lock (lines)
            {
                lines.Add(message);
            }
        }
    }
}
