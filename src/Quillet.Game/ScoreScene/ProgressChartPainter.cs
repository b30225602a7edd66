using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// A line through the recent games' values, oldest at the left, on faint guide lines; the best
/// game is a larger ringed dot. A missing value (not recorded then) breaks the line.
/// </summary>
public sealed class ProgressChartPainter : ImagePainter
{
    public IReadOnlyList<float?> Values { get; set; } = [];

    /// <summary>The value at the top of the chart (the bottom is zero).</summary>
    public float Top { get; set; } = 1f;

    public int BestIndex { get; set; } = -1;

    public Color LineColour { get; set; } = Theme.Teal;

    public Color BestColour { get; set; } = Theme.Amber;

    public Color GuideColour { get; set; } = Theme.Walnut.WithAlpha(0.18f);

    /// <summary>Where value <paramref name="index"/> sits in <paramref name="rect"/>; one value sits in the middle.</summary>
    public Vector2 PointAt(Rect rect, int index)
    {
        float inset = 20f;
        float x = Values.Count <= 1 ? rect.Center.X : rect.XMin + inset + ((rect.Width - (2 * inset)) * index / (Values.Count - 1));
        float v = Values[index] ?? 0f;
        float share = Top > 0 ? Math.Clamp(v / Top, 0f, 1f) : 0f;
        return new Vector2(x, rect.YMin + inset + ((rect.Height - (2 * inset)) * share));
    }

    public override void Paint(RenderContext context, Rect rect, Color tint)
    {
        for (int g = 0; g <= 2; g++)
        {
            float y = rect.YMin + 20f + ((rect.Height - 40f) * g / 2f);
            context.DrawLine(new Vector2(rect.XMin, y), new Vector2(rect.XMax, y), 2f, context.Tint(GuideColour));
        }

        Color line = context.Tint(LineColour);
        for (int i = 1; i < Values.Count; i++)
        {
            if (Values[i - 1].HasValue && Values[i].HasValue)
            {
                context.DrawLine(PointAt(rect, i - 1), PointAt(rect, i), 6f, line);
            }
        }

        for (int i = 0; i < Values.Count; i++)
        {
            if (!Values[i].HasValue)
            {
                continue;
            }

            Vector2 p = PointAt(rect, i);
            if (i == BestIndex)
            {
                context.FillCircle(p, 17f, context.Tint(Theme.Ink));
                context.FillCircle(p, 13f, context.Tint(BestColour));
            }
            else
            {
                context.FillCircle(p, 8f, line);
            }
        }
    }
}
