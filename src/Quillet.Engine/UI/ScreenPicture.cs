namespace Quillet.Engine.UI;

/// <summary>
/// A still of the frame in which this graphic was first drawn (as shown, the still itself not yet
/// in it), drawn over its rectangle from the next frame on. Laid on top of everything across a
/// scene change, it lets one scene fade into the next. Where no pictures can be made (headless)
/// there is no still and nothing is drawn.
/// </summary>
public sealed class ScreenPicture : Graphic
{
    private RenderPicture? picture;

    /// <summary>Whether the first draw has happened (and with a window, the still was taken).</summary>
    public bool Taken { get; private set; }

    public bool HasPicture => picture != null;

    public override void Draw(RenderContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!Taken)
        {
            // The still is read once the whole frame is drawn.
            Taken = true;
            picture = Capture(context);
        }

        Color tint = context.Tint(Color);
        if (picture != null && tint.A > 0f)
        {
            context.DrawPicture(picture, LocalRect, tint, screenMapped: true);
        }
    }

    public override void OnDestroy()
    {
        picture?.Dispose();
        picture = null;
        base.OnDestroy();
    }

    private static RenderPicture? Capture(RenderContext context)
    {
        if (!context.SupportsPictures)
        {
            return null;
        }

        (int w, int h) = context.TargetSize;
        RenderPicture? still = context.CreatePicture(w, h);
        if (still == null)
        {
            return null;
        }

        // Drawn for many frames: kept as a texture that was only uploaded, which never waits on the renderer.
        still.Steady = true;
        if (!context.CopyFinishedFrame(still))
        {
            still.Dispose();
            return null;
        }

        return still;
    }
}
