using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The mark beside a judged word, so that the judgement reads without its colour: a solid disc with
/// a plus for a new word, a hollow ring with an equals sign for one already found, a cross for a
/// word that does not count.
/// </summary>
public sealed class JudgementIconPainter : ImagePainter
{
    public TraceOutcome Outcome { get; set; }

    public override void Paint(RenderContext context, Rect rect, Color tint)
    {
        Vector2 c = rect.Center;
        float r = Math.Min(rect.Width, rect.Height) / 2f;
        float bar = r * 0.22f;
        switch (Outcome)
        {
            case TraceOutcome.NewWord:
                context.FillCircle(c, r, tint);
                Color ink = Theme.Ink.WithAlpha(tint.A);
                context.FillRoundedRect(new Rect(c.X - (r * 0.55f), c.Y - (bar / 2), r * 1.1f, bar), bar / 2, ink);
                context.FillRoundedRect(new Rect(c.X - (bar / 2), c.Y - (r * 0.55f), bar, r * 1.1f), bar / 2, ink);
                break;
            case TraceOutcome.AlreadyFound:
                context.FillRing(c, r * 0.78f, r, tint);
                context.FillRoundedRect(new Rect(c.X - (r * 0.45f), c.Y - (bar * 1.3f), r * 0.9f, bar), bar / 2, tint);
                context.FillRoundedRect(new Rect(c.X - (r * 0.45f), c.Y + (bar * 0.3f), r * 0.9f, bar), bar / 2, tint);
                break;
            default:
                float d = r * 0.7f;
                context.DrawLine(c - new Vector2(d, d), c + new Vector2(d, d), bar * 1.2f, tint);
                context.DrawLine(c + new Vector2(-d, d), c + new Vector2(d, -d), bar * 1.2f, tint);
                break;
        }
    }
}
