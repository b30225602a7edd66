using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// Where a grid puts its cells: rows filled left to right from the top, as many columns as fit
/// (or a fixed count), the block of cells aligned inside the padded area. Offsets are measured
/// from the container's top-left corner, x to the right and y downward.
/// </summary>
public static class GridLayoutMath
{
    /// <summary>Columns used for <paramref name="count"/> cells in a container <paramref name="width"/> wide.</summary>
    public static int Columns(float width, LayoutPadding padding, Vector2 cell, Vector2 spacing, int fixedColumns, int count)
    {
        if (fixedColumns > 0)
        {
            return fixedColumns;
        }

        float room = width - padding.Horizontal + spacing.X;
        float step = cell.X + spacing.X;
        int fit = step > 0 ? (int)MathF.Floor((room + 0.001f) / step) : 1;
        return Math.Clamp(fit, 1, Math.Max(1, count));
    }

    public static int Rows(int count, int columns) => count <= 0 ? 0 : ((count - 1) / columns) + 1;

    /// <summary>Width and height the cells take together, padding included.</summary>
    public static Vector2 ContentSize(int count, int columns, LayoutPadding padding, Vector2 cell, Vector2 spacing)
    {
        int rows = Rows(count, columns);
        int cols = Math.Min(columns, Math.Max(count, 0));
        float w = cols == 0 ? 0 : (cols * cell.X) + ((cols - 1) * spacing.X);
        float h = rows == 0 ? 0 : (rows * cell.Y) + ((rows - 1) * spacing.Y);
        return new Vector2(w + padding.Horizontal, h + padding.Vertical);
    }

    /// <summary>
    /// Top-left offset of cell <paramref name="index"/>. <paramref name="alignment"/> places the
    /// block: (0, 0) top-left, (0.5, 0) top-centre, (0.5, 0.5) centre.
    /// </summary>
    public static Vector2 CellOffset(int index, int count, int columns, Vector2 containerSize, LayoutPadding padding,
        Vector2 cell, Vector2 spacing, Vector2 alignment)
    {
        int col = index % columns;
        int row = index / columns;
        Vector2 block = ContentSize(count, columns, default, cell, spacing);
        float freeX = containerSize.X - padding.Horizontal - block.X;
        float freeY = containerSize.Y - padding.Vertical - block.Y;
        float x = padding.Left + (freeX * alignment.X) + (col * (cell.X + spacing.X));
        float y = padding.Top + (freeY * alignment.Y) + (row * (cell.Y + spacing.Y));
        return new Vector2(x, y);
    }
}
