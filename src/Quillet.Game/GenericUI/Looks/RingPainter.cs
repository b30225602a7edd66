/*
 * Draws a centred ring of fixed thickness whose outer edge touches the shorter sides of the
 * rectangle.
 */
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>A ring, the circle of attention of the focus pop-up.</summary>
public sealed class RingPainter : ImagePainter
{
    private readonly float width;

    public RingPainter(float width) => this.width = width;

    public override void Paint(RenderContext context, Rect rect, Color tint)
    {
        ArgumentNullException.ThrowIfNull(context);
        var radius = MathF.Min(rect.Width, rect.Height) / 2f;
        // At this size the inner radius would be zero or negative, so nothing is drawn.
        if (radius <= width)
        {
            return;
        }

        context.FillRing(rect.Center, radius - width, radius, tint);
    }
}
