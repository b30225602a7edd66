using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// Routes the pointer to interface elements: the topmost graphic that catches the pointer decides
/// the element, and the nearest object at or above it with a handler gets press, release, click,
/// drag and wheel. A press on no element reaches the world (see <see cref="IsPointerOverUI"/>).
/// </summary>
public sealed class EventSystem
{
    /// <summary>Units the pointer must travel before a press becomes a drag.</summary>
    public const float DragThreshold = 12f;

    private readonly GameHost host;
    private readonly PointerEventData data = new();
    private readonly List<Graphic> graphics = [];
    private SceneObject? pressed;
    private SceneObject? dragTarget;
    private bool dragging;

    internal EventSystem(GameHost host) => this.host = host;

    /// <summary>True when the pointer is over an element that catches it (this frame).</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>The graphic under the pointer this frame, if any.</summary>
    public Graphic? Hovered { get; private set; }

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

    /// <summary>The topmost pointer-catching graphic at a screen point.</summary>
    public Graphic? RaycastUI(Vector2 screen)
    {
        CollectGraphics();
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            Graphic g = graphics[i];
            if (g.RaycastTarget && g.ContainsScreenPoint(screen) && PassesFilters(g.SceneObject, screen))
            {
                return g;
            }
        }

        return null;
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
        SceneObject? hit = Hovered?.SceneObject;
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
        else if (wasPressed != null && Hovered != null && FindPressObject(Hovered.SceneObject) == wasPressed)
        {
            Send<IPointerClickHandler>(wasPressed, h => h.OnPointerClick(data));
        }

        dragging = false;
        dragTarget = null;
        data.IsDragging = false;
        _ = position;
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

    /// <summary>Graphics of the canvases in drawing order (last drawn is topmost).</summary>
    private void CollectGraphics()
    {
        graphics.Clear();
        foreach (Canvas canvas in Canvases(host))
        {
            Collect(canvas.SceneObject);
        }
    }

    /// <summary>Active canvases at the roots of the updating scenes, in drawing order.</summary>
    internal static List<Canvas> Canvases(GameHost host)
    {
        List<Canvas> canvases = [];
        foreach (Scene scene in host.Scenes.UpdatingScenes())
        {
            foreach (SceneObject root in scene.RootObjects)
            {
                if (root.ActiveSelf && !root.IsDestroyed && root.GetComponent<Canvas>() is { Enabled: true } canvas)
                {
                    canvases.Add(canvas);
                }
            }
        }

        // Stable: equal sort orders keep hierarchy order.
        return [.. canvases.OrderBy(c => c.SortOrder)];
    }

    private void Collect(SceneObject obj)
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
            }
        }

        foreach (Transform child in obj.Transform.Children)
        {
            Collect(child.SceneObject);
        }
    }
}
