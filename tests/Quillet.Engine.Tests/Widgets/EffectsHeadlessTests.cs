/*
 * Drives a particle burst, a line renderer and a blur panel in one WidgetScene with no window, and
 * checks that their state still advances and can be read. The three share a board and a host, so
 * every step of the host runs for those already added.
 */
using System.Numerics;
using Quillet.Engine.UI;

namespace Quillet.Engine.Tests;

public class EffectsHeadlessTests
{
    [Fact]
    public void Effects_keep_their_state_without_a_window()
    {
        using var scene = new WidgetScene();
        SceneObject board = scene.Box("Board", Vector2.Zero, new Vector2(800, 800));

        ParticleBurst burst = new SceneObject("Burst", board).AddComponent<ParticleBurst>();
        burst.Play();
        scene.Host.Step();
        Assert.True(burst.IsPlaying);
        // After a single frame no spark may have died yet.
        Assert.Equal(burst.Count, burst.Simulation.AliveCount);
        Assert.True(scene.Host.StepUntil(() => !burst.IsPlaying, maxFrames: 120), "the sparks die out on the frame clock");

        LineRenderer trace = new SceneObject("Trace", board).AddComponent<LineRenderer>();
        trace.SetPositions([new Vector2(-100, 100), new Vector2(0, 100)]);
        trace.AddPosition(new Vector2(0, 0));
        // Drops (0, 0), so the next point follows (0, 100) directly.
        trace.RemoveLast();
        trace.AddPosition(new Vector2(100, 0));
        scene.Host.StepFrames(2);
        Assert.Equal([new Vector2(-100, 100), new Vector2(0, 100), new Vector2(100, 0)], trace.Points);
        Assert.False(trace.RaycastTarget);

        SceneObject blurObj = new("Blur", board);
        BlurPanel blur = blurObj.AddComponent<BlurPanel>();
        Assert.Equal(0f, blur.Opacity);
        // Opacity is clamped to the range 0 to 1, so 1.4 reads back as 1, and the value must
        // outlast switching the object off and on.
        blur.SetOpacity(1.4f);
        scene.Host.StepFrames(2);
        Assert.Equal(1f, blur.Opacity);
        Assert.False(blur.HasPicture);
        blurObj.SetActive(false);
        blurObj.SetActive(true);
        Assert.Equal(1f, blur.Opacity);
    }
}
