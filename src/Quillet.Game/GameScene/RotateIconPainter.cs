using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>A three-quarter circle with an arrow head: turn the board.</summary>
public sealed class RotateIconPainter : ImagePainter
{
    public override void Paint(RenderContext context, Rect rect, Color tint)
    {
        Vector2 c = rect.Center;
        float outer = MathF.Min(rect.Width, rect.Height) * 0.34f;
        float thickness = outer * 0.28f;
        context.FillRing(c, outer - thickness, outer, tint, 20f, 290f);
        // Arrow head at the open end of the ring, pointing clockwise.
        float angle = 20f * MathF.PI / 180f;
        float mid = outer - (thickness / 2);
        var tip = new Vector2(c.X + (MathF.Cos(angle) * mid), c.Y + (MathF.Sin(angle) * mid));
        var along = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var across = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float size = thickness * 1.5f;
        context.FillTriangle(tip + (along * size), tip - (across * size), tip + (across * size), tint);
    }
}
