namespace Quillet.Engine;

/// <summary>
/// Which rasterised size text is drawn from. A size asked for in <see cref="SettleFrames"/>
/// frames running is settled and gets rasterised; one that keeps changing (a zoom or a scale
/// tween in motion) is drawn from the nearest size already rasterised, so motion rasterises
/// nothing and the settled size comes once it stops. At most one new size is rasterised a frame.
/// </summary>
internal sealed class GlyphSizePolicy
{
    private readonly Dictionary<(FontFace Face, int Pixels), (long First, long Last)> asked = [];
    private long frame;
    private int newThisFrame;

    /// <summary>Frames in a row a size must be asked for before it is worth rasterising.</summary>
    public int SettleFrames { get; init; } = 4;

    /// <summary>New sizes allowed per frame.</summary>
    public int NewSizesPerFrame { get; init; } = 1;

    public void BeginFrame(long frameNumber)
    {
        if (frameNumber != frame)
        {
            frame = frameNumber;
            newThisFrame = 0;
            if (asked.Count > 256)
            {
                // Sizes nobody asked for lately are forgotten, so the table stays small.
                foreach (var key in asked.Where(kv => kv.Value.Last < frame - 2).Select(kv => kv.Key).ToArray())
                {
                    asked.Remove(key);
                }
            }
        }
    }

    /// <summary>
    /// The size to draw <paramref name="wanted"/> from, given the sizes of the face already
    /// rasterised; <paramref name="rasterise"/> is true when the wanted size should be made now
    /// (and counts against this frame's allowance). 0 means nothing can be drawn this frame.
    /// </summary>
    public int Choose(FontFace face, int wanted, IReadOnlyCollection<int> cached, out bool rasterise)
    {
        rasterise = false;
        var key = (face, wanted);
        bool settled;
        if (asked.TryGetValue(key, out (long First, long Last) seen) && seen.Last >= frame - 1)
        {
            asked[key] = (seen.First, frame);
            settled = frame - seen.First + 1 >= SettleFrames;
        }
        else
        {
            asked[key] = (frame, frame);
            settled = SettleFrames <= 1;
        }

        if (cached.Contains(wanted))
        {
            return wanted;
        }

        int nearest = Nearest(wanted, cached);
        bool allowed = newThisFrame < NewSizesPerFrame;
        if (allowed && (settled || nearest == 0))
        {
            newThisFrame++;
            rasterise = true;
            return wanted;
        }

        return nearest;
    }

    /// <summary>The cached size closest to <paramref name="wanted"/> by ratio; 0 when none is.</summary>
    public static int Nearest(int wanted, IReadOnlyCollection<int> cached)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        foreach (int size in cached)
        {
            float d = MathF.Abs(MathF.Log((float)size / wanted));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = size;
            }
        }

        return best;
    }
}
