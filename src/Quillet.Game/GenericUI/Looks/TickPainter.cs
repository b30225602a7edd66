using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>A bold tick mark drawn in code, so it never depends on a font having the glyph.</summary>
public sealed class TickPainter : ImagePainter
{
    public override void Paint(RenderContext context, Rect rect, Color tint)
    {
        ArgumentNullException.ThrowIfNull(context);
        var w = rect.Width;
        var h = rect.Height;
        var a = new Vector2(rect.X + (w * 0.2f), rect.Y + (h * 0.52f));
        var b = new Vector2(rect.X + (w * 0.42f), rect.Y + (h * 0.28f));
        var c = new Vector2(rect.X + (w * 0.82f), rect.Y + (h * 0.74f));
        var width = MathF.Max(4f, w * 0.14f);
        context.DrawLine(a, b, width, tint);
        context.DrawLine(b, c, width, tint);
        context.FillCircle(b, width / 2f, tint);
    }
}
