/*
 * Checks transforms on scene objects: rotation set through Euler angles, world position held
 * through rotated and scaled parents, rects anchored to a parent, and activation passed down the
 * hierarchy. A test opens its own TestHost before it makes any object and disposes it on leaving,
 * since a second host on the same thread throws. Apart from the activation test, which reads a log
 * of component callbacks, the tests set transform values and read the results straight back
 * without stepping a frame.
 */
using System.Numerics;

namespace Quillet.Engine.Tests;

public sealed class TransformTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0f, 90f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 140f, 0f)]
    [InlineData(20f, 50f, 270f)]
    [InlineData(-45f, 10f, 15f)]
    public void EulerAnglesRoundTripThroughTheRotation(float x, float y, float z)
    {
        using TestHost t = new();
        SceneObject obj = new("Obj");
        obj.Transform.LocalEulerAngles = new Vector3(x, y, z);
        Quaternion q = obj.Transform.LocalRotation;
        // Different angle triples can describe one rotation, so the angles read back need not
        // equal x, y, z. Writing them back and comparing rotations tests what matters.
        obj.Transform.LocalEulerAngles = obj.Transform.LocalEulerAngles;
        // A quaternion and its negative are the same rotation, hence the absolute value; a dot
        // product of 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(q, obj.Transform.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void WorldPositionSurvivesRotatedScaledParents()
    {
        using TestHost t = new();
        SceneObject parent = new("Parent");
        parent.Transform.LocalPosition = new Vector3(100f, -40f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 35f);
        SceneObject child = new("Child", parent);
        Vector3 target = new(-250f, 310f, 12f);
        // The setter has to undo the parent's offset, uneven scale and 35 degree turn to find the
        // local position.
        child.Transform.Position = target;
        Assert.True(Vector3.Distance(target, child.Transform.Position) < 1e-2f);
        child.Transform.SetParent(null, keepWorldPosition: true);
        Assert.True(Vector3.Distance(target, child.Transform.Position) < 1e-2f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1000f, 800f, 0f, 0f)]
    [InlineData(40f, 60f, 10f, 30f, 900f, 760f, -10f, 10f)]
    public void StretchFillsTheParentLessItsMargins(float left, float right, float top, float bottom, float width, float height, float cx, float cy)
    {
        using TestHost t = new();
        SceneObject parent = new("Parent");
        parent.Transform.Size = new Vector2(1000f, 800f);
        SceneObject child = new("Child", parent);
        // Second row: 1000 - 40 - 60 = 900 wide and 800 - 10 - 30 = 760 high, with the centre
        // moved by (40 - 60) / 2 = -10 and (30 - 10) / 2 = 10, as y points up.
        child.Transform.Stretch(left, right, top, bottom);
        Assert.Equal(new Vector2(width, height), child.Transform.Size);
        Assert.Equal(new Vector3(cx, cy, 0f), child.Transform.LocalPosition);
        // The margins stay fixed when the parent shrinks, so the child follows with no second call
        // to Stretch.
        parent.Transform.Size = new Vector2(500f, 400f);
        Assert.Equal(new Vector2(width - 500f, height - 400f), child.Transform.Size);
    }

    [Fact]
    public void AnchorAtTheParentsCornerPlacesRelativeToIt()
    {
        using TestHost t = new();
        SceneObject parent = new("Parent");
        parent.Transform.Size = new Vector2(1080f, 1920f);
        SceneObject badge = new("Badge", parent);
        badge.Transform.Place(new Vector2(1f, 1f), new Vector2(-60f, -60f), new Vector2(80f, 80f), pivot: new Vector2(1f, 1f));
        // The corner lies at (540, 960) from the parent's centre, and the offset of -60 on both
        // axes gives (480, 900).
        Assert.Equal(new Vector3(480f, 900f, 0f), badge.Transform.LocalPosition);
        Rect rect = badge.Transform.LocalRect;
        Assert.Equal(new Rect(-80f, -80f, 80f, 80f), rect);
    }

    [Fact]
    public void DeactivatingAParentDisablesTheSubtreeOnceAndKeepsChildrenOwnState()
    {
        using TestHost t = new();
        SceneObject parent = new("Parent");
        SceneObject on = new("On", parent);
        SceneObject off = new("Off", parent);
        Probe onProbe = on.AddComponent<Probe>();
        Probe offProbe = off.AddComponent<Probe>();
        // This logs the only OnDisable for "Off"; toggling the parent afterwards must add nothing
        // to its log.
        off.SetActive(false);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable"], onProbe.Calls);
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], offProbe.Calls);
        Assert.False(off.ActiveInHierarchy);
        Assert.Same(on, SceneObject.Find("On"));
        Assert.Null(SceneObject.Find("Off"));
    }
}
