/*
 * Draws two strokes that meet at a tip on the left, sized from the rectangle's shorter side so
 * that the chevron keeps its proportions.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>A chevron pointing left: back to the rankings.</summary>
public sealed class BackIconPainter : ImagePainter
{
    public override void Paint(RenderContext context, Rect rect, Color tint)
    {
        Vector2 c = rect.Center;
        float s = MathF.Min(rect.Width, rect.Height) * 0.28f;
        float w = s * 0.42f;
        context.DrawLine(new Vector2(c.X + (s * 0.45f), c.Y + s), new Vector2(c.X - (s * 0.45f), c.Y), w, tint);
        context.DrawLine(new Vector2(c.X - (s * 0.45f), c.Y), new Vector2(c.X + (s * 0.45f), c.Y - s), w, tint);
        // Rounds the tip: the circle's diameter equals the stroke width, covering the joint.
        context.FillCircle(new Vector2(c.X - (s * 0.45f), c.Y), w / 2, tint);
    }
}
