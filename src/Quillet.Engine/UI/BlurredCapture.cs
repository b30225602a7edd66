using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// A blurred copy of what has been drawn so far in a frame: the pixels are copied, shrunk to a
/// quarter and run through the separable Gaussian across and down twice. The pictures are kept
/// and reused while the size stays, so a live blur does not allocate on every refresh.
/// </summary>
internal sealed class BlurredCapture : IDisposable
{
    private const int Downsample = 4;
    private const float Spread = 1.6f;

    private RenderPicture? full;
    private RenderPicture? small;
    private RenderPicture? spare;

    /// <summary>The blurred picture (screen-mapped), once a capture succeeded.</summary>
    public RenderPicture? Picture { get; private set; }

    /// <summary>Captures and blurs; false (and no picture) when the context cannot.</summary>
    public bool Capture(RenderContext context)
    {
        if (!context.SupportsPictures)
        {
            Dispose();
            return false;
        }

        (int w, int h) = context.TargetSize;
        int sw = Math.Max(1, w / Downsample), sh = Math.Max(1, h / Downsample);
        full = Fit(context, full, w, h);
        small = Fit(context, small, sw, sh);
        spare = Fit(context, spare, sw, sh);
        if (full == null || small == null || spare == null || !context.CopyDrawnPixels(full))
        {
            Dispose();
            return false;
        }

        bool ok = context.BlurPass(full, small, Vector2.Zero);
        for (int i = 0; i < 2 && ok; i++)
        {
            ok = context.BlurPass(small, spare, new Vector2(Spread / sw, 0f)) &&
                context.BlurPass(spare, small, new Vector2(0f, Spread / sh));
        }

        Picture = ok ? small : null;
        return ok;
    }

    public void Dispose()
    {
        full?.Dispose();
        small?.Dispose();
        spare?.Dispose();
        full = small = spare = null;
        Picture = null;
    }

    private static RenderPicture? Fit(RenderContext context, RenderPicture? current, int w, int h)
    {
        if (current is { IsDisposed: false } && current.Width == w && current.Height == h)
        {
            return current;
        }

        current?.Dispose();
        return context.CreatePicture(w, h);
    }
}
