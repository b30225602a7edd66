/*
 * Draws three rounded bars of different heights standing on the bottom edge of the rectangle.
 */
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Three podium bars, tallest in the middle: the leaderboards icon.</summary>
public sealed class PodiumPainter : ImagePainter
{
    public override void Paint(RenderContext context, Rect rect, Color tint)
    {
        ArgumentNullException.ThrowIfNull(context);
        // A width of 360 gives bars of 100 and gaps of 30, starting at 0, 130 and 260.
        var w = rect.Width / 3.6f;
        var gap = (rect.Width - (3f * w)) / 2f;
        float[] heights = [0.55f, 0.9f, 0.4f];
        for (var i = 0; i < heights.Length; i++)
        {
            var h = rect.Height * heights[i];
            context.FillRoundedRect(new Rect(rect.X + (i * (w + gap)), rect.Y, w, h), w * 0.2f, tint);
        }
    }
}
