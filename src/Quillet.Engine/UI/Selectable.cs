namespace Quillet.Engine.UI;

/// <summary>
/// Base of controls that take the pointer (button, toggle, slider, input field): the interactable
/// flag, the pressed state and the press feedback of shrinking slightly and springing back.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private float pressBlend;

    /// <summary>Whether the control reacts; a non-interactable control still blocks the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Scale while pressed (3–4 % smaller by default).</summary>
    public float PressedScale { get; set; } = 0.965f;

    /// <summary>Seconds for the press scale to settle either way.</summary>
    public float PressResponse { get; set; } = 0.08f;

    /// <summary>The image that represents the control (its background).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>True between a press on the control and the release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Interactable, enabled, active, and not inside a non-interactable group.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    public override void Awake() => TargetGraphic ??= SceneObject.GetComponent<Graphic>();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable)
        {
            return;
        }

        IsPressed = true;
        Pressed(eventData);
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public override void Update()
    {
        float target = IsPressed && IsInteractable ? 1f : 0f;
        float step = PressResponse <= 0f ? 1f : Host.Clock.UnscaledDeltaTime / PressResponse;
        pressBlend = pressBlend < target ? MathF.Min(target, pressBlend + step) : MathF.Max(target, pressBlend - step);
        Transform.DisplayScale = 1f + ((PressedScale - 1f) * pressBlend);
    }

    public override void OnDisable()
    {
        IsPressed = false;
        pressBlend = 0f;
        Transform.DisplayScale = 1f;
    }

    /// <summary>The press went down on an interactable control.</summary>
    protected virtual void Pressed(PointerEventData eventData)
    {
    }
}
