namespace Quillet.Engine.UI;

/// <summary>
/// A blurred copy of what has been drawn so far in a frame: the pixels are read once, then shrunk
/// to a quarter and blurred on a worker (see <see cref="PixelBlur"/>), and the result is handed to
/// a picture that shows it from the next frame. Reading the frame is the only wait on the main
/// thread, and drawing the picture never makes the renderer finish the frame first. The first
/// picture of a showing is blurred at once, so the panel never shows without one.
/// </summary>
internal sealed class BlurredCapture : IDisposable
{
    private const int Downsample = 4;
    private const float Spread = 1.6f;

    private byte[]? frame;
    private byte[]? blurred;
    private float[]? scratchA;
    private float[]? scratchB;
    private Task? job;
    private int jobWidth;
    private int jobHeight;
    private RenderPicture? picture;

    /// <summary>The blurred picture (screen-mapped), once a capture succeeded.</summary>
    public RenderPicture? Picture { get; private set; }

    /// <summary>Hands a finished blur to the picture; call every frame before drawing.</summary>
    public void Poll(RenderContext context)
    {
        if (job is { IsCompleted: true } done)
        {
            job = null;
            done.GetAwaiter().GetResult();
            Publish(context);
        }
    }

    /// <summary>Reads and blurs; false (and no picture) when the context cannot.</summary>
    public bool Capture(RenderContext context)
    {
        if (!context.SupportsPictures)
        {
            Dispose();
            return false;
        }

        if (job != null)
        {
            // Rare (a blur takes a millisecond or two): the buffers are the worker's until it ends.
            job.GetAwaiter().GetResult();
            job = null;
            Publish(context);
        }

        if (!context.ReadDrawnPixels(ref frame, out int w, out int h) || frame == null)
        {
            Dispose();
            return false;
        }

        (int sw, int sh) = PixelBlur.SmallSize(w, h, Downsample);
        Grow(ref blurred, sw * sh * 4);
        Grow(ref scratchA, sw * sh * 3);
        Grow(ref scratchB, sw * sh * 3);
        jobWidth = sw;
        jobHeight = sh;
        byte[] source = frame, target = blurred!;
        float[] a = scratchA!, b = scratchB!;
        if (Picture == null)
        {
            PixelBlur.Blur(source, w, h, Downsample, Spread, target, a, b);
            return Publish(context);
        }

        job = Task.Run(() => PixelBlur.Blur(source, w, h, Downsample, Spread, target, a, b));
        return true;
    }

    public void Dispose()
    {
        if (job != null)
        {
            // The worker still writes into the buffers; they are dropped, not reused.
            job = null;
            frame = blurred = null;
            scratchA = scratchB = null;
        }

        picture?.Dispose();
        picture = null;
        Picture = null;
    }

    private bool Publish(RenderContext context)
    {
        if (picture is not { IsDisposed: false } || picture.Width != jobWidth || picture.Height != jobHeight)
        {
            picture?.Dispose();
            picture = context.CreatePicture(jobWidth, jobHeight);
            if (picture != null)
            {
                picture.Steady = true;
            }
        }

        bool ok = picture != null && blurred != null && context.SetPicturePixels(picture, blurred.AsSpan(0, jobWidth * jobHeight * 4));
        Picture = ok ? picture : null;
        return ok;
    }

    private static void Grow<T>(ref T[]? buffer, int length)
    {
        if (buffer == null || buffer.Length < length)
        {
            buffer = new T[length];
        }
    }
}
