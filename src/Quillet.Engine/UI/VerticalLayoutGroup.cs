using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// Stacks children top to bottom with <see cref="Spacing"/> between them, each keeping its own
/// height; widths fill the padded area unless <see cref="ChildForceExpandWidth"/> is off.
/// </summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Children take the full padded width.</summary>
    public bool ChildForceExpandWidth { get; set; } = true;

    /// <summary>Horizontal place of narrower children: 0 left, 0.5 centre, 1 right.</summary>
    public float ChildAlignment { get; set; } = 0.5f;

    protected override float Arrange(IReadOnlyList<Transform> items)
    {
        float width = Transform.Size.X - Padding.Horizontal;
        float y = Padding.Top;
        for (int i = 0; i < items.Count; i++)
        {
            Transform child = items[i];
            Vector2 own = child.Size;
            float w = ChildForceExpandWidth ? width : own.X;
            float x = Padding.Left + ((width - w) * ChildAlignment);
            PlaceTopLeft(child, x, y, new Vector2(w, own.Y));
            y += own.Y + (i < items.Count - 1 ? Spacing : 0f);
        }

        return y + Padding.Bottom;
    }
}
