/*
 * Draws two equal upright bars mirrored about the centre of the rectangle.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Two rounded bars: the pause sign.</summary>
public sealed class PauseIconPainter : ImagePainter
{
    public override void Paint(RenderContext context, Rect rect, Color tint)
    {
        float w = rect.Width * 0.16f;
        float h = rect.Height * 0.5f;
        // Half the space between the bars: at width 100 they span 22 to 38 and 62 to 78.
        float gap = rect.Width * 0.12f;
        Vector2 c = rect.Center;
        context.FillRoundedRect(new Rect(c.X - gap - w, c.Y - (h / 2), w, h), w * 0.35f, tint);
        context.FillRoundedRect(new Rect(c.X + gap, c.Y - (h / 2), w, h), w * 0.35f, tint);
    }
}
