using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>A soft diagonal band of light across glass, from the lower left to the upper right.</summary>
public sealed class GlassPainter(float offset, float width) : ImagePainter
{
    public override void Paint(RenderContext context, Rect rect, Color tint)
    {
        ArgumentNullException.ThrowIfNull(context);
        // The band is clipped to the glass so its ends never leave the lid.
        context.PushClip(rect);
        float x = rect.X + (rect.Width * offset);
        float rise = rect.Height * 0.55f;
        Vector2 a = new(x, rect.Y);
        Vector2 b = new(x + width, rect.Y);
        Vector2 c = new(x + width + rise, rect.Y + rect.Height);
        Vector2 d = new(x + rise, rect.Y + rect.Height);
        ReadOnlySpan<Vector2> band = [a, b, c, d];
        context.FillConvexPolygon(band, tint);
        float thin = width * 0.22f;
        ReadOnlySpan<Vector2> line = [b + new Vector2(width * 0.35f, 0f), b + new Vector2((width * 0.35f) + thin, 0f), c + new Vector2((width * 0.35f) + thin, 0f), c + new Vector2(width * 0.35f, 0f)];
        context.FillConvexPolygon(line, tint.WithAlpha(tint.A * 0.7f));
        context.PopClip();
    }
}
