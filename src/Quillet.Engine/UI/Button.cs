namespace Quillet.Engine.UI;

/// <summary>A push button: <see cref="OnDown"/> when pressed, <see cref="OnClick"/> when released on it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    /// <summary>Raised when the pointer goes down on the interactable button (before the click).</summary>
    public UIEvent OnDown { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            OnClick.Invoke();
        }
    }

    /// <summary>Clicks the button as the pointer would (keyboard shortcuts, scripts).</summary>
    public void Press()
    {
        if (IsInteractable)
        {
            OnDown.Invoke();
            OnClick.Invoke();
        }
    }

    protected override void Pressed(PointerEventData eventData) => OnDown.Invoke();
}
