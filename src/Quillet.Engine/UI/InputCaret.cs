/*
 * Each draw asks the owning field for its caret geometry and paints either the select-all
 * highlight or a blinking bar; the field restarts the blink on focus, edits and caret moves.
 */
namespace Quillet.Engine.UI;

/// <summary>Draws an input field's blinking caret and its select-all highlight.</summary>
internal sealed class InputCaret : Graphic
{
    private const float BlinkPeriod = 1.06f;
    private double blinkStart;

    public InputField? Field { get; set; }

    /// <summary>
    /// Restarting the phase at zero keeps the caret lit for the next 0.53 of the 1.06 period, so it
    /// stays visible during typing.
    /// </summary>
    public void ResetBlink() => blinkStart = SceneObject != null ? Host.Clock.UnscaledTime : 0;

    public override void Draw(RenderContext context)
    {
        InputField? field = Field;
        if (field == null || !field.IsFocused || !field.TryGetCaretGeometry(out float caretX, out float startX, out float endX, out float centreY, out float height))
        {
            return;
        }

        if (field.IsAllSelected && endX > startX)
        {
            var highlight = new Rect(startX - 4f, centreY - (height / 2f), endX - startX + 8f, height);
            context.FillRoundedRect(highlight, 8f, context.Tint(field.CaretColor.WithAlpha(0.3f)));
            return;
        }

        double phase = (Host.Clock.UnscaledTime - blinkStart) % BlinkPeriod;
        if (phase < BlinkPeriod / 2)
        {
            // The floor of 3 units applies up to a height of 50.
            float width = MathF.Max(3f, height * 0.06f);
            context.FillRect(new Rect(caretX - (width / 2f), centreY - (height / 2f), width, height), context.Tint(field.CaretColor));
        }
    }
}
