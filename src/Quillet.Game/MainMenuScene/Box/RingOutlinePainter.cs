using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>A thin rounded outline with nothing inside: the ring at the edge of the glass lid.</summary>
public sealed class RingOutlinePainter(float width, float radius) : ImagePainter
{
    public override void Paint(RenderContext context, Rect rect, Color tint)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.StrokeRoundedRect(rect, radius, width, tint);
    }
}
