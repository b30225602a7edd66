/*
 * Drives pointer, key and text input through a headless host and checks who receives it. Events
 * are injected into the host's input queue and take effect as frames are stepped, one pointer
 * event per frame, so a test must step at least as many frames as it injected pointer events
 * before it asserts. UI elements get the pointer first, and the world colliders are asked through
 * a camera where no element lies. MakeButton and Tap supply the centred buttons and the two-frame
 * click that several tests share.
 */
using System.Numerics;
using Quillet.Engine.UI;

namespace Quillet.Engine.Tests;

public sealed class InputRoutingTests
{
    // Canvas centre (0, 0) is screen (540, 960).
    private static readonly Vector2 Centre = new(540f, 960f);

    /// <summary>
    /// Both buttons have the same place and size, and the later sibling lies on top. A disabled top
    /// button still swallows the click, while one that lets pointers through or is hidden leaves it
    /// to the button below.
    /// </summary>
    [Theory]
    [InlineData("top", 1, 0)]
    [InlineData("top disabled", 0, 0)]
    [InlineData("top lets pointer through", 0, 1)]
    [InlineData("top hidden", 0, 1)]
    public void TheTopmostElementTakesTheClick(string topState, int topClicks, int bottomClicks)
    {
        using TestHost t = new();
        Canvas canvas = Canvas.Create();
        (Button bottom, int[] bottomCount) = MakeButton(canvas.SceneObject, "Bottom");
        (Button top, int[] topCount) = MakeButton(canvas.SceneObject, "Top");
        switch (topState)
        {
            case "top disabled": top.Interactable = false; break;
            case "top lets pointer through": top.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "top hidden": top.SceneObject.SetActive(false); break;
        }

        Tap(t.Host, Centre);
        Assert.Equal(topClicks, topCount[0]);
        Assert.Equal(bottomClicks, bottomCount[0]);
        _ = bottom;
    }

    [Fact]
    public void ReleaseOutsideOrAfterADragIsNoClickAndDragGoesToTheDragHandler()
    {
        using TestHost t = new();
        Canvas canvas = Canvas.Create();
        // The list is larger than the button and is its parent, so a drag begun on the button can
        // be handed up to the recorder here.
        SceneObject list = UIFactory.Box(canvas.SceneObject, "List", Vector2.Zero, new Vector2(800f, 800f));
        DragRecorder drags = list.AddComponent<DragRecorder>();
        (Button button, int[] clicks) = MakeButton(list, "Item");
        int downs = 0;
        button.OnDown.AddListener(() => downs++);

        t.Host.Input.InjectPointerDown(Centre);
        // The button is 300 wide, so its edge is 150 from the centre and a release at 400 is well
        // outside it. The press still counts as a down.
        t.Host.Input.InjectPointerUp(Centre + new Vector2(400f, 0f));
        t.Host.StepFrames(2);
        Assert.Equal((1, 0), (downs, clicks[0]));

        t.Host.Input.InjectPointerDown(Centre);
        t.Host.Input.InjectPointerMove(Centre + new Vector2(0f, 30f));
        t.Host.Input.InjectPointerMove(Centre + new Vector2(0f, 60f));
        t.Host.Input.InjectPointerUp(Centre + new Vector2(0f, 60f));
        // Down, two moves and up take one frame each, hence four steps.
        t.Host.StepFrames(4);
        // downs runs on from the first gesture, so 2 means the button was told of this press as
        // well, although the drag then went to the list.
        Assert.Equal((2, 0), (downs, clicks[0]));
        Assert.Equal(["begin", "drag", "drag", "end"], drags.Events);
    }

    [Fact]
    public void PressShrinksTheButtonAndReleaseSpringsItBack()
    {
        using TestHost t = new();
        Canvas canvas = Canvas.Create();
        (Button button, _) = MakeButton(canvas.SceneObject, "Button");
        t.Host.Input.InjectPointerDown(Centre);
        // Twenty frames give the press animation time to settle, since the scale is compared to
        // four decimals.
        t.Host.StepFrames(20);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedScale, button.Transform.DisplayScale, 4);
        Assert.InRange(button.PressedScale, 0.96f, 0.97f);
        t.Host.Input.InjectPointerUp(Centre);
        t.Host.StepFrames(20);
        Assert.Equal(1f, button.Transform.DisplayScale, 4);
    }

    [Fact]
    public void APressOnNoElementReachesTheWorldCollidersThroughTheCamera()
    {
        using TestHost t = new();
        Canvas canvas = Canvas.Create();
        MakeButton(canvas.SceneObject, "Button");
        Camera camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 9.6f; // 100 canvas units per world unit
        // The press 310 units right of the centre is world x 3.1. The circle covers 2.5 to 3.5 and
        // the box 2.7 to 3.7, so both are hit and the choice between them is what is tested.
        SceneObject near = new("Near");
        near.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        near.AddComponent<CircleCollider>().Radius = 0.5f;
        SceneObject far = new("Far");
        far.Transform.LocalPosition = new Vector3(3.2f, 0f, 0f);
        far.AddComponent<BoxCollider>().Size = new Vector2(1f, 1f);
        far.Layer = "Hidden";

        // 310 is past the button's edge at 150, so no element takes this press.
        t.Host.Input.InjectPointerDown(Centre + new Vector2(310f, 0f));
        t.Host.Step();
        Assert.False(t.Host.Events.IsPointerOverUI);
        Assert.Same(far.GetComponent<Collider>(), Physics2D.Raycast(camera, t.Host.Input.PointerPosition));
        // With the default layer alone in the camera's list, the box on "Hidden" is skipped and
        // the circle is found behind it.
        camera.CullingLayers = [SceneObject.DefaultLayer];
        Assert.Same(near.GetComponent<Collider>(), Physics2D.Raycast(camera, t.Host.Input.PointerPosition));
        // 300 units from the centre is three world units along y, while both colliders reach only
        // 0.5 from the x axis.
        Assert.Null(Physics2D.Raycast(camera, Centre + new Vector2(0f, 300f)));

        // The earlier press is still held, so it must be released before a new one can begin; the
        // two events need two frames.
        t.Host.Input.InjectPointerUp(Centre);
        t.Host.Input.InjectPointerDown(Centre);
        t.Host.StepFrames(2);
        Assert.True(t.Host.Events.IsPointerOverUI);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsCheckmark()
    {
        using TestHost t = new();
        Canvas canvas = Canvas.Create();
        Image back = UIFactory.Panel(canvas.SceneObject, "Toggle", Vector2.Zero, new Vector2(200f, 100f), Color.White);
        SceneObject check = UIFactory.Box(back.SceneObject, "Check", Vector2.Zero, new Vector2(50f, 50f));
        Toggle toggle = back.SceneObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        List<bool> changes = [];
        toggle.OnValueChanged.AddListener(changes.Add);
        // The box is created active, and after this step it must follow the toggle's initial off
        // state.
        t.Host.Step();
        Assert.False(check.ActiveSelf);
        Tap(t.Host, Centre);
        Tap(t.Host, Centre);
        Tap(t.Host, Centre);
        Assert.Equal([true, false, true], changes);
        Assert.True(check.ActiveSelf);
        // Setting the value this way updates the checkmark but calls no listener, so the list of
        // changes stays at three.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(3, changes.Count);
        Assert.False(check.ActiveSelf);
    }

    [Fact]
    public void PointerPhasesFollowInjectedEventsOnePerFrame()
    {
        using TestHost t = new();
        InputState input = t.Host.Input;
        input.InjectPointerDown(new Vector2(10f, 10f));
        input.InjectPointerMove(new Vector2(20f, 10f));
        // Repeats the previous position, so its frame reports Stationary instead of Moved.
        input.InjectPointerMove(new Vector2(20f, 10f));
        input.InjectPointerUp(new Vector2(20f, 10f));
        List<PointerPhase> phases = [];
        // Four queued events and five steps: the last frame has nothing left to read and reports
        // None.
        for (int i = 0; i < 5; i++)
        {
            t.Host.Step();
            phases.Add(input.PointerPhase);
        }

        Assert.Equal([PointerPhase.Began, PointerPhase.Moved, PointerPhase.Stationary, PointerPhase.Ended, PointerPhase.None], phases);
    }

    [Fact]
    public void InjectedKeysLastOneFrameAndTextArrivesWhole()
    {
        using TestHost t = new();
        t.Host.Input.InjectKey(Key.Enter);
        t.Host.Input.InjectText("héllo");
        t.Host.Step();
        Assert.True(Input.GetKeyDown(Key.Enter));
        Assert.Equal("héllo", Input.TypedText);
        // Nothing is injected for this frame, so the key goes up by itself and the typed text is
        // empty again.
        t.Host.Step();
        Assert.False(Input.GetKey(Key.Enter));
        Assert.True(t.Host.Input.GetKeyUp(Key.Enter));
        Assert.Equal(string.Empty, Input.TypedText);
    }

    private static (Button Button, int[] Clicks) MakeButton(SceneObject parent, string name)
    {
        // A one-element array lets the click listener and the caller share one counter; an int in
        // the returned tuple would be a copy that stays at 0.
        int[] clicks = [0];
        Image image = UIFactory.Panel(parent, name, Vector2.Zero, new Vector2(300f, 120f), Color.White);
        Button button = image.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks[0]++);
        return (button, clicks);
    }

    /// <summary>
    /// Injects press and release together and steps a frame for each, so the click has been
    /// delivered when this returns.
    /// </summary>
    private static void Tap(HeadlessHost host, Vector2 point)
    {
        host.Input.InjectPointerDown(point);
        host.Input.InjectPointerUp(point);
        host.StepFrames(2);
    }

    /// <summary>
    /// Notes the order of the drag callbacks, so a test can compare the whole sequence: one begin,
    /// the drags, then one end.
    /// </summary>
    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = [];

        public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");

        public void OnDrag(PointerEventData eventData) => Events.Add("drag");

        public void OnEndDrag(PointerEventData eventData) => Events.Add("end");
    }
}
