/*
 * Draws a crown from a rounded band along the bottom and three triangles rising from it to the top
 * of the rectangle, the outer two leaning outwards as mirror images.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>A three-pointed crown on a band: the mark of a player who once placed first.</summary>
public sealed class CrownPainter : ImagePainter
{
    public override void Paint(RenderContext context, Rect rect, Color tint)
    {
        ArgumentNullException.ThrowIfNull(context);
        float band = rect.Height * 0.32f;
        context.FillRoundedRect(new Rect(rect.X, rect.Y, rect.Width, band), band * 0.25f, tint);
        // Starts the points 1 inside the band so no seam shows between them: a height of 100 gives
        // a band of 32 and a base at 31.
        float baseY = rect.Y + band - 1f;
        float top = rect.Y + rect.Height;
        float w = rect.Width;
        context.FillTriangle(new Vector2(rect.X, baseY), new Vector2(rect.X + (w * 0.42f), baseY), new Vector2(rect.X + (w * 0.06f), top), tint);
        context.FillTriangle(new Vector2(rect.X + (w * 0.22f), baseY), new Vector2(rect.X + (w * 0.78f), baseY), new Vector2(rect.X + (w * 0.5f), top), tint);
        context.FillTriangle(new Vector2(rect.X + (w * 0.58f), baseY), new Vector2(rect.X + w, baseY), new Vector2(rect.X + (w * 0.94f), top), tint);
    }
}
