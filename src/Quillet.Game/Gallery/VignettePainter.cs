using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The table: ink blue with a soft radial darkening toward the edges, from one small smooth texture.</summary>
public sealed class VignettePainter : ImagePainter
{
    // A small texture stretched smoothly costs one quad a frame, where painted rings cost a fill each.
    private static readonly Lazy<Texture> Shade = new(() => Texture.Generate(108, 192, (x, y) =>
    {
        float dx = ((x + 0.5f) / 108f) - 0.5f;
        float dy = (((y + 0.5f) / 192f) - 0.45f) * 1.3f;
        float d = MathF.Min(1f, MathF.Sqrt((dx * dx) + (dy * dy)) * 1.55f);
        return Color.Lerp(Theme.Table, Theme.TableEdge, d * d);
    }));

    public override void Paint(RenderContext context, Rect rect, Color tint) => context.DrawTexture(Shade.Value, rect, Color.White.WithAlpha(tint.A));
}
