namespace Quillet.Engine.UI;

/// <summary>
/// A still of what the window showed when this graphic was first drawn, drawn over its rectangle
/// from then on. Laid on top of everything across a scene change, it lets one scene fade into the
/// next. Where no pictures can be made (headless) there is no still and nothing is drawn.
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
            // Everything under the picture has been drawn by now: that is the still.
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
        if (still != null && !context.CopyDrawnPixels(still))
        {
            still.Dispose();
            return null;
        }

        return still;
    }
}
