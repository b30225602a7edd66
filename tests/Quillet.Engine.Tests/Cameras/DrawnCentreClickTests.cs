/*
 * Builds coloured buttons on one of three kinds of canvas, runs a frame, draws the scene into a
 * ShapeLog and taps where the log says each button's colour landed. Drawing and hit testing are
 * thus compared through screen positions alone. Each button carries its own click counter, which
 * the test resets after each tap so that a stray click on a neighbour shows up. The masked list
 * gets an extra check on both sides of its bottom edge, where the clip decides between a hit and a
 * miss.
 */
using System.Numerics;
using Quillet.Engine.UI;

namespace Quillet.Engine.Tests;

/// <summary>
/// What is drawn is what is clicked: each control is drawn into a log through the renderer, then
/// clicked at the centre the log saw, under camera rolls and zooms, on screen and world canvases
/// and in a turned, masked list.
/// </summary>
public sealed class DrawnCentreClickTests
{
    private const string Screen = "screen canvas";
    private const string World = "world canvas";
    private const string MaskedList = "masked rotated list";

    /// <summary>
    /// Crosses 4 rolls, 3 zooms and 3 kinds of canvas into 36 cases.
    /// </summary>
    public static TheoryData<float, float, string> Cases()
    {
        TheoryData<float, float, string> data = [];
        foreach (float roll in new[] { 0f, -2f, 15f, 90f })
        {
            foreach (float zoom in new[] { 0.5f, 1f, 2f })
            {
                foreach (string kind in new[] { Screen, World, MaskedList })
                {
                    data.Add(roll, zoom, kind);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AClickAtAControlsDrawnCentreHitsIt(float roll, float zoom, string kind)
    {
        using TestHost t = new();
        Camera camera = RolledCamera(roll, zoom);
        List<(Button Button, Color Color, int[] Clicks)> controls = [];
        SceneObject? list = null;
        switch (kind)
        {
            case Screen:
                // The camera's roll and zoom must not move a screen canvas; its own turn and scale do.
                SceneObject panel = UIFactory.Box(Canvas.Create().SceneObject, "Panel", new Vector2(40f, -60f), new Vector2(900f, 900f));
                panel.Transform.LocalEulerAngles = new Vector3(0f, 0f, roll);
                panel.Transform.LocalScale = new Vector3(zoom, zoom, 1f);
                Grid(panel, controls);
                break;
            case World:
                Grid(UIFactory.Box(Canvas.CreateWorld(camera).SceneObject, "Panel", new Vector2(-50f, 80f), new Vector2(900f, 900f)), controls);
                break;
            default:
                list = TurnedList(Canvas.CreateWorld(camera).SceneObject, controls);
                // Places the list relative to the camera's world position, because the rig's
                // offset and roll move the camera away from the origin and the list could
                // otherwise be out of view.
                list.Transform.Position = camera.Transform.Position + new Vector3(-20f, 30f, 0f);
                break;
        }

        t.Host.Step();
        // This one log serves all the taps below, so the controls must stay where they were drawn.
        ShapeLog log = Draw(t.Host);
        int clicked = 0;
        // The list's last item is left out because its centre lies exactly on the mask's bottom
        // edge, where a hit is ambiguous. It is tested by itself further down.
        foreach ((Button button, Color color, int[] clicks) in controls.Take(list != null ? controls.Count - 1 : controls.Count))
        {
            Vector2 centre = log.CentreOf(color);
            // Zoom 2 puts neighbouring grid columns 520 px apart, so outer cells can fall off the
            // screen, where a tap proves nothing.
            if (!OnScreen(centre))
            {
                continue;
            }

            Tap(t.Host, centre);
            Assert.True(clicks[0] == 1, $"{button.SceneObject.Name} drawn at {centre} was not clicked there");
            // The sum covers the whole set of controls, so a tap that also reached another button
            // fails here.
            Assert.Equal(1, controls.Sum(c => c.Clicks[0]));
            clicks[0] = 0;
            clicked++;
        }

        // Guards against a case that passes because nearly all its controls were skipped.
        Assert.True(clicked >= 4, $"only {clicked} controls were on screen");
        if (list != null)
        {
            // The last item sticks out of the list's bottom edge: 2 px inside the edge it is hit, 2 px outside not.
            (Vector2 edge, Vector2 outward) = BottomEdge(list, camera);
            // Single also demands that the list's mask pushed exactly one clip during the draw.
            Assert.True(Inside(log.Clips.Single(), edge - (outward * 2f)), "2 px inside the edge is inside the drawn clip");
            Assert.False(Inside(log.Clips.Single(), edge + (outward * 2f)), "2 px outside the edge is outside the drawn clip");
            Assert.True(OnScreen(edge), $"the edge at {edge} is on screen");
            int[] last = controls[^1].Clicks;
            // The tap outside comes first, while the loop's resets have left the counters at zero;
            // the single click found afterwards can then only come from the tap inside.
            Tap(t.Host, edge + (outward * 2f));
            Assert.Equal(0, controls.Sum(c => c.Clicks[0]));
            Tap(t.Host, edge - (outward * 2f));
            Assert.Equal(1, last[0]);
        }
    }

    /// <summary>A camera rolled and moved by a parent rig, zoomed by its size.</summary>
    private static Camera RolledCamera(float roll, float zoom)
    {
        SceneObject rig = new("Rig");
        rig.Transform.LocalPosition = new Vector3(25f, -40f, 0f);
        rig.Transform.LocalEulerAngles = new Vector3(0f, 0f, roll);
        SceneObject cameraObject = new("Camera", rig);
        cameraObject.Transform.LocalPosition = new Vector3(60f, 30f, 0f);
        Camera camera = cameraObject.AddComponent<Camera>();
        // The size is half the visible height, so zoom 2 halves it and doubles the pixels per
        // unit.
        camera.OrthographicSize = Geometry.CanvasHeight / 2f / zoom;
        return camera;
    }

    private static void Grid(SceneObject panel, List<(Button, Color, int[])> controls)
    {
        for (int i = 0; i < 9; i++)
        {
            // The remainder picks the column and the quotient the row: cell 5 is column 2, row 1,
            // at (260, 0). The steps exceed the cell size of 160 by 110, so cells do not overlap.
            Vector2 at = new(((i % 3) - 1) * 260f, ((i / 3) - 1) * 220f);
            controls.Add(Control(panel, "Cell " + i, at, new Vector2(160f, 110f), i));
        }
    }

    private static SceneObject TurnedList(SceneObject canvas, List<(Button, Color, int[])> controls)
    {
        SceneObject list = UIFactory.Box(canvas, "List", Vector2.Zero, new Vector2(400f, 560f));
        list.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        list.AddComponent<Mask>();
        // The backdrop fills the list, and with RaycastTarget off it is not a target for the taps.
        UIFactory.Panel(list, "Window", Vector2.Zero, new Vector2(400f, 560f), new Color(0.1f, 0.1f, 0.1f)).RaycastTarget = false;
        for (int i = 0; i < 5; i++)
        {
            // Items at 200 … -280: the last one straddles the bottom edge (y = -280).
            controls.Add(Control(list, "Item " + i, new Vector2(0f, 200f - (i * 120f)), new Vector2(320f, 80f), i));
        }

        return list;
    }

    private static (Button, Color, int[]) Control(SceneObject parent, string name, Vector2 at, Vector2 size, int index)
    {
        // The red byte differs per index, which makes the colour a unique key for finding the
        // control in the log: item 4 is (14, 200, 100).
        Color color = Color.FromBytes((byte)(10 + index), 200, 100);
        Image face = UIFactory.Panel(parent, name, at, size, color);
        Button button = face.SceneObject.AddComponent<Button>();
        // A one-element array gives the click listener and the test a shared counter, which an int
        // copied into the tuple would not.
        int[] clicks = [0];
        button.OnClick.AddListener(() => clicks[0]++);
        return (button, color, clicks);
    }

    /// <summary>The middle of the list's bottom edge on screen, and the unit screen direction out of the list there.</summary>
    private static (Vector2 Edge, Vector2 Outward) BottomEdge(SceneObject list, Camera camera)
    {
        Vector3 edge = list.Transform.TransformPoint(new Vector3(0f, -280f, 0f));
        Vector3 beyond = list.Transform.TransformPoint(new Vector3(0f, -290f, 0f));
        Vector2 a = camera.WorldToScreen(edge);
        // The second point, 10 units further down the list, only gives the direction. Normalizing
        // it keeps the 2 px offsets in screen pixels at any zoom or turn.
        return (a, Vector2.Normalize(camera.WorldToScreen(beyond) - a));
    }

    private static ShapeLog Draw(GameHost host)
    {
        ShapeLog log = new();
        new SceneRenderer(log).Draw(host);
        return log;
    }

    private static bool OnScreen(Vector2 p) => p.X > 5f && p.X < Geometry.CanvasWidth - 5f && p.Y > 5f && p.Y < Geometry.CanvasHeight - 5f;

    /// <summary>Whether a point lies inside a convex quad (either winding).</summary>
    private static bool Inside(Vector2[] quad, Vector2 p)
    {
        int sign = 0;
        for (int i = 0; i < quad.Length; i++)
        {
            Vector2 a = quad[i];
            Vector2 b = quad[(i + 1) % quad.Length];
            // The cross product tells which side of the edge the point is on. Equal signs for all
            // four edges mean inside, for either winding; a zero, on the edge's line, is ignored,
            // so the outline itself counts as inside.
            int s = MathF.Sign(((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X)));
            if (s != 0 && sign != 0 && s != sign)
            {
                return false;
            }

            sign = s != 0 ? s : sign;
        }

        return true;
    }

    private static void Tap(HeadlessHost host, Vector2 at)
    {
        host.Input.InjectPointerDown(at);
        host.Input.InjectPointerUp(at);
        host.StepFrames(2);
    }
}
