using System.Numerics;

namespace Quillet.Engine;

/// <summary>
/// Digests of what was drawn under watched screen rectangles during a frame: every primitive whose
/// screen bounds meet a watched rectangle folds its vertices (position, texture, colour) into that
/// rectangle's digest. Equal digests in two frames mean nothing under the rectangle moved, turned,
/// faded or changed picture; a camera move shows as moved vertices. Costs nothing while nobody watches.
/// </summary>
public sealed class DrawnRegions
{
    private const ulong Seed = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private readonly List<Watch> watches = [];
    private bool open;
    private ulong primitive;
    private Vector2 min;
    private Vector2 max;

    /// <summary>True while at least one rectangle is watched (drawing then feeds the digests).</summary>
    public bool IsWatching => watches.Count > 0;

    /// <summary>Starts a frame: watches nobody asked about last frame are dropped, digests restart.</summary>
    public void BeginFrame()
    {
        open = false;
        watches.RemoveAll(w => !w.Asked);
        foreach (Watch w in watches)
        {
            w.Asked = false;
            w.Digest = Seed;
        }
    }

    /// <summary>Starts a primitive drawn with <paramref name="texture"/>; the previous one is folded in.</summary>
    public void BeginPrimitive(uint texture)
    {
        EndPrimitive();
        open = true;
        primitive = Mix(Seed, texture);
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
    }

    /// <summary>A vertex of the open primitive, in screen pixels.</summary>
    public void Vertex(Vector2 p, float u, float v, uint rgba)
    {
        if (!open)
        {
            return;
        }

        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
        primitive = Mix(primitive, BitConverter.SingleToUInt32Bits(p.X));
        primitive = Mix(primitive, BitConverter.SingleToUInt32Bits(p.Y));
        primitive = Mix(primitive, BitConverter.SingleToUInt32Bits(u));
        primitive = Mix(primitive, BitConverter.SingleToUInt32Bits(v));
        primitive = Mix(primitive, rgba);
    }

    /// <summary>Folds the open primitive into the digests of the rectangles it meets.</summary>
    public void EndPrimitive()
    {
        if (!open)
        {
            return;
        }

        open = false;
        if (max.X < min.X)
        {
            return;
        }

        foreach (Watch w in watches)
        {
            if (max.X >= w.Area.XMin && min.X <= w.Area.XMax && max.Y >= w.Area.YMin && min.Y <= w.Area.YMax)
            {
                w.Digest = Mix(w.Digest, primitive);
            }
        }
    }

    /// <summary>
    /// The digest of what has been drawn this frame under <paramref name="screenArea"/> (pixels, y
    /// down) for <paramref name="owner"/>. Null when the owner had no watch on that exact area from the
    /// start of the frame (first asked, or the area moved): the answer is then unknown, and the
    /// area is watched from the next frame on.
    /// </summary>
    public ulong? DigestUnder(object owner, Rect screenArea)
    {
        EndPrimitive();
        Watch? w = watches.Find(x => ReferenceEquals(x.Owner, owner));
        if (w == null)
        {
            watches.Add(new Watch(owner, screenArea) { Asked = true, Digest = Seed });
            return null;
        }

        w.Asked = true;
        if (!SameArea(w.Area, screenArea))
        {
            w.Area = screenArea;
            return null;
        }

        return Mix(w.Digest, (ulong)BitConverter.SingleToUInt32Bits(screenArea.Width) << 32 | BitConverter.SingleToUInt32Bits(screenArea.Height));
    }

    /// <summary>Forgets the owner's watch (a panel that closed).</summary>
    public void Forget(object owner) => watches.RemoveAll(w => ReferenceEquals(w.Owner, owner));

    private static bool SameArea(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 0.25f && MathF.Abs(a.Y - b.Y) < 0.25f && MathF.Abs(a.Width - b.Width) < 0.25f && MathF.Abs(a.Height - b.Height) < 0.25f;

    private static ulong Mix(ulong hash, ulong value)
    {
        hash = (hash ^ value) * Prime;
        return hash ^ (hash >> 29);
    }

    private sealed class Watch(object owner, Rect area)
    {
        public object Owner { get; } = owner;

        public Rect Area { get; set; } = area;

        public ulong Digest { get; set; }

        public bool Asked { get; set; }
    }
}
