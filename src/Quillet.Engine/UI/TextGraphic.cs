using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// Text drawn from the shipped fonts at the size it appears on screen, laid out in the object's
/// rectangle (wrapping, alignment, rich-text colour and bold). The base of both label kinds.
/// </summary>
public abstract class TextGraphic : Graphic
{
    private string text = string.Empty;
    private TextLayout? layout;

    protected TextGraphic() => RaycastTarget = false;

    /// <summary>The text, with rich-text tags when <see cref="RichText"/> is on.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    public FontFace Font { get; set; } = FontFace.Body;

    /// <summary>Font size in canvas units (the height of a line box).</summary>
    public float FontSize { get; set; } = 40f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    public bool RichText { get; set; } = true;

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Extra units after each character.</summary>
    public float CharacterSpacing { get; set; }

    /// <summary>The text without its tags.</summary>
    public string PlainText => RichText ? Engine.RichText.Strip(text) : text;

    /// <summary>The current layout (rebuilt when text, font, size or rectangle changed).</summary>
    public TextLayout Layout
    {
        get
        {
            TextLayoutSettings settings = CurrentSettings();
            if (layout == null || layout.Settings != settings)
            {
                layout = TextLayout.Build(settings);
            }

            return layout;
        }
    }

    /// <summary>Width the text needs on one line (per explicit line, the widest).</summary>
    public float PreferredWidth => TextLayout.Build(CurrentSettings() with { Wrap = false, BoxWidth = 0f }).ContentWidth;

    /// <summary>Height the text needs at the rectangle's width.</summary>
    public float PreferredHeight => Layout.ContentHeight;

    /// <summary>Characters drawn; -1 draws all (typing effects animate it).</summary>
    protected int VisibleCharacters { get; set; } = -1;

    public override void Draw(RenderContext context)
    {
        if (text.Length == 0 || Color.A <= 0f)
        {
            return;
        }

        Rect rect = LocalRect;
        TextLayout current = Layout;
        context.DrawText(current, new Vector2(rect.X, rect.YMax), context.GroupAlpha, VisibleCharacters);
    }

    /// <summary>The layout inputs; label kinds adjust the size here.</summary>
    protected virtual TextLayoutSettings CurrentSettings()
    {
        Rect rect = LocalRect;
        return new TextLayoutSettings(text, Font, EffectiveFontSize(rect), Color, rect.Width, rect.Height, Alignment, Wrap, RichText, LineSpacing, CharacterSpacing);
    }

    protected virtual float EffectiveFontSize(Rect rect) => FontSize;
}
