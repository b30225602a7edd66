/*
 * Checks that a camera's mapping between world and screen agrees with itself, with its place in
 * the scene hierarchy and with what the renderer draws. The first test maps points out and back
 * under several rolls, sizes and positions; the second derives the camera's pose from a turned
 * parent; the third compares a recorded draw command with WorldToScreen. Each test opens a
 * TestHost before it creates scene objects and disposes it at the end.
 */
using System.Numerics;
using Quillet.Engine.UI;

namespace Quillet.Engine.Tests;

public sealed class CameraProjectionTests
{
    public static TheoryData<float, float, float, float> Views => new()
    {
        { 0f, 960f, 0f, 0f },
        { -2f, 480f, 120f, -75f },
        { 15f, 1920f, -300f, 40f },
        { 90f, 960f, 10f, 10f },
        { -135f, 240f, 0f, 500f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void ScreenToWorldUndoesWorldToScreenAndPreservesDistancesUpToZoom(float roll, float size, float x, float y)
    {
        using TestHost t = new();
        Camera camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(x, y, 0f);
        camera.Transform.LocalEulerAngles = new Vector3(0f, 0f, roll);
        camera.OrthographicSize = size;
        // The viewport sits away from the screen's corner and is not square, so a mapping that
        // ignored its offset or mixed up its sides would fail. Its centre is (100 + 300, 200 +
        // 450) = (400, 650), the point expected at the end.
        camera.Viewport = new Rect(100f, 200f, 600f, 900f);
        Vector3[] points = [new(0f, 0f, 0f), new(37f, -12f, 0f), new(-800f, 640f, 0f)];
        foreach (Vector3 p in points)
        {
            Vector2 back = camera.ScreenToWorld(camera.WorldToScreen(p));
            Assert.True(Vector2.Distance(back, new Vector2(p.X, p.Y)) < 1e-2f, $"{p} came back as {back}");
        }

        // OrthographicSize is half the visible height in world units, so a size of 960 in a
        // viewport 900 high gives 450 / 960, about 0.47 pixels per unit.
        float zoom = 900f / 2f / size;
        float world = Vector3.Distance(points[1], points[2]);
        float screen = Vector2.Distance(camera.WorldToScreen(points[1]), camera.WorldToScreen(points[2]));
        Assert.Equal(world * zoom, screen, 1);
        Assert.Equal(new Vector2(400f, 650f), camera.WorldToScreen(camera.Transform.Position));
    }

    [Fact]
    public void ARolledRigTurnsAndMovesItsChildCameraAndTheWorldTurnsTheOtherWayOnScreen()
    {
        using TestHost t = new();
        SceneObject rig = new("Rig");
        rig.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        SceneObject child = new("Camera", rig);
        child.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
        Camera camera = child.AddComponent<Camera>();

        Assert.Equal(90f, camera.Roll, 3);
        // The rig's quarter turn carries the child's local (100, 0) to (0, 100) in the world.
        Assert.True(Vector3.Distance(new Vector3(0f, 100f, 0f), camera.Transform.Position) < 1e-3f);

        // Seen by a camera turned a quarter counter-clockwise, world +x points down the screen.
        Vector2 origin = camera.WorldToScreen(camera.Transform.Position);
        Vector2 right = camera.WorldToScreen(camera.Transform.Position + new Vector3(50f, 0f, 0f));
        Assert.True(Vector2.Distance(origin + new Vector2(0f, 50f), right) < 1e-2f, $"+x went to {right - origin}");
    }

    [Fact]
    public void ARecordedCameraPassLandsWhereTheCameraSaysItsObjectsAre()
    {
        using TestHost t = new();
        Camera camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.LocalEulerAngles = new Vector3(0f, 0f, 15f);
        camera.OrthographicSize = 480f;
        Canvas world = Canvas.CreateWorld(camera);
        Image face = UIFactory.Panel(world.SceneObject, "Face", new Vector2(200f, -120f), new Vector2(80f, 40f), Color.Red);
        RecordingRenderContext recording = new();
        recording.BeginFrame();

        new SceneRenderer(recording).Draw(t.Host);

        // Red marks the one panel under test; Single fails if it was drawn twice or not at all.
        DrawCommand drawn = Assert.Single(recording.Commands, c => c.Color == Color.Red);
        Vector2 expected = camera.WorldToScreen(face.Transform.Position);
        Assert.True(Vector2.Distance(expected, drawn.ScreenBounds.Center) < 0.01f, $"drawn at {drawn.ScreenBounds.Center}, the camera shows it at {expected}");
    }
}
