using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The table: ink blue with a soft radial darkening toward the edges.</summary>
public sealed class VignettePainter : ImagePainter
{
    public override void Paint(RenderContext context, Rect rect, Color tint)
    {
        context.FillRect(rect, Theme.TableEdge.WithAlpha(tint.A));
        Vector2 c = rect.Center;
        float outer = new Vector2(rect.Width, rect.Height).Length() / 2f;
        const int Rings = 24;
        for (int i = 0; i < Rings; i++)
        {
            float k = (float)i / Rings;
            float r0 = outer * (1f - k);
            Color shade = Color.Lerp(Theme.TableEdge, Theme.Table, MathF.Min(1f, k * 1.6f));
            context.FillCircle(c, r0, shade.WithAlpha(tint.A));
        }
    }
}
