using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// A horizontal value control. Pressing or dragging on it sets the value under the pointer; the
/// fill stretches from the left to the value and the handle sits on it. Left/Right/Home/End keys
/// move it once it has focus (pressed last). Also serves read-only as a fill bar.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler, IFocusable
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>Rectangle stretched from the left edge to the value (anchors are set).</summary>
    public Transform? FillRect { get; set; }

    /// <summary>Rectangle placed at the value along the track (anchors are set).</summary>
    public Transform? HandleRect { get; set; }

    /// <summary>Values snap to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Keyboard step as a fraction of the range.</summary>
    public float KeyStep { get; set; } = 0.05f;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Value = this.value;
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Value = this.value;
        }
    }

    /// <summary>The value, kept inside [<see cref="MinValue"/>, <see cref="MaxValue"/>]; setting it notifies on change.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range (0 at the minimum).</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + ((maxValue - minValue) * Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f));
    }

    /// <summary>Sets the value (clamped) and its look without calling the listeners.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void Start()
    {
        base.Start();
        UpdateVisuals();
    }

    public override void Update()
    {
        base.Update();
        if (IsInteractable && ReferenceEquals(Host.Events.Focused, this))
        {
            HandleKeys();
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            SetFromPointer(eventData.Position);
        }
    }

    protected override void Pressed(PointerEventData eventData)
    {
        SetFromPointer(eventData.Position);
    }

    public void OnFocus()
    {
    }

    public void OnBlur()
    {
    }

    private void HandleKeys()
    {
        float step = WholeNumbers ? 1f : (maxValue - minValue) * KeyStep;
        if (Input.GetKeyRepeat(Key.Right))
        {
            Value = value + step;
        }
        else if (Input.GetKeyRepeat(Key.Left))
        {
            Value = value - step;
        }
        else if (Input.GetKeyDown(Key.Home))
        {
            Value = minValue;
        }
        else if (Input.GetKeyDown(Key.End))
        {
            Value = maxValue;
        }
    }

    private void SetFromPointer(Vector2 screen)
    {
        if (!PointerSpace.ToLocal(Transform, screen, out Vector2 local))
        {
            return;
        }

        Rect track = Transform.LocalRect;
        if (track.Width <= 0f)
        {
            return;
        }

        NormalizedValue = (local.X - track.X) / track.Width;
    }

    private void Set(float newValue, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        float v = float.IsNaN(newValue) ? lo : Math.Clamp(newValue, lo, hi);
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }

        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = new Vector2(n, 1f);
            FillRect.SizeDelta = Vector2.Zero;
            FillRect.AnchoredPosition = Vector2.Zero;
        }

        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(n, 0f);
            HandleRect.AnchorMax = new Vector2(n, 1f);
            HandleRect.AnchoredPosition = Vector2.Zero;
        }
    }
}
