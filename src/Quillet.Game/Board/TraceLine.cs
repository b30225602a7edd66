/*
 * Keeps an ordered list of points and paints them as one stroke made of triangles. AddPoint,
 * RemoveLastPoint and Clear edit the list and set a dirty flag. Draw rebuilds the triangle corners
 * through PolylineMesh when that flag is set, and otherwise reuses them from the frame before.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The drawn trace through the selected dice: a thick rounded stroke.</summary>
public sealed class TraceLine : Graphic
{
    private readonly List<Vector2> points = [];
    private readonly List<Vector2> triangles = [];
    private bool dirty = true;

    /// <summary>Stroke width in the line's local units.</summary>
    public float Width { get; set; } = 64f;

    public int positionCount => points.Count;

    public IReadOnlyList<Vector2> Points => points;

    public override void Awake()
    {
        base.Awake();
        RaycastTarget = false;
        Color = Color.FromHex("#FCA311").WithAlpha(0.7f);
    }

    public void AddPoint(Vector2 point)
    {
        points.Add(point);
        dirty = true;
    }

    public void RemoveLastPoint()
    {
        if (points.Count > 0)
        {
            points.RemoveAt(points.Count - 1);
            dirty = true;
        }
    }

    public void Clear()
    {
        points.Clear();
        dirty = true;
    }

    public override void Draw(RenderContext context)
    {
        if (points.Count == 0)
        {
            return;
        }

        if (dirty)
        {
            triangles.Clear();
            PolylineMesh.Build(points, Width, 10, triangles);
            dirty = false;
        }

        Color colour = context.Tint(Color);
        // Three corners make one triangle, and the bound stops before an incomplete triple: with 7
        // corners, i = 0 and 3 are drawn and 6 is not.
        for (int i = 0; i + 2 < triangles.Count; i += 3)
        {
            context.FillTriangle(triangles[i], triangles[i + 1], triangles[i + 2], colour);
        }
    }
}
