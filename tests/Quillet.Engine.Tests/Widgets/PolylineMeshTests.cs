/*
 * Checks the triangles built for a thick polyline by sampling points over the area around it. A
 * sample's distance to the path, worked out independently of the mesh, says whether it belongs to
 * the stroke, and the number of triangles holding it must then be one or zero. Counting rather
 * than testing for a hit catches overlaps at the joins as well as gaps.
 */
using System.Numerics;
using Quillet.Engine.UI;

namespace Quillet.Engine.Tests;

public class PolylineMeshTests
{
    // Paths like traces over dice: straight, right angles, diagonals, zigzags, both turn senses.
    public static TheoryData<float[], float> Paths => new()
    {
        { [0, 0, 100, 0], 20 },
        { [0, 0, 100, 0, 100, 100], 20 },
        { [0, 0, 100, 0, 100, -100], 20 },
        { [0, 0, 100, 0, 200, 100, 300, 100], 30 },
        { [0, 0, 150, 150, 300, 0, 450, 150], 40 },
        { [0, 0, 150, 0, 0, 150], 36 },
        { [0, 0, 0, 150, 150, 150, 150, 0, 300, 0], 44 },
        { [10, 10], 30 },
        { [0, 0, 100, 0, 100, 0, 200, 0], 20 },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Stroke_covers_every_point_near_the_path_exactly_once(float[] coords, float width)
    {
        List<Vector2> points = ToPoints(coords);
        List<Vector2> tris = [];
        PolylineMesh.Build(points, width, 32, tris);
        float r = width / 2;

        // Four units beyond the stroke on each side give samples that must stay empty.
        float minX = points.Min(p => p.X) - r - 4, maxX = points.Max(p => p.X) + r + 4;
        float minY = points.Min(p => p.Y) - r - 4, maxY = points.Max(p => p.Y) + r + 4;
        for (float x = minX + 0.3137f; x <= maxX; x += 1.713f)
        {
            for (float y = minY + 0.2719f; y <= maxY; y += 1.687f)
            {
                var q = new Vector2(x, y);
                float d = DistanceToPath(points, q);
                // Samples from 0.97 to 1.03 of the radius are not judged, which leaves room for
                // curved edges made of straight pieces: with width 20 that is 9.7 to 10.3 from the
                // path.
                if (d < r * 0.97f)
                {
                    Assert.True(CoverCount(tris, q) == 1, $"point {q} at {d:0.0} from the path is covered {CoverCount(tris, q)} times");
                }
                else if (d > r * 1.03f)
                {
                    Assert.True(CoverCount(tris, q) == 0, $"point {q} at {d:0.0} from the path is drawn");
                }
            }
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void Zero_or_bad_width_draws_nothing(float width)
    {
        List<Vector2> tris = [];
        PolylineMesh.Build([Vector2.Zero, new Vector2(50, 0)], width, 8, tris);
        Assert.Empty(tris);
    }

    private static List<Vector2> ToPoints(float[] c)
    {
        List<Vector2> points = [];
        for (int i = 0; i < c.Length; i += 2)
        {
            points.Add(new Vector2(c[i], c[i + 1]));
        }

        return points;
    }

    private static float DistanceToPath(List<Vector2> p, Vector2 q)
    {
        float best = Vector2.Distance(p[0], q);
        for (int i = 0; i + 1 < p.Count; i++)
        {
            Vector2 ab = p[i + 1] - p[i];
            float lenSq = ab.LengthSquared();
            // Projects q onto the segment and clamps to its ends, so the area around an end point
            // counts as near. A repeated point, such as (100, 0) twice, has zero length and would
            // otherwise divide by zero.
            float t = lenSq == 0 ? 0 : Math.Clamp(Vector2.Dot(q - p[i], ab) / lenSq, 0, 1);
            best = Math.Min(best, Vector2.Distance(p[i] + (ab * t), q));
        }

        return best;
    }

    private static int CoverCount(List<Vector2> tris, Vector2 q)
    {
        int count = 0;
        for (int i = 0; i < tris.Count; i += 3)
        {
            float d1 = Side(q, tris[i], tris[i + 1]);
            float d2 = Side(q, tris[i + 1], tris[i + 2]);
            // The three signs agree only inside the triangle; either winding is accepted, so the
            // mesh may mix them.
            float d3 = Side(q, tris[i + 2], tris[i]);
            // Strictly inside; the sample grid is offset so no sample falls on a shared edge.
            if ((d1 > 0 && d2 > 0 && d3 > 0) || (d1 < 0 && d2 < 0 && d3 < 0))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Cross product whose sign tells the side of line ab that p is on, and zero means on the line:
    /// a (0, 0), b (1, 0), p (0, 1) gives 1.
    /// </summary>
    private static float Side(Vector2 p, Vector2 a, Vector2 b) => ((p.X - b.X) * (a.Y - b.Y)) - ((a.X - b.X) * (p.Y - b.Y));
}
