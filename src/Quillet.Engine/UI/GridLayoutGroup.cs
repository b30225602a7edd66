using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// Lays children out as equal cells, rows filled left to right from the top, as many columns as
/// fit the width (or <see cref="FixedColumnCount"/>).
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    /// <summary>Columns to use; 0 fits as many as the width allows.</summary>
    public int FixedColumnCount { get; set; }

    /// <summary>Where the block of cells sits: (0, 0) top-left, (0.5, 0) top-centre, (0.5, 0.5) centre.</summary>
    public Vector2 ChildAlignment { get; set; }

    /// <summary>Columns used for the current children.</summary>
    public int ColumnCount { get; private set; } = 1;

    protected override float Arrange(IReadOnlyList<Transform> items)
    {
        Vector2 size = Transform.Size;
        int count = items.Count;
        int columns = GridLayoutMath.Columns(size.X, Padding, CellSize, Spacing, FixedColumnCount, count);
        ColumnCount = columns;
        Vector2 content = GridLayoutMath.ContentSize(count, columns, Padding, CellSize, Spacing);
        Vector2 area = FitContentHeight ? new Vector2(size.X, content.Y) : size;
        for (int i = 0; i < count; i++)
        {
            Vector2 offset = GridLayoutMath.CellOffset(i, count, columns, area, Padding, CellSize, Spacing, ChildAlignment);
            PlaceTopLeft(items[i], offset.X, offset.Y, CellSize);
        }

        return content.Y;
    }
}
