using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// A rating star's look: lit (amber) while pressed or while made non-interactable by a press on a
/// star above it, otherwise a pale outline colour that warms under the pointer's press.
/// </summary>
public sealed class StarLook : Component
{
    public static readonly Color Lit = Theme.Amber;
    public static readonly Color Unlit = Theme.Cream.WithAlpha(0.35f);

    public Button? button;
    public Image? shape;

    /// <summary>Whether the star shows lit now.</summary>
    public bool IsLit => button != null && (button.IsPressed || !button.Interactable);

    public override void Update()
    {
        base.Update();
        if (shape != null)
        {
            shape.Color = IsLit ? Lit : Unlit;
        }
    }
}
