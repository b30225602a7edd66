using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The ring that marks a die in the trace or just judged: a bright band between two dark lines,
/// so that it stands out on light and dark faces alike.
/// </summary>
public sealed class DieRingPainter : ImagePainter
{
    /// <summary>Width of the bright band, in die units.</summary>
    public const float BandWidth = 10f;

    /// <summary>Width of each dark line beside it.</summary>
    public const float LineWidth = 5f;

    public float CornerRadius { get; init; } = 41f;

    public override void Paint(RenderContext context, Rect rect, Color tint)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (tint.A <= 0f)
        {
            return;
        }

        Color dark = Color.FromHex("#14141A").WithAlpha(tint.A * 0.85f);
        float outer = BandWidth + (2 * LineWidth);
        context.StrokeRoundedRect(rect, CornerRadius, outer, dark);
        var band = new Rect(rect.X + LineWidth, rect.Y + LineWidth, rect.Width - (2 * LineWidth), rect.Height - (2 * LineWidth));
        context.StrokeRoundedRect(band, CornerRadius - LineWidth, BandWidth, tint);
    }
}
