/*
 * Checks where the grid and vertical layout groups put their children and how they fit their own
 * height to them. A test builds a container in a WidgetScene, adds children, calls Rebuild and
 * reads the transforms at once, with no frame stepped. Positions are compared as offsets between
 * top left corners, so the pivots of container and children do not matter.
 */
using System.Numerics;
using Quillet.Engine.UI;

namespace Quillet.Engine.Tests;

public class LayoutGroupTests
{
    /// <summary>
    /// Takes the left and the largest y of the rect, since y points up, and maps that corner out of
    /// local space. Subtracting the container's corner gives an offset whose y is negative going
    /// down.
    /// </summary>
    private static Vector2 TopLeftOnCanvas(Transform t)
    {
        Rect r = t.LocalRect;
        Vector3 p = t.TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData(193.75f, 60f, 5, new float[] { 0, 0, 198.75f, 0, 0, 65, 198.75f, 65, 0, 130 })]
    [InlineData(392f, 67f, 3, new float[] { 0, 0, 0, 72, 0, 144 })]
    public void Grid_places_rows_from_the_top_left_at_once_and_fits_the_content(float cellW, float cellH, int count, float[] expected)
    {
        // The results list: 400 wide, 5 units between cells, children placed by Rebuild() alone.
        using var scene = new WidgetScene();
        SceneObject list = scene.Box("ScoreList", new Vector2(0, 0), new Vector2(400, 10));
        list.Transform.Pivot = new Vector2(0.5f, 1f);
        GridLayoutGroup grid = list.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(cellW, cellH);
        grid.Spacing = new Vector2(5, 5);
        grid.FitContentHeight = true;
        List<Transform> rows = [];
        for (int i = 0; i < count; i++)
        {
            rows.Add(new SceneObject("Row" + i, list).Transform);
        }

        grid.Rebuild();

        // Read after Rebuild, because fitting the height resizes the list and can move its corner.
        Vector2 origin = TopLeftOnCanvas(list.Transform);
        for (int i = 0; i < count; i++)
        {
            Vector2 at = TopLeftOnCanvas(rows[i]) - origin;
            // The expected array holds x, y pairs, with y counted downwards: the second cell
            // starts at 193.75 + 5 = 198.75, and the second row at 60 + 5 = 65.
            Assert.Equal(expected[2 * i], at.X, 2);
            Assert.Equal(-expected[(2 * i) + 1], at.Y, 2);
            Assert.Equal(new Vector2(cellW, cellH), rows[i].Size);
        }

        // The last row's y plus one cell height, here 130 + 60 = 190, replaces the starting height
        // of 10.
        Assert.Equal(expected[^1] + cellH, list.Transform.Size.Y, 2);
    }

    [Fact]
    public void Vertical_group_stacks_active_children_and_skips_hidden_ones()
    {
        using var scene = new WidgetScene();
        SceneObject column = scene.Box("Texts", Vector2.Zero, new Vector2(600, 800));
        VerticalLayoutGroup group = column.AddComponent<VerticalLayoutGroup>();
        group.Padding = new LayoutPadding(20, 20, 30, 10);
        group.Spacing = 12;
        group.FitContentHeight = true;
        float[] heights = [80, 40, 120];
        List<SceneObject> items = [];
        foreach (float h in heights)
        {
            var item = new SceneObject("Item", column);
            // Only the height survives the layout; the width of 100 is replaced by 600 - 20 - 20 =
            // 560.
            item.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, h));
            items.Add(item);
        }

        // A hidden child takes up neither height nor spacing, so the third item starts at 30 + 80
        // + 12 = 122 and the column ends up 252 high.
        items[1].SetActive(false);
        group.Rebuild();

        Vector2 origin = TopLeftOnCanvas(column.Transform);
        Assert.Equal(new Vector2(20, -30), TopLeftOnCanvas(items[0].Transform) - origin);
        Assert.Equal(new Vector2(20, -(30 + 80 + 12)), TopLeftOnCanvas(items[2].Transform) - origin);
        Assert.Equal(560f, items[0].Transform.Size.X);
        Assert.Equal(30 + 80 + 12 + 120 + 10, column.Transform.Size.Y, 2);
    }
}
