using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// A thick polyline with round ends and joints, in the object's local units. Each point of the
/// stroke is painted once, so a translucent line (the word trace) stays even at its joints.
/// </summary>
public sealed class LineRenderer : Graphic
{
    private readonly List<Vector2> points = [];
    private readonly List<Vector2> mesh = [];
    private bool dirty = true;
    private float width = 40f;

    /// <summary>The points in order (read-only view; change them with the methods below).</summary>
    public IReadOnlyList<Vector2> Points => points;

    public int PositionCount => points.Count;

    /// <summary>Stroke width in local units.</summary>
    public float Width
    {
        get => width;
        set
        {
            if (width != value)
            {
                width = value;
                dirty = true;
            }
        }
    }

    /// <summary>Segments per half circle of the round parts.</summary>
    public int ArcSegments { get; set; } = 12;

    public override void Awake()
    {
        base.Awake();
        RaycastTarget = false;
        Color = Theme.Amber.WithAlpha(0.7f); // the word trace's look unless set
    }

    public void SetPositions(IEnumerable<Vector2> positions)
    {
        points.Clear();
        points.AddRange(positions);
        dirty = true;
    }

    public void AddPosition(Vector2 position)
    {
        points.Add(position);
        dirty = true;
    }

    public void SetPosition(int index, Vector2 position)
    {
        points[index] = position;
        dirty = true;
    }

    /// <summary>Removes the last point, if any.</summary>
    public void RemoveLast()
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
        Color tint = context.Tint(Color);
        if (points.Count == 0 || tint.A <= 0f)
        {
            return;
        }

        if (dirty)
        {
            mesh.Clear();
            PolylineMesh.Build(points, width, ArcSegments, mesh);
            dirty = false;
        }

        for (int i = 0; i + 2 < mesh.Count; i += 3)
        {
            Vector2 a = mesh[i], b = mesh[i + 1], c = mesh[i + 2];

            // One winding on screen whatever the transform, so no triangle is culled.
            Vector2 sa = context.ToScreen(a), sb = context.ToScreen(b), sc = context.ToScreen(c);
            float cross = ((sb.X - sa.X) * (sc.Y - sa.Y)) - ((sb.Y - sa.Y) * (sc.X - sa.X));
            if (cross > 0f)
            {
                (b, c) = (c, b);
            }

            context.FillTriangle(a, b, c, tint);
        }
    }
}
