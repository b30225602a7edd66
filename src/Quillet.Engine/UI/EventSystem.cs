using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// Routes the pointer: the topmost receiver under it takes a press — graphics of the screen
/// canvases (highest sort order first), then of the world canvases (highest camera depth first,
/// each seen through its camera), then colliders (<see cref="Physics2D"/>). The nearest object at or
/// above the hit with a handler gets press, release, click, drag and wheel. A press an interface
/// element took stays its own until released (see <see cref="IsPressOnUI"/>).
/// </summary>
public sealed class EventSystem
{
    /// <summary>Units the pointer must travel before a press becomes a drag.</summary>
    public const float DragThreshold = 12f;

    private readonly GameHost host;
    private readonly PointerEventData data = new();
    private readonly List<Graphic> graphics = [];
    private readonly List<CameraProjection> projections = [];
    private readonly List<Camera> cameras = [];
    private readonly List<Canvas> worldCanvases = [];
    private SceneObject? pressed;
    private SceneObject? dragTarget;
    private bool dragging;

    internal EventSystem(GameHost host) => this.host = host;

    /// <summary>True when the pointer is over an element that catches it (this frame).</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>
    /// True from the frame an interface element took a press to the frame it is released, both
    /// included: world code leaves that press alone even where it moves off the element.
    /// </summary>
    public bool IsPressOnUI { get; private set; }

    /// <summary>Whether world code (the board, colliders) may act on the pointer this frame.</summary>
    public bool PointerReachesWorld => !IsPointerOverUI && !IsPressOnUI;

    /// <summary>The graphic under the pointer this frame, if any.</summary>
    public Graphic? Hovered { get; private set; }

    /// <summary>The collider the current press landed on, when no element took it.</summary>
    public Collider? PressedCollider { get; private set; }

    /// <summary>The object holding the current press.</summary>
    public SceneObject? Pressed => pressed;

    /// <summary>The element with keyboard focus.</summary>
    public IFocusable? Focused { get; private set; }

    /// <summary>Gives keyboard focus to <paramref name="target"/> (null clears it).</summary>
    public void SetFocus(IFocusable? target)
    {
        if (ReferenceEquals(Focused, target))
        {
            return;
        }

        IFocusable? old = Focused;
        Focused = target;
        old?.OnBlur();
        target?.OnFocus();
    }

    /// <summary>The topmost pointer-catching graphic at a screen point, screen canvases before world canvases.</summary>
    public Graphic? RaycastUI(Vector2 screen)
    {
        CollectGraphics();
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            Graphic g = graphics[i];
            if (g.RaycastTarget && g.ContainsScreenPoint(screen, projections[i]) && PassesFilters(g.SceneObject, screen))
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>What a press at a screen point reaches: a graphic, else a collider, else nothing.</summary>
    public (Graphic? Graphic, Collider? Collider) Raycast(Vector2 screen)
    {
        Graphic? g = RaycastUI(screen);
        return g != null ? (g, null) : (null, Physics2D.Raycast(host, screen, out _));
    }

    internal void Process()
    {
        InputState input = host.Input;
        if (Focused is Component { IsActiveAndEnabled: false })
        {
            SetFocus(null);
        }

        Vector2 position = input.PointerPosition;
        bool relevant = input.PointerPhase != PointerPhase.None || input.WheelDelta != 0f || pressed != null;
        Hovered = relevant ? RaycastUI(position) : Hovered;
        IsPointerOverUI = Hovered != null;
        if (input.PointerPhase == PointerPhase.Began)
        {
            IsPressOnUI = Hovered != null;
        }
        else if (input.PointerPhase == PointerPhase.None)
        {
            IsPressOnUI = false;
        }

        data.Delta = input.PointerDelta;
        data.Position = position;

        if (input.WheelDelta != 0f && Hovered != null)
        {
            data.Wheel = input.WheelDelta;
            SceneObject? scroll = FindHandlerObject<IScrollHandler>(Hovered.SceneObject);
            Send<IScrollHandler>(scroll, h => h.OnScroll(data));
            data.Wheel = 0f;
        }

        switch (input.PointerPhase)
        {
            case PointerPhase.Began:
                Begin(position);
                break;
            case PointerPhase.Moved:
                Move(position);
                break;
            case PointerPhase.Ended:
                End(position);
                break;
        }

        if (pressed != null && pressed.IsDestroyed)
        {
            pressed = null;
        }
    }

    private void Begin(Vector2 position)
    {
        data.PressPosition = position;
        data.IsDragging = false;
        dragging = false;
        PressedCollider = Hovered == null ? Physics2D.Raycast(host, position, out _) : null;
        SceneObject? hit = Hovered?.SceneObject ?? PressedCollider?.SceneObject;
        pressed = hit != null ? FindPressObject(hit) : null;
        dragTarget = hit != null ? FindHandlerObject<IDragHandler>(hit) : null;
        data.PressedObject = pressed;
        IFocusable? focus = pressed?.GetComponent<IFocusable>();
        SetFocus(focus);
        Send<IPointerDownHandler>(pressed, h => h.OnPointerDown(data));
    }

    private void Move(Vector2 position)
    {
        if (dragTarget == null || dragTarget.IsDestroyed)
        {
            return;
        }

        if (!dragging && Vector2.Distance(position, data.PressPosition) >= DragThreshold)
        {
            dragging = true;
            data.IsDragging = true;
            Send<IBeginDragHandler>(dragTarget, h => h.OnBeginDrag(data));
        }

        if (dragging)
        {
            Send<IDragHandler>(dragTarget, h => h.OnDrag(data));
        }
    }

    private void End(Vector2 position)
    {
        SceneObject? wasPressed = pressed;
        pressed = null;
        Send<IPointerUpHandler>(wasPressed, h => h.OnPointerUp(data));
        if (dragging)
        {
            Send<IEndDragHandler>(dragTarget, h => h.OnEndDrag(data));
        }
        else if (wasPressed != null && UnderPointer(position) is SceneObject under && FindPressObject(under) == wasPressed)
        {
            Send<IPointerClickHandler>(wasPressed, h => h.OnPointerClick(data));
        }

        dragging = false;
        dragTarget = null;
        PressedCollider = null;
        data.IsDragging = false;
    }

    /// <summary>The element under the pointer, else (for a press that went to the world) the collider there.</summary>
    private SceneObject? UnderPointer(Vector2 position)
    {
        if (Hovered != null)
        {
            return Hovered.SceneObject;
        }

        return PressedCollider != null ? Physics2D.Raycast(host, position, out _)?.SceneObject : null;
    }

    private static SceneObject? FindPressObject(SceneObject from)
    {
        for (SceneObject? o = from; o != null; o = o.Parent)
        {
            foreach (Component c in o.Components)
            {
                if (c is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler)
                {
                    return o;
                }
            }
        }

        return null;
    }

    private static SceneObject? FindHandlerObject<T>(SceneObject from)
        where T : class
    {
        for (SceneObject? o = from; o != null; o = o.Parent)
        {
            if (o.GetComponent<T>() != null)
            {
                return o;
            }
        }

        return null;
    }

    private static void Send<T>(SceneObject? target, Action<T> send)
        where T : class
    {
        if (target == null || target.IsDestroyed)
        {
            return;
        }

        foreach (Component c in target.Components.ToArray())
        {
            if (c is T handler && c.IsActiveAndEnabled)
            {
                send(handler);
            }
        }
    }

    private static bool PassesFilters(SceneObject obj, Vector2 screen)
    {
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            foreach (Component c in o.Components)
            {
                if (!c.Enabled)
                {
                    continue;
                }

                if (c is CanvasGroup { BlocksRaycasts: false })
                {
                    return false;
                }

                if (c is IRaycastFilter filter && !filter.IsRaycastLocationValid(screen))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Graphics in drawing order (last drawn is topmost) with the projection each is seen through:
    /// world canvases camera by camera, then the screen canvases.
    /// </summary>
    private void CollectGraphics()
    {
        graphics.Clear();
        projections.Clear();
        Camera.InDrawOrder(host, cameras);
        WorldCanvases(host, worldCanvases);
        foreach (Camera camera in cameras)
        {
            CameraProjection projection = camera.Projection;
            foreach (Canvas canvas in worldCanvases)
            {
                if (canvas.Camera == camera)
                {
                    Collect(canvas.SceneObject, projection);
                }
            }
        }

        foreach (Canvas canvas in Canvases(host))
        {
            Collect(canvas.SceneObject, CameraProjection.Screen);
        }
    }

    /// <summary>Enabled world canvases on active objects, in hierarchy order.</summary>
    internal static void WorldCanvases(GameHost host, List<Canvas> into)
    {
        into.Clear();
        foreach (Scene scene in host.Scenes.UpdatingScenes())
        {
            foreach (SceneObject root in scene.RootObjects)
            {
                FindWorldCanvases(root, into);
            }
        }
    }

    private static void FindWorldCanvases(SceneObject obj, List<Canvas> into)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        if (obj.GetComponent<Canvas>() is Canvas canvas)
        {
            // A canvas's subtree is its own: screen canvases hold no world canvases.
            if (canvas.Enabled && canvas.Camera != null)
            {
                into.Add(canvas);
            }

            return;
        }

        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            FindWorldCanvases(children[i].SceneObject, into);
        }
    }

    /// <summary>Active screen canvases at the roots of the updating scenes, in drawing order.</summary>
    internal static List<Canvas> Canvases(GameHost host)
    {
        List<Canvas> canvases = [];
        foreach (Scene scene in host.Scenes.UpdatingScenes())
        {
            foreach (SceneObject root in scene.RootObjects)
            {
                if (root.ActiveSelf && !root.IsDestroyed && root.GetComponent<Canvas>() is { Enabled: true, Camera: null } canvas)
                {
                    canvases.Add(canvas);
                }
            }
        }

        // Stable: equal sort orders keep hierarchy order.
        return [.. canvases.OrderBy(c => c.SortOrder)];
    }

    private void Collect(SceneObject obj, CameraProjection projection)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        foreach (Component c in obj.Components)
        {
            if (c is Graphic { Enabled: true } g)
            {
                graphics.Add(g);
                projections.Add(projection);
            }
        }

        foreach (Transform child in obj.Transform.Children)
        {
            Collect(child.SceneObject, projection);
        }
    }
}
