using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// Triangulates a thick polyline with round caps and round joins so that every point of the
/// stroke is covered once: the two segments at a joint share their inner miter point instead
/// of overlapping, and the outer gap is filled with a fan. A translucent stroke therefore has
/// no darker blobs at its joints. (Where a path crosses itself, the crossing is drawn twice.)
/// </summary>
public static class PolylineMesh
{
    /// <summary>
    /// Appends triangles (three points each, in no fixed winding) to <paramref name="triangles"/>.
    /// Consecutive duplicate points are skipped; a single point becomes a dot.
    /// </summary>
    public static void Build(IReadOnlyList<Vector2> points, float width, int arcSegments, List<Vector2> triangles)
    {
        ArgumentNullException.ThrowIfNull(points);
        ArgumentNullException.ThrowIfNull(triangles);
        float r = width / 2f;
        if (points.Count == 0 || !(r > 0f))
        {
            return;
        }

        int arc = Math.Max(2, arcSegments);
        List<Vector2> p = Distinct(points);
        if (p.Count == 1)
        {
            Fan(triangles, p[0], p[0], Vector2.UnitX, MathF.Tau, r, arc * 2);
            return;
        }

        int n = p.Count - 1;
        var dir = new Vector2[n];
        var len = new float[n];
        for (int i = 0; i < n; i++)
        {
            Vector2 d = p[i + 1] - p[i];
            len[i] = d.Length();
            dir[i] = d / len[i];
        }

        // Each segment's two edges at its start and end; joints move the inner corner to the miter.
        var startL = new Vector2[n];
        var startR = new Vector2[n];
        var endL = new Vector2[n];
        var endR = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            Vector2 left = Left(dir[i]) * r;
            startL[i] = p[i] + left;
            startR[i] = p[i] - left;
            endL[i] = p[i + 1] + left;
            endR[i] = p[i + 1] - left;
        }

        // The fans of the outer sides of joints, collected to be added after the segments.
        List<(Vector2 Apex, Vector2 Centre, Vector2 From, float Sweep)> joins = [];
        for (int j = 1; j < p.Count - 1; j++)
        {
            Vector2 d1 = dir[j - 1], d2 = dir[j];
            float cross = Cross(d1, d2);
            float dot = Math.Clamp(Vector2.Dot(d1, d2), -1f, 1f);
            float turn = MathF.Atan2(MathF.Abs(cross), dot);
            if (turn < 1e-4f)
            {
                continue; // straight on: the segments meet edge to edge
            }

            bool leftTurn = cross > 0;
            float inset = r * MathF.Tan(turn / 2f);
            bool miterOk = turn < MathF.PI - 0.05f && inset <= len[j - 1] * 0.5f && inset <= len[j] * 0.5f;
            Vector2 outer1 = leftTurn ? endR[j - 1] : endL[j - 1];
            if (miterOk)
            {
                // Inner offset lines meet at `inset` before the joint along d1 and after it along d2.
                Vector2 inner = (leftTurn ? Left(d1) : -Left(d1)) * r;
                Vector2 miter = p[j] + inner - (d1 * inset);
                if (leftTurn)
                {
                    endL[j - 1] = miter;
                    startL[j] = miter;
                }
                else
                {
                    endR[j - 1] = miter;
                    startR[j] = miter;
                }

                joins.Add((miter, p[j], outer1, leftTurn ? turn : -turn));
            }
            else
            {
                // Too sharp for a shared miter: a plain round join (some overlap is accepted here).
                joins.Add((p[j], p[j], outer1, leftTurn ? turn : -turn));
            }
        }

        for (int i = 0; i < n; i++)
        {
            Quad(triangles, startL[i], endL[i], endR[i], startR[i]);
        }

        foreach ((Vector2 apex, Vector2 centre, Vector2 from, float sweep) in joins)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(arc * MathF.Abs(sweep) / MathF.PI));
            Vector2 start = Vector2.Normalize(from - centre);
            Fan(triangles, apex, centre, start, sweep, r, steps);
        }

        // Caps: half discs beyond the ends.
        Fan(triangles, p[0], p[0], Left(dir[0]), MathF.PI, r, arc);
        Fan(triangles, p[^1], p[^1], -Left(dir[^1]), MathF.PI, r, arc);
    }

    /// <summary>Area of the triangles in <paramref name="triangles"/> (for checks).</summary>
    public static float Area(IReadOnlyList<Vector2> triangles)
    {
        double area = 0;
        for (int i = 0; i + 2 < triangles.Count; i += 3)
        {
            area += Math.Abs(Cross(triangles[i + 1] - triangles[i], triangles[i + 2] - triangles[i])) / 2.0;
        }

        return (float)area;
    }

    private static List<Vector2> Distinct(IReadOnlyList<Vector2> points)
    {
        List<Vector2> result = [points[0]];
        for (int i = 1; i < points.Count; i++)
        {
            if (Vector2.DistanceSquared(points[i], result[^1]) > 1e-6f)
            {
                result.Add(points[i]);
            }
        }

        return result;
    }

    // Triangles from `apex` to the arc of radius r about `centre`, starting at direction `start`
    // and turning by `sweep` radians (positive = counter-clockwise in y-up units).
    private static void Fan(List<Vector2> tris, Vector2 apex, Vector2 centre, Vector2 start, float sweep, float r, int steps)
    {
        float a0 = MathF.Atan2(start.Y, start.X);
        Vector2 prev = centre + (start * r);
        for (int s = 1; s <= steps; s++)
        {
            float a = a0 + (sweep * s / steps);
            Vector2 next = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            tris.Add(apex);
            tris.Add(prev);
            tris.Add(next);
            prev = next;
        }
    }

    private static void Quad(List<Vector2> tris, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        tris.Add(a);
        tris.Add(b);
        tris.Add(c);
        tris.Add(a);
        tris.Add(c);
        tris.Add(d);
    }

    private static Vector2 Left(Vector2 d) => new(-d.Y, d.X);

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
