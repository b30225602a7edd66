using System.Numerics;

namespace Quillet.Engine;

/// <summary>
/// Cuts triangles and polygons to a convex polygon (Sutherland–Hodgman). A cut triangle comes back
/// as a convex polygon whose corners are weights of the triangle's corners, so every attribute that
/// varies linearly over the triangle (texture place, colour) is carried exactly.
/// </summary>
internal static class ConvexClip
{
    /// <summary>What <see cref="ClipTriangle"/> returns for a triangle wholly inside.</summary>
    public const int Whole = -1;

    /// <summary>Most corners a cut triangle can have: three plus one per clip edge.</summary>
    public static int MaxCorners(int clipEdges) => 3 + clipEdges;

    /// <summary>+1 when the polygon runs counter-clockwise in its own axes, -1 when clockwise, 0 when degenerate.</summary>
    public static float Winding(ReadOnlySpan<Vector2> polygon)
    {
        float area = 0f;
        for (int i = 0; i < polygon.Length; i++)
        {
            Vector2 a = polygon[i];
            Vector2 b = polygon[(i + 1) % polygon.Length];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        return MathF.Abs(area) < 1e-6f ? 0f : MathF.Sign(area);
    }

    /// <summary>
    /// Cuts triangle (a, b, c) to the convex <paramref name="clip"/> of winding <paramref name="winding"/>:
    /// <see cref="Whole"/> when it lies inside, 0 when nothing is left, else the number of corners
    /// written to <paramref name="weights"/> (weights of a, b and c, in order around the piece).
    /// </summary>
    public static int ClipTriangle(Vector2 a, Vector2 b, Vector2 c, ReadOnlySpan<Vector2> clip, float winding, Span<Vector3> weights)
    {
        if (clip.Length < 3 || winding == 0f)
        {
            return 0;
        }

        bool inside = true;
        for (int e = 0; e < clip.Length; e++)
        {
            Vector2 p = clip[e];
            Vector2 q = clip[(e + 1) % clip.Length];
            float sa = Side(p, q, a) * winding;
            float sb = Side(p, q, b) * winding;
            float sc = Side(p, q, c) * winding;
            if (sa < 0f && sb < 0f && sc < 0f)
            {
                return 0;
            }

            inside &= sa >= 0f && sb >= 0f && sc >= 0f;
        }

        if (inside)
        {
            return Whole;
        }

        int cap = MaxCorners(clip.Length);
        Span<Vector2> posA = stackalloc Vector2[cap];
        Span<Vector3> wA = stackalloc Vector3[cap];
        Span<Vector2> posB = stackalloc Vector2[cap];
        Span<Vector3> wB = stackalloc Vector3[cap];
        posA[0] = a;
        posA[1] = b;
        posA[2] = c;
        wA[0] = Vector3.UnitX;
        wA[1] = Vector3.UnitY;
        wA[2] = Vector3.UnitZ;
        int n = 3;
        for (int e = 0; e < clip.Length && n > 0; e++)
        {
            Vector2 p = clip[e];
            Vector2 q = clip[(e + 1) % clip.Length];
            int m = 0;
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                float si = Side(p, q, posA[i]) * winding;
                float sj = Side(p, q, posA[j]) * winding;
                if (si >= 0f)
                {
                    posB[m] = posA[i];
                    wB[m++] = wA[i];
                }

                if ((si >= 0f) != (sj >= 0f))
                {
                    float t = si / (si - sj);
                    posB[m] = Vector2.Lerp(posA[i], posA[j], t);
                    wB[m++] = Vector3.Lerp(wA[i], wA[j], t);
                }
            }

            posB[..m].CopyTo(posA);
            wB[..m].CopyTo(wA);
            n = m;
        }

        if (n < 3)
        {
            return 0;
        }

        wA[..n].CopyTo(weights);
        return n;
    }

    /// <summary>The part of convex <paramref name="subject"/> inside convex <paramref name="clip"/> (nested masks).</summary>
    public static Vector2[] Intersect(ReadOnlySpan<Vector2> subject, ReadOnlySpan<Vector2> clip)
    {
        float winding = Winding(clip);
        if (winding == 0f || subject.Length < 3)
        {
            return [];
        }

        List<Vector2> current = [.. subject.ToArray()];
        List<Vector2> next = [];
        for (int e = 0; e < clip.Length && current.Count > 0; e++)
        {
            Vector2 p = clip[e];
            Vector2 q = clip[(e + 1) % clip.Length];
            next.Clear();
            for (int i = 0; i < current.Count; i++)
            {
                Vector2 u = current[i];
                Vector2 v = current[(i + 1) % current.Count];
                float su = Side(p, q, u) * winding;
                float sv = Side(p, q, v) * winding;
                if (su >= 0f)
                {
                    next.Add(u);
                }

                if ((su >= 0f) != (sv >= 0f))
                {
                    next.Add(Vector2.Lerp(u, v, su / (su - sv)));
                }
            }

            (current, next) = (next, current);
        }

        return current.Count >= 3 ? [.. current] : [];
    }

    private static float Side(Vector2 p, Vector2 q, Vector2 v) => ((q.X - p.X) * (v.Y - p.Y)) - ((q.Y - p.Y) * (v.X - p.X));
}
