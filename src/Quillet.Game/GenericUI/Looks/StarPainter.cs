/*
 * Draws a star by filling the pentagon of its inner corners, then one triangle per tip on each
 * pentagon edge.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>A five-pointed star, point up, drawn as a pentagon with a triangle on each side.</summary>
public sealed class StarPainter : ImagePainter
{
    private const float InnerShare = 0.45f;

    public override void Paint(RenderContext context, Rect rect, Color tint)
    {
        ArgumentNullException.ThrowIfNull(context);
        float outer = MathF.Min(rect.Width, rect.Height) / 2f;
        float inner = outer * InnerShare;
        // Lowered slightly because the top tip reaches a full radius up, but the bottom tips only
        // about 0.81 of it down.
        Vector2 c = rect.Center - new Vector2(0f, outer * 0.06f);
        Span<Vector2> pentagon = stackalloc Vector2[5];
        for (int i = 0; i < 5; i++)
        {
            pentagon[i] = Point(c, inner, 90f + 36f + (i * 72f));
        }

        context.FillConvexPolygon(pentagon, tint);
        for (int i = 0; i < 5; i++)
        {
            Vector2 tip = Point(c, outer, 90f + (i * 72f));
            // Tip 0 at 90 degrees stands between corner 4 at 54 and corner 0 at 126, hence the
            // wrap-around.
            context.FillTriangle(pentagon[(i + 4) % 5], pentagon[i], tip, tint);
        }
    }

    private static Vector2 Point(Vector2 centre, float radius, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return centre + new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
    }
}
