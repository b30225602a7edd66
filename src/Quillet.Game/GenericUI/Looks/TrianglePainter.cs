/*
 * Fills one triangle whose base is the rectangle's lower edge and whose apex is the middle of its
 * upper edge, with y growing upwards.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>An upward-pointing triangle filling its rectangle: the histogram's marker.</summary>
public sealed class TrianglePainter : ImagePainter
{
    public override void Paint(RenderContext context, Rect rect, Color tint)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.FillTriangle(
            new Vector2(rect.X, rect.Y),
            new Vector2(rect.X + rect.Width, rect.Y),
            new Vector2(rect.X + (rect.Width / 2f), rect.Y + rect.Height),
            tint);
    }
}
