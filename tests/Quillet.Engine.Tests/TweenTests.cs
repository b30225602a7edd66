/*
 * Runs tweens on a TestHost with a chosen frame time, so elapsed time is the number of stepped
 * frames times that step and results can be worked out by hand. Tweens are created first, then
 * moved only by stepping the host, and their callbacks write to locals that the assertions read.
 */
using System.Numerics;

namespace Quillet.Engine.Tests;

public sealed class TweenTests
{
    [Theory]
    [InlineData(0f, 10f, 1f, 15)]
    [InlineData(5f, -5f, 0.5f, 10)]
    [InlineData(2f, 2f, 0.25f, 3)]
    public void DefaultEaseIsQuadraticOutCountingEveryFrameAfterCreation(float from, float to, float duration, int frames)
    {
        using TestHost t = new(0.02f);
        // NaN makes the comparison fail if the tween never calls its setter.
        float value = float.NaN;
        Tweens.Float(from, to, duration, v => value = v);
        t.Host.StepFrames(frames);
        float elapsed = frames * 0.02f;
        float k = elapsed / duration;
        // First row: 15 frames of 0.02 s give k = 0.3, so the eased part is 1 - 0.7 * 0.7 = 0.51
        // and the value is 5.1.
        Assert.Equal(from + ((to - from) * (1f - ((1f - k) * (1f - k)))), value, 3);
    }

    [Fact]
    public void EndsExactlyAtItsEndThenCompletesOnce()
    {
        using TestHost t = new(0.03f);
        List<float> steps = [];
        int completions = 0;
        Tweens.Vector(Vector3.Zero, new Vector3(3f, -1f, 7f), 0.1f, v => steps.Add(v.Z), () => completions++);
        t.Host.StepFrames(10);
        // Compared without tolerance: the last step must deliver the end value itself, not an
        // overshoot from 0.12 s.
        Assert.Equal(7f, steps[^1]);
        Assert.Equal(1, completions);
        Assert.Equal(4, steps.Count); // 0.12 s after four frames is past 0.1 s
    }

    [Theory]
    [InlineData("kill")]
    [InlineData("owner destroyed")]
    public void AStoppedTweenNeitherStepsNorCompletes(string how)
    {
        using TestHost t = new();
        SceneObject owner = new("Owner");
        int steps = 0;
        bool completed = false;
        Tween tween = Tweens.Float(0f, 1f, 0.5f, _ => steps++, () => completed = true).SetOwner(owner);
        t.Host.StepFrames(5);
        // Steps taken before the stop are legitimate, so the later count is compared with this one
        // and not with zero.
        int before = steps;
        if (how == "kill")
        {
            tween.Kill();
        }
        else
        {
            owner.Destroy();
        }

        t.Host.StepFrames(60);
        Assert.Equal(before, steps);
        Assert.False(completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void DelayedCallRunsAfterItsDelayUnlessKilled()
    {
        using TestHost t = new(0.1f);
        int ran = 0;
        Tweens.DelayedCall(0.5f, () => ran++);
        // Adding 100 tells a killed call that still ran apart from the other call running twice.
        Tween killed = Tweens.DelayedCall(0.5f, () => ran += 100);
        // Four frames reach 0.4 s, just short of the delay; the fifth reaches 0.5 s.
        t.Host.StepFrames(4);
        Assert.Equal(0, ran);
        killed.Kill();
        t.Host.StepFrames(1);
        Assert.Equal(1, ran);
        t.Host.StepFrames(10);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void TimeScaleSlowsScaledTweensOnly()
    {
        using TestHost t = new(0.1f);
        t.Host.Clock.TimeScale = 0.5f;
        float scaled = 0f;
        float unscaled = 0f;
        Tweens.Float(0f, 1f, 1f, v => scaled = v).SetEase(Ease.Linear);
        Tweens.Float(0f, 1f, 1f, v => unscaled = v).SetEase(Ease.Linear).SetIgnoreTimeScale();
        // With linear ease over one second the value equals the elapsed time: 0.4 s unscaled, 0.2
        // s at half speed.
        t.Host.StepFrames(4);
        Assert.Equal(0.2f, scaled, 3);
        Assert.Equal(0.4f, unscaled, 3);
    }
}
