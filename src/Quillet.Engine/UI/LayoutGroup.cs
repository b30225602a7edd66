using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// Base of the layout groups: places the active children of its object each frame, or at once
/// through <see cref="Rebuild"/> (lists rebuilt in code read positions straight away).
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<Transform> children = [];

    public LayoutPadding Padding { get; set; }

    /// <summary>Grows or shrinks this object's height to what the children need (scroll content).</summary>
    public bool FitContentHeight { get; set; }

    /// <summary>Places the children now.</summary>
    public void Rebuild()
    {
        children.Clear();
        foreach (Transform child in Transform.Children)
        {
            if (child.SceneObject.ActiveSelf && !child.SceneObject.IsDestroyed)
            {
                children.Add(child);
            }
        }

        float height = Arrange(children);
        if (FitContentHeight)
        {
            Vector2 size = Transform.Size;
            if (size.Y != height)
            {
                Transform.Size = new Vector2(size.X, height);
            }
        }
    }

    public override void Start() => Rebuild();

    public override void Update() => Rebuild();

    /// <summary>Places <paramref name="items"/> and returns the height they need, padding included.</summary>
    protected abstract float Arrange(IReadOnlyList<Transform> items);

    /// <summary>Puts a child's rectangle with its top-left corner at (x, y) below the group's top-left (y downward).</summary>
    protected static void PlaceTopLeft(Transform child, float x, float y, Vector2 size)
    {
        var corner = new Vector2(0f, 1f);
        if (child.AnchorMin != corner || child.AnchorMax != corner)
        {
            child.AnchorMin = corner;
            child.AnchorMax = corner;
        }

        if (child.SizeDelta != size)
        {
            child.SizeDelta = size;
        }

        Vector2 pivot = child.Pivot;
        var position = new Vector2(x + (pivot.X * size.X), -y - ((1f - pivot.Y) * size.Y));
        if (child.AnchoredPosition != position)
        {
            child.AnchoredPosition = position;
        }
    }
}
