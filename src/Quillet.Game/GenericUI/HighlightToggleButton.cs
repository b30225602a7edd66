using Quillet.Engine;

namespace Quillet.Game;

/// <summary>A toggle button with a highlight that callers show to draw attention to it.</summary>
public sealed class HighlightToggleButton : ToggleButton
{
    public SceneObject? highlightObject;

    public void ShowHighlight() => highlightObject?.SetActive(true);

    public void HideHighlight() => highlightObject?.SetActive(false);
}
