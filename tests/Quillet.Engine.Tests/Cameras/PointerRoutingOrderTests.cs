/*
 * Stacks receivers at the same screen position and checks which one gets a press. Each receiver is
 * a ClickRecorder on a UI panel or beside a collider, and its counters grow over the whole test.
 * Pointer events are injected first and handled as the host steps, so the counts are read only
 * after stepping. The tests cover the order of the layers, the order of world canvases by camera
 * depth and viewport, and a press that stays with the control it began on.
 */
using System.Numerics;
using Quillet.Engine.UI;

namespace Quillet.Engine.Tests;

/// <summary>Which receiver a press reaches when screen canvases, world canvases and colliders overlap.</summary>
public sealed class PointerRoutingOrderTests
{
    /// <summary>
    /// Receivers centred on the origin appear here through an unmoved full-screen camera, so they
    /// lie on top of each other under this point.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);

    [Theory]
    [InlineData("screen world collider", "screen")]
    [InlineData("world collider", "world")]
    [InlineData("collider", "collider")]
    [InlineData("screen collider", "screen")]
    [InlineData("", "")]
    public void ScreenCanvasesComeBeforeWorldCanvasesBeforeColliders(string present, string expected)
    {
        using TestHost t = new();
        Camera camera = new SceneObject("Camera").AddComponent<Camera>();
        Dictionary<string, ClickRecorder> receivers = [];
        // The case is matched by words within the string, so an empty one creates no receiver and
        // expects an empty result.
        if (present.Contains("collider"))
        {
            SceneObject die = new("Die");
            die.AddComponent<CircleCollider>().Radius = 100f;
            receivers["collider"] = die.AddComponent<ClickRecorder>();
        }

        if (present.Contains("world"))
        {
            receivers["world"] = Receiver(Canvas.CreateWorld(camera).SceneObject);
        }

        if (present.Contains("screen"))
        {
            receivers["screen"] = Receiver(Canvas.Create().SceneObject);
        }

        Tap(t.Host, Centre);
        // Joins the names of all receivers that were clicked, so a press that reached two layers
        // gives a longer string and fails.
        Assert.Equal(expected, string.Join(' ', receivers.Where(r => r.Value.Clicks > 0).Select(r => r.Key)));
        Assert.All(receivers.Values, r => Assert.InRange(r.Clicks, 0, 1));
    }

    [Fact]
    public void WorldCanvasesAreHitByCameraDepthHighestFirstAndOnlyInsideTheirViewport()
    {
        using TestHost t = new();
        Camera high = new SceneObject("High").AddComponent<Camera>();
        high.Depth = 5;
        high.Viewport = new Rect(0f, 0f, 540f, 1920f);
        Camera low = new SceneObject("Low").AddComponent<Camera>();
        // Seen at one pixel per unit, the high camera's face is centred at x = 270 and spans -270
        // to 810. The later tap at x = 800 is therefore on the face, and only the viewport, ending
        // at 540, rules it out.
        ClickRecorder onHigh = Receiver(Canvas.CreateWorld(high).SceneObject, new Vector2(1080f, 400f));
        ClickRecorder onLow = Receiver(Canvas.CreateWorld(low).SceneObject, new Vector2(1080f, 400f));

        // Left half: both canvases are under the pointer; the deeper camera draws last and wins.
        Tap(t.Host, new Vector2(200f, 960f));
        // The counts are (high, low) and are not reset, so each later check adds one to the canvas
        // that should win.
        Assert.Equal((1, 0), (onHigh.Clicks, onLow.Clicks));

        // Right half: outside the high camera's viewport its canvas is not there.
        Tap(t.Host, new Vector2(800f, 960f));
        Assert.Equal((1, 1), (onHigh.Clicks, onLow.Clicks));

        // Now below the other camera's default depth, the high camera loses the same spot it won
        // before.
        high.Depth = -1;
        Tap(t.Host, new Vector2(200f, 960f));
        Assert.Equal((1, 2), (onHigh.Clicks, onLow.Clicks));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APressAControlTookNeverReachesTheWorldEvenWhenItSlidesOntoACollider(bool releaseOnTheCollider)
    {
        using TestHost t = new();
        Camera camera = new SceneObject("Camera").AddComponent<Camera>();
        SceneObject die = new("Die");
        // At 400 units from the centre, the die's radius of 100 and the button's half size of 100
        // leave a clear gap, so the pointer really leaves one for the other.
        die.Transform.LocalPosition = new Vector3(0f, -400f, 0f);
        die.AddComponent<CircleCollider>().Radius = 100f;
        ClickRecorder world = die.AddComponent<ClickRecorder>();
        ClickRecorder button = Receiver(Canvas.Create().SceneObject, new Vector2(200f, 200f));
        Vector2 onDie = camera.WorldToScreen(die.Transform.Position);
        List<(bool OnUI, bool ReachesWorld)> seen = [];

        t.Host.Input.InjectPointerDown(Centre);
        t.Host.Input.InjectPointerMove(onDie);
        t.Host.Input.InjectPointerUp(releaseOnTheCollider ? onDie : Centre);
        // Three events are queued, and the fourth frame shows the state once the release is over.
        for (int i = 0; i < 4; i++)
        {
            t.Host.Step();
            seen.Add((t.Host.Events.IsPressOnUI, t.Host.Events.PointerReachesWorld));
        }

        // Once released the press is over; the pointer still rests on the button when lifted there.
        Assert.Equal([(true, false), (true, false), (true, false), (false, releaseOnTheCollider)], seen);
        // Adding both counters checks in one step that the die saw neither the press nor a click.
        Assert.Equal(0, world.Downs + world.Clicks);
        // A click needs the release on the same control, so sliding off the button cancels it.
        Assert.Equal(releaseOnTheCollider ? 0 : 1, button.Clicks);

        // A press on the collider itself is the world's.
        Tap(t.Host, onDie);
        // The die's counters were still zero, so exactly one press and one click come from this
        // tap.
        Assert.Equal((1, 1), (world.Downs, world.Clicks));
        Assert.Same(die.GetComponent<Collider>(), t.Host.Events.Raycast(onDie).Collider);
    }

    private static ClickRecorder Receiver(SceneObject canvas, Vector2? size = null)
    {
        Image face = UIFactory.Panel(canvas, "Face", Vector2.Zero, size ?? new Vector2(300f, 300f), Color.White);
        // The recorder sits on the same object as the image, so a press that hits the face reaches
        // it.
        return face.SceneObject.AddComponent<ClickRecorder>();
    }

    private static void Tap(HeadlessHost host, Vector2 at)
    {
        host.Input.InjectPointerDown(at);
        host.Input.InjectPointerUp(at);
        // Two frames let the host handle the queued press and release before the caller reads the
        // counters.
        host.StepFrames(2);
    }

    /// <summary>
    /// Counts presses apart from clicks, because a press may arrive without ever becoming a click.
    /// </summary>
    private sealed class ClickRecorder : Component, IPointerDownHandler, IPointerClickHandler
    {
        public int Downs { get; private set; }

        public int Clicks { get; private set; }

        public void OnPointerDown(PointerEventData eventData) => Downs++;

        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }
}
