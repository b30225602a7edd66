/*
 * Exercises TweenerHelpers, which animates the alpha, position and rotation of scene objects and
 * keeps a registry of running tweens by object. Tests start a tween, step the TestHost part of the
 * way or past the end, and then read the object's state, the completion callback and HasTween.
 * Several interfere midway, by destroying the object, starting a second tween or changing the
 * animated value, to fix who owns the tween and what it overwrites.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;
using Quillet.Game;
using Theme = Quillet.Engine.UI.Theme;

namespace Quillet.Game.Tests;

public sealed class TweenerHelpersTests
{
    [Theory]
    [InlineData("alpha")]
    [InlineData("position")]
    [InlineData("local position")]
    [InlineData("rotation")]
    [InlineData("swipe")]
    public void A_helper_tween_is_owned_by_the_object_it_animates_and_ends_with_it(string kind)
    {
        using TestHost t = new();
        SceneObject obj = new("Animated");
        Image img = obj.AddComponent<Image>();
        bool done = false;
        // Two of the helpers are called through Run, which yields null in place of a handle; the
        // other three give a Tween that can be checked later.
        Tween? handle = kind switch
        {
            "alpha" => Run(() => TweenerHelpers.TweenAlpha(img, 0f, () => done = true, 0.5f)),
            "position" => Run(() => TweenerHelpers.TweenPosition(obj, new Vector3(100f, 0f, 0f), () => done = true, 0.5f)),
            "local position" => TweenerHelpers.TweenPosition(obj.Transform, new Vector3(100f, 0f, 0f), () => done = true, 0.5f),
            "rotation" => TweenerHelpers.TweenRotation(obj, 90f, Vector3.UnitZ, () => done = true, 0.5f),
            _ => TweenerHelpers.SwipeIn(obj.Transform, Vector3.UnitX, 100f, 0.5f).OnComplete(() => done = true),
        };
        t.Host.StepFrames(5);
        Assert.Equal(1, t.Host.Tweens.ActiveCount);
        obj.Destroy();
        // Read with no step after Destroy, so the tween has to end during the destruction and not
        // on the next frame.
        Assert.Equal(0, t.Host.Tweens.ActiveCount);
        t.Host.StepFrames(60);
        Assert.False(done);
        // A null handle counts as inactive, so the first two kinds rest on the other assertions.
        Assert.False(handle?.IsActive ?? false);
        Assert.False(TweenerHelpers.HasTween(obj));

        static Tween? Run(Action start)
        {
            start();
            return null;
        }
    }

    [Fact]
    public void SecondAlphaTweenStopsTheFirstWhoseCallbackNeverRuns()
    {
        using TestHost t = new();
        Image img = new SceneObject("Img").AddComponent<Image>();
        List<string> done = [];
        TweenerHelpers.TweenAlpha(img, 0f, () => done.Add("first"), 0.5f);
        t.Host.StepFrames(5);
        // Started while the first fade is still running on the same object, which makes it replace
        // that fade.
        TweenerHelpers.TweenAlpha(img, 0.25f, () => done.Add("second"), 0.5f);
        t.Host.StepFrames(60);
        Assert.Equal(["second"], done);
        Assert.Equal(0.25f, img.Color.A, 4);
        Assert.False(TweenerHelpers.HasTween(img.SceneObject));
    }

    [Fact]
    public void AFadeStopsARegisteredMoveWhereItIs()
    {
        using TestHost t = new();
        SceneObject obj = new("Mover");
        Image img = obj.AddComponent<Image>();
        bool moved = false;
        TweenerHelpers.TweenPosition(obj, new Vector3(1000f, 0f, 0f), () => moved = true, 1f);
        t.Host.StepFrames(20);
        Vector3 stoppedAt = obj.Transform.Position;
        // A fade and a move change different properties, yet they share the object's registry
        // entry, so starting the fade ends the move without its callback.
        TweenerHelpers.TweenAlpha(img, 0f, null, 0.2f);
        t.Host.StepFrames(90);
        Assert.False(moved);
        Assert.Equal(stoppedAt, obj.Transform.Position);
        // Proves that the move was caught midway; at 0 or 1000 the equality above would say
        // little.
        Assert.InRange(stoppedAt.X, 1f, 999f);
    }

    [Fact]
    public void RotationTowardTheFacedDirectionDoesNotTurnAndCompletesAfterItsTime()
    {
        using TestHost t = new(0.05f);
        SceneObject obj = new("Die");
        obj.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        Quaternion before = obj.Transform.LocalRotation;
        int frames = 0;
        bool done = false;
        // The target is the direction already faced, so there is no angle to turn, but the
        // callback must still wait out the full duration.
        TweenerHelpers.TweenRotation(obj, obj.Transform.Forward, () => done = true, 0.5f);
        while (!done && frames < 100)
        {
            t.Host.Step();
            frames++;
        }

        Assert.Equal(10, frames); // 10 × 0.05 s
        // A dot product q·q' is the cosine of half the angle between two rotations, so 0.99999
        // allows about half a degree.
        Assert.True(Quaternion.Dot(before, obj.Transform.LocalRotation) > 0.99999f);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 0.6f, -0.8f)]
    [InlineData(0f, -0.28f, -0.96f)]
    public void RotationAboutXEndsFacingADirectionInTheTurningPlane(float x, float y, float z)
    {
        using TestHost t = new();
        SceneObject obj = new("Tile");
        // Every case has x = 0 and so lies in the plane swept by turning about X. Unit length lets
        // the target be compared directly with Forward.
        Vector3 target = Vector3.Normalize(new Vector3(x, y, z));
        TweenerHelpers.TweenRotation(obj, target, null, 0.3f);
        t.Host.StepFrames(40);
        Assert.True(Vector3.Distance(target, obj.Transform.Forward) < 1e-3f, $"forward {obj.Transform.Forward}");
    }

    [Fact]
    public void RotationsOthersApplyMeanwhileAddUp()
    {
        using TestHost t = new();
        SceneObject obj = new("Tile");
        TweenerHelpers.TweenRotation(obj, 90f, Vector3.UnitZ, null, 0.5f);
        t.Host.StepFrames(10);
        // Turns the object by hand while the tween runs. The result of 90 + 45 = 135 shows that
        // the tween adds its steps to the current rotation; writing fixed angles would end at 90.
        obj.Transform.Rotate(Vector3.UnitZ, 45f);
        t.Host.StepFrames(60);
        Assert.Equal(135f, obj.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void AlphaFromToKeepsTheColourOfTheCall()
    {
        using TestHost t = new();
        Image img = new SceneObject("Img").AddComponent<Image>();
        img.Color = Theme.Amber;
        TweenerHelpers.TweenAlpha(img, 0f, 1f, null, 0.2f);
        // The starting alpha is applied by the call itself, before any step.
        Assert.Equal(0f, img.Color.A);
        // Changes the hue but keeps the alpha of the moment. The tween writes the whole colour it
        // took at the call, so Amber comes back.
        img.Color = Theme.Teal.WithAlpha(img.Color.A);
        t.Host.StepFrames(30);
        Assert.Equal(Theme.Amber, img.Color);
    }

    [Fact]
    public void DestroyedObjectGetsNoCallbackAndLeavesTheRegistry()
    {
        using TestHost t = new();
        SceneObject obj = new("Gone");
        bool called = false;
        TweenerHelpers.TweenPosition(obj, new Vector3(10f, 0f, 0f), () => called = true, 0.2f);
        t.Host.StepFrames(3);
        obj.Destroy();
        t.Host.StepFrames(30);
        Assert.False(called);
        Assert.False(TweenerHelpers.HasTween(obj));
    }

    [Fact]
    public void SwipesMoveByTheDistanceAlongTheDirection()
    {
        using TestHost t = new();
        SceneObject card = new("Card");
        card.Transform.Position = new Vector3(100f, 50f, 0f);
        TweenerHelpers.SwipeIn(card.Transform, Vector3.UnitX, 10f, 0.75f);
        t.Host.Step();
        // SwipeIn first moves the card back against the direction, then brings it to where it
        // stood, so after one step X is still below 100.
        Assert.True(card.Transform.Position.X < 100f);
        t.Host.StepFrames(60);
        Assert.Equal(new Vector3(100f, 50f, 0f), card.Transform.Position);
        TweenerHelpers.SwipeOut(card.Transform, -Vector3.UnitY, 10f, 0.75f);
        t.Host.StepFrames(60);
        // SwipeOut starts from the current place and moves away from it: 50 - 10 = 40 on Y.
        Assert.Equal(new Vector3(100f, 40f, 0f), card.Transform.Position);
    }
}
