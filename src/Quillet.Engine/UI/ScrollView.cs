using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// A vertical scrolling list: <see cref="Content"/> (taller than <see cref="Viewport"/>) moves
/// with drags, the wheel and the Up/Down keys (while the pointer is over it and no field has the
/// keyboard), carries on a little after a flick, and never leaves its range. The position is
/// normalised: 1 shows the top, 0 the bottom.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Transform? content;
    private float offset;
    private float velocity;
    private bool dragging;
    private float lastNotified = float.NaN;

    /// <summary>Fires with the normalised position whenever it changes.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>Fires when the finger lets go after a drag (lists load more rows here).</summary>
    public UIEvent OnDragEnded { get; } = new();

    /// <summary>The visible window; this object unless set.</summary>
    public Transform? Viewport { get; set; }

    /// <summary>The moving rectangle; it is anchored to the viewport's top edge.</summary>
    public Transform? Content
    {
        get => content;
        set
        {
            content = value;
            if (value != null)
            {
                value.AnchorMin = new Vector2(value.AnchorMin.X, 1f);
                value.AnchorMax = new Vector2(value.AnchorMax.X, 1f);
                value.Pivot = new Vector2(value.Pivot.X, 1f);
                Apply();
            }
        }
    }

    /// <summary>Units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 90f;

    /// <summary>Whether a flick carries on after release.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of flick speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public bool IsDragging => dragging;

    /// <summary>How far the content can move (0 when it fits).</summary>
    public float ScrollRange => ScrollMath.Range(ContentHeight, ViewportHeight);

    /// <summary>1 at the top, 0 at the bottom; content that fits reads 1.</summary>
    public float VerticalNormalizedPosition
    {
        get => ScrollMath.NormalisedFor(offset, ContentHeight, ViewportHeight);
        set
        {
            velocity = 0f;
            SetOffset(ScrollMath.OffsetFor(value, ContentHeight, ViewportHeight));
        }
    }

    /// <summary>Distance of the content's top above the viewport's top.</summary>
    public float ContentOffset => offset;

    private float ContentHeight => content?.Size.Y ?? 0f;

    private float ViewportHeight => (Viewport ?? Transform).Size.Y;

    /// <summary>Stops a running flick.</summary>
    public void StopMovement() => velocity = 0f;

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        velocity = 0f;
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Along the list's own axis, in its units: a turned, zoomed or rolled list follows the finger.
        Transform along = Viewport ?? Transform;
        float move = PointerSpace.ToLocal(along, eventData.Position, out Vector2 now) && PointerSpace.ToLocal(along, eventData.Position - eventData.Delta, out Vector2 before)
            ? now.Y - before.Y
            : -eventData.Delta.Y;
        SetOffset(offset + move);
        float dt = Host.Clock.UnscaledDeltaTime;
        if (dt > 0f)
        {
            velocity = float.Lerp(velocity, move / dt, 0.6f);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        dragging = false;
        if (!Inertia)
        {
            velocity = 0f;
        }

        OnDragEnded.Invoke();
    }

    public void OnScroll(PointerEventData eventData)
    {
        velocity = 0f;
        SetOffset(offset - (eventData.Wheel * ScrollSensitivity));
    }

    public override void Update()
    {
        if (Host.Events.Focused == null && IsHovered())
        {
            if (Input.GetKeyRepeat(Key.Down))
            {
                velocity = 0f;
                SetOffset(offset + ScrollSensitivity);
            }
            else if (Input.GetKeyRepeat(Key.Up))
            {
                velocity = 0f;
                SetOffset(offset - ScrollSensitivity);
            }
        }

        float dt = Host.Clock.UnscaledDeltaTime;
        if (!dragging && velocity != 0f && dt > 0f)
        {
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(velocity) < 5f)
            {
                velocity = 0f;
            }

            SetOffset(offset + (velocity * dt));
        }

        // Content may have grown or shrunk (a list rebuilt): keep the position in range.
        SetOffset(offset);
    }

    private bool IsHovered()
    {
        Graphic? hovered = Host.Events.Hovered;
        return hovered != null && !hovered.IsDestroyed && hovered.Transform.IsChildOf(Transform);
    }

    private void SetOffset(float value)
    {
        float range = ScrollRange;
        float clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, range);
        if ((clamped == 0f || clamped == range) && clamped != value)
        {
            velocity = 0f;
        }

        offset = clamped;
        Apply();
        float n = VerticalNormalizedPosition;
        if (n != lastNotified)
        {
            bool first = float.IsNaN(lastNotified);
            lastNotified = n;
            if (!first)
            {
                OnValueChanged.Invoke(n);
            }
        }
    }

    private void Apply()
    {
        if (content != null && content.AnchoredPosition.Y != offset)
        {
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, offset);
        }
    }
}
