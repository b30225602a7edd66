namespace Quillet.Engine.UI;

/// <summary>Procedural artwork for an <see cref="Image"/>: draws the whole face in the image's rectangle.</summary>
public abstract class ImagePainter
{
    /// <summary>Paints into <paramref name="rect"/> (local units); <paramref name="tint"/> is the image colour with alphas applied.</summary>
    public abstract void Paint(RenderContext context, Rect rect, Color tint);
}
