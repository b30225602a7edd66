/*
 * Checks the clipper that cuts triangles to a convex outline, using geometry whose areas can be
 * worked out by hand. ClipTriangle writes the corners of the cut piece as weights of the
 * triangle's own three corners, and the tests turn those back into points to measure them.
 * Intersect is checked by the area that two outlines share. The helpers build turned rectangles
 * and measure signed area and distance outside, so the expected values do not come from the
 * clipper itself.
 */
using System.Numerics;

namespace Quillet.Engine.Tests;

/// <summary>Cutting drawn triangles to a turned mask's outline.</summary>
public sealed class ConvexClipTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(30f, 1f)]
    [InlineData(-2f, 1f)]
    [InlineData(45f, -1f)]
    [InlineData(90f, -1f)]
    public void TheCutPiecesOfACoveringQuadFillExactlyTheMaskAndCarryTheirAttributes(float turn, float windingOfClip)
    {
        // A 200 × 100 mask turned about (50, 40), given in either winding; a quad covering it, as two triangles.
        Vector2[] mask = Turned(new Vector2(50f, 40f), new Vector2(100f, 50f), turn);
        if (windingOfClip < 0f)
        {
            // Reversing the corner order flips the sign of the winding and leaves the outline
            // unchanged.
            Array.Reverse(mask);
        }

        Vector2[] quad = [new(-400f, -400f), new(400f, -400f), new(400f, 400f), new(-400f, 400f)];
        float winding = ConvexClip.Winding(mask);
        float area = 0f;
        // Both triangles share this buffer, so only the first n entries belong to the current
        // piece.
        Span<Vector3> w = stackalloc Vector3[ConvexClip.MaxCorners(mask.Length)];
        foreach ((int a, int b, int c) in new[] { (0, 1, 2), (0, 2, 3) })
        {
            int n = ConvexClip.ClipTriangle(quad[a], quad[b], quad[c], mask, winding, w);
            Assert.True(n >= 0, "a quad larger than the mask is cut");
            Vector2[] piece = new Vector2[n];
            for (int k = 0; k < n; k++)
            {
                // The three weights must add up to 1 for the sums below to be a point of the
                // triangle: (0.5, 0.5, 0) is the middle of the side from a to b.
                Assert.Equal(1f, w[k].X + w[k].Y + w[k].Z, 4);
                piece[k] = (quad[a] * w[k].X) + (quad[b] * w[k].Y) + (quad[c] * w[k].Z);
                Assert.True(Distance(mask, piece[k]) < 1e-2f, $"corner {piece[k]} lies outside the mask");

                // An attribute linear over the quad (a texture place) comes out as its value at the new corner.
                float u = (Attribute(quad[a]) * w[k].X) + (Attribute(quad[b]) * w[k].Y) + (Attribute(quad[c]) * w[k].Z);
                Assert.Equal(Attribute(piece[k]), u, 2);
            }

            // The absolute value drops the piece's winding. As the corners were shown to lie in
            // the mask, a total short of 20,000 means a gap and a larger one an overlap between
            // the two pieces.
            area += MathF.Abs(Area(piece));
        }

        Assert.Equal(200f * 100f, area, 0);
    }

    [Theory]
    [InlineData(0f, 0f, ConvexClip.Whole)]
    [InlineData(500f, 0f, 0)]
    [InlineData(0f, 300f, 0)]
    public void TrianglesWhollyInsideOrOutsideAreKeptOrDroppedUncut(float dx, float dy, int expected)
    {
        // The mask's corners are about 212 units from its centre, so a small triangle moved by 500
        // or 300 is clear of it at this turn, and the unmoved one lies well within.
        Vector2[] mask = Turned(Vector2.Zero, new Vector2(150f, 150f), 20f);
        Vector2 o = new(dx, dy);
        Span<Vector3> w = stackalloc Vector3[8];
        Assert.Equal(expected, ConvexClip.ClipTriangle(o + new Vector2(-20f, -20f), o + new Vector2(20f, -20f), o + new Vector2(0f, 20f), mask, ConvexClip.Winding(mask), w));
    }

    [Fact]
    public void NestedTurnedMasksKeepOnlyTheirOverlap()
    {
        Vector2[] outer = Turned(Vector2.Zero, new Vector2(100f, 100f), 0f);
        Vector2[] inner = Turned(new Vector2(100f, 0f), new Vector2(100f, 100f), 45f);
        Vector2[] both = ConvexClip.Intersect(inner, outer);

        // The diamond's left half (20,000) lies in the square but for its two tips above and below
        // it, right triangles whose legs are the 41.4 units the diamond overhangs.
        float overhang = (100f * MathF.Sqrt(2f)) - 100f;
        // The overhang is about 41.42, so the expected area is 20,000 - 1,716 = 18,284.
        Assert.Equal(20000f - (overhang * overhang), MathF.Abs(Area(both)), 0);
        Assert.Empty(ConvexClip.Intersect(Turned(new Vector2(500f, 0f), new Vector2(10f, 10f), 10f), outer));
    }

    private static float Attribute(Vector2 p) => (0.003f * p.X) - (0.002f * p.Y) + 0.5f;

    private static Vector2[] Turned(Vector2 centre, Vector2 half, float degrees)
    {
        (float s, float c) = MathF.SinCos(degrees * MathF.PI / 180f);
        Vector2[] corners = [new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y)];
        // Turns each corner about the origin before moving it, so the centre stays put: at 90
        // degrees the offset (10, 0) becomes (0, 10).
        return [.. corners.Select(p => centre + new Vector2((p.X * c) - (p.Y * s), (p.X * s) + (p.Y * c)))];
    }

    private static float Area(Vector2[] polygon)
    {
        float sum = 0f;
        for (int i = 0; i < polygon.Length; i++)
        {
            Vector2 a = polygon[i];
            Vector2 b = polygon[(i + 1) % polygon.Length];
            // Shoelace sum: the sign tells the winding, and the modulo above joins the last corner
            // to the first.
            sum += (a.X * b.Y) - (b.X * a.Y);
        }

        return sum / 2f;
    }

    /// <summary>How far a point lies outside a convex polygon (0 inside).</summary>
    private static float Distance(Vector2[] polygon, Vector2 p)
    {
        float sign = MathF.Sign(Area(polygon));
        float worst = 0f;
        for (int i = 0; i < polygon.Length; i++)
        {
            Vector2 a = polygon[i];
            Vector2 edge = polygon[(i + 1) % polygon.Length] - a;
            // The cross product divided by the edge's length is the distance from the edge's line,
            // and the sign makes outside positive for either winding. For a counter-clockwise
            // polygon with an edge from (0, 0) to (10, 0), the point (5, -2) gives 20 / 10 = 2.
            float outside = -sign * ((edge.X * (p.Y - a.Y)) - (edge.Y * (p.X - a.X))) / edge.Length();
            worst = MathF.Max(worst, outside);
        }

        return worst;
    }
}
