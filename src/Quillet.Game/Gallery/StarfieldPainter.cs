/*
 * Paints a gradient face and 28 stars directly from the rectangle it is given, keeping nothing
 * between calls.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>A violet rounded face scattered with stars (the look of the space dice).</summary>
public sealed class StarfieldPainter : ImagePainter
{
    public override void Paint(RenderContext context, Rect rect, Color tint)
    {
        context.FillRoundedRectGradient(rect, rect.Width * 0.18f, Color.FromHex("#3B1F6B").WithAlpha(tint.A), Color.FromHex("#120A2A").WithAlpha(tint.A));
        // The generator restarts from the same value on each call, so the stars stay still from
        // frame to frame. The value must not be zero, as shifts and XORs would then give zero for
        // ever.
        uint state = 2463534242u;
        for (int i = 0; i < 28; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // The low 16 bits give x and the high 16 give y. Both are scaled to 0.1 to 0.9 of the
            // face, which keeps the stars off its edges.
            float x = rect.X + (rect.Width * (0.1f + (0.8f * ((state & 0xFFFF) / 65535f))));
            float y = rect.Y + (rect.Height * (0.1f + (0.8f * ((state >> 16) / 65535f))));
            float r = 1.5f + (i % 4);
            // Cycles through 0.5, 0.75 and 1 times the tint's alpha, so the stars fade with the
            // face.
            context.FillCircle(new Vector2(x, y), r, Color.White.WithAlpha(tint.A * (0.5f + ((i % 3) * 0.25f))));
        }
    }
}
