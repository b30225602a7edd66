/*
 * Checks the grid arithmetic on plain numbers, with no scene or host. Columns decides how many
 * cells fit across, CellOffset turns an index into a position measured right and down from the
 * container's top left, and ContentSize gives the room the whole block needs. The tests feed the
 * result of one into the next or compare them with each other.
 */
using System.Numerics;
using Quillet.Engine.UI;

namespace Quillet.Engine.Tests;

public class GridLayoutMathTests
{
    // The results lists: two word rows side by side (193.75 wide) or one row across (392 wide).
    [Theory]
    [InlineData(400f, 193.75f, 60f, 5f, 0, 2)]
    [InlineData(400f, 392f, 67f, 5f, 0, 1)]
    [InlineData(330f, 100f, 50f, 10f, 0, 3)]
    [InlineData(319f, 100f, 50f, 10f, 0, 2)]
    [InlineData(50f, 100f, 50f, 10f, 0, 1)]
    [InlineData(50f, 100f, 50f, 10f, 4, 4)]
    public void Flexible_grid_fits_as_many_columns_as_the_width_allows(float width, float cellW, float cellH, float gap, int fixedColumns, int expected)
    {
        // Three cells of 100 with two gaps of 10 need 320, so 330 holds three and 319 only two. A
        // width below one cell still yields one column, and a non-zero fixed count wins even when
        // it does not fit.
        int columns = GridLayoutMath.Columns(width, default, new Vector2(cellW, cellH), new Vector2(gap, gap), fixedColumns, 100);
        Assert.Equal(expected, columns);
    }

    [Theory]
    [InlineData(0, 10f, 20f)]
    [InlineData(2, 230f, 20f)]
    [InlineData(3, 10f, 80f)]
    [InlineData(7, 120f, 140f)]
    public void Cells_fill_rows_left_to_right_from_the_padded_top_left(int index, float x, float y)
    {
        // 330 wide, padding 10/…/20 top: three columns of 100 with 10 between, rows 50 + 10.
        var padding = new LayoutPadding(10, 10, 20, 0);
        Vector2 cell = new(100, 50), spacing = new(10, 10);
        int columns = GridLayoutMath.Columns(350, padding, cell, spacing, 0, 8);
        Assert.Equal(3, columns);
        // Index 7 is row 2, column 1: x = 10 + 110 = 120 and y = 20 + 2 * 60 = 140.
        Vector2 offset = GridLayoutMath.CellOffset(index, 8, columns, new Vector2(350, 400), padding, cell, spacing, Vector2.Zero);
        Assert.Equal(new Vector2(x, y), offset);
    }

    [Theory]
    [InlineData(5, 2)]
    [InlineData(45, 2)]
    [InlineData(20, 1)]
    [InlineData(1, 3)]
    public void Centred_cells_stay_inside_and_never_overlap(int count, int columns)
    {
        Vector2 cell = new(120, 60), spacing = new(8, 6), container = new(400, 3000);
        var padding = LayoutPadding.All(4);
        List<RectangleF> rects = [];
        for (int i = 0; i < count; i++)
        {
            // The alignment (0.5, 0) centres the block across and keeps it at the top.
            Vector2 o = GridLayoutMath.CellOffset(i, count, columns, container, padding, cell, spacing, new Vector2(0.5f, 0f));
            rects.Add(new RectangleF(o.X, o.Y, cell.X, cell.Y));
        }

        foreach (RectangleF r in rects)
        {
            Assert.InRange(r.Left, padding.Left, container.X - padding.Right - cell.X);
            // A rectangle overlaps itself, so exactly one match means that no other cell touches
            // its area.
            Assert.Single(rects, o => Overlap(o, r));
        }

        // The block is centred: the margins left and right of the widest row are equal.
        float left = rects.Min(r => r.Left), right = container.X - rects.Max(r => r.Right);
        // A block counts only the columns in use: one cell with three columns allowed sits at (400
        // - 120) / 2 = 140, not at the left of a three-cell block.
        Assert.Equal(left, right, 3);
        // Holds because the block starts at the top padding; five cells in two columns give 4 + 3
        // * 60 + 2 * 6 + 4 = 200.
        Assert.Equal(GridLayoutMath.ContentSize(count, columns, padding, cell, spacing).Y, rects.Max(r => r.Bottom) + padding.Bottom, 3);
    }

    /// <summary>
    /// The small tolerance keeps edges that merely meet, or differ by float rounding, from counting
    /// as overlap.
    /// </summary>
    private static bool Overlap(RectangleF a, RectangleF b) =>
        a.Left < b.Right - 0.001f && b.Left < a.Right - 0.001f && a.Top < b.Bottom - 0.001f && b.Top < a.Bottom - 0.001f;

    private readonly record struct RectangleF(float Left, float Top, float Width, float Height)
    {
        public float Right => Left + Width;

        public float Bottom => Top + Height;
    }
}
