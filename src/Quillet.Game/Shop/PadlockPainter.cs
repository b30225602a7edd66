/*
 * Draws a padlock from filled shapes sized by the rect's shorter side and centred, so a wide or
 * tall rect doesn't distort it. Later shapes cover earlier ones: shackle, body, then keyhole.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>A small padlock: a rounded body with a keyhole under a shackle.</summary>
public sealed class PadlockPainter : ImagePainter
{
    public override void Paint(RenderContext context, Rect rect, Color tint)
    {
        ArgumentNullException.ThrowIfNull(context);
        float side = MathF.Min(rect.Width, rect.Height);
        Vector2 c = rect.Center;

        // y grows upwards in canvas units: the shackle sits above the body.
        float bodyW = side * 0.78f;
        float bodyH = side * 0.56f;
        // For side = 100 the body spans -46 to 10 around the centre and the shackle peaks at 41.
        var body = new Rect(c.X - (bodyW / 2f), c.Y - (side * 0.46f), bodyW, bodyH);
        float shackleR = side * 0.25f;
        float shackleW = side * 0.1f;
        Vector2 shackleCentre = new(c.X, body.Y + bodyH + (side * 0.06f));
        context.FillRing(shackleCentre, shackleR - shackleW, shackleR, tint, 0f, 180f);
        // Each leg runs from 0.02 of side inside the body to 0.02 past the ring's end, leaving no
        // seam.
        context.FillRect(new Rect(shackleCentre.X - shackleR, body.Y + bodyH - (side * 0.02f), shackleW, side * 0.1f), tint);
        context.FillRect(new Rect(shackleCentre.X + shackleR - shackleW, body.Y + bodyH - (side * 0.02f), shackleW, side * 0.1f), tint);
        context.FillRoundedRect(body, side * 0.1f, tint);

        // Takes only the tint's alpha, so the keyhole stays dark yet fades with the rest.
        Color hole = new(0.08f, 0.08f, 0.1f, tint.A);
        Vector2 holeCentre = new(c.X, body.Y + (bodyH * 0.58f));
        context.FillCircle(holeCentre, side * 0.075f, hole);
        context.FillRect(new Rect(c.X - (side * 0.03f), body.Y + (bodyH * 0.22f), side * 0.06f, bodyH * 0.36f), hole);
    }
}
