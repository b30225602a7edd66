using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The bevelled edge of a wooden panel: a light line along the top and left edges and a dark one
/// along the bottom and right, as if lit from the upper left.
/// </summary>
public sealed class BevelPainter(float width, Color light, Color dark, bool left = true, bool right = true) : ImagePainter
{
    public override void Paint(RenderContext context, Rect rect, Color tint)
    {
        ArgumentNullException.ThrowIfNull(context);
        float a = tint.A;
        Color hi = light.WithAlpha(light.A * a);
        Color lo = dark.WithAlpha(dark.A * a);
        float x0 = rect.X;
        float x1 = rect.X + rect.Width;
        float y0 = rect.Y;
        float y1 = rect.Y + rect.Height;
        context.FillRect(new Rect(x0, y1 - width, rect.Width, width), hi);
        context.FillRect(new Rect(x0, y0, rect.Width, width), lo);
        if (left)
        {
            context.FillRect(new Rect(x0, y0, width, rect.Height), hi.WithAlpha(hi.A * 0.7f));
        }

        if (right)
        {
            context.FillRect(new Rect(x1 - width, y0, width, rect.Height), lo);
        }

        // A soft second line inside the first gives the edge its roundness.
        context.DrawLine(new Vector2(x0 + width, y1 - (width * 1.5f)), new Vector2(x1 - width, y1 - (width * 1.5f)), width * 0.5f, hi.WithAlpha(hi.A * 0.4f));
    }
}
