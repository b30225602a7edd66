namespace Quillet.Engine.UI;

/// <summary>
/// The richer label kind: can shrink its font to fit the rectangle (<see cref="AutoSize"/>) and show
/// only the first characters (<see cref="MaxVisibleCharacters"/>) for typing effects.
/// </summary>
public sealed class Label : TextGraphic
{
    private (string Text, FontFace Font, float Size, float Min, float W, float H, bool Wrap, bool Rich, float Spacing, float CharSpacing, TextAlignment Alignment) fittedFor;
    private float fittedSize = -1f;

    /// <summary>Shrink the font, down to <see cref="MinFontSize"/>, until the text fits.</summary>
    public bool AutoSize { get; set; }

    public float MinFontSize { get; set; } = 28f;

    /// <summary>Characters shown, counting spaces; -1 shows all.</summary>
    public int MaxVisibleCharacters
    {
        get => VisibleCharacters;
        set => VisibleCharacters = value;
    }

    /// <summary>Characters of the visible text (tags removed).</summary>
    public int CharacterCount => Layout.CharacterCount;

    protected override float EffectiveFontSize(Rect rect)
    {
        if (!AutoSize || rect.Width <= 0f || rect.Height <= 0f)
        {
            return FontSize;
        }

        // Fitting builds trial layouts; do it again only when something it depends on changed.
        var key = (Text, Font, FontSize, MinFontSize, rect.Width, rect.Height, Wrap, RichText, LineSpacing, CharacterSpacing, Alignment);
        if (fittedSize > 0f && key == fittedFor)
        {
            return fittedSize;
        }

        fittedFor = key;
        fittedSize = Fit(rect);
        return fittedSize;
    }

    private float Fit(Rect rect)
    {
        float size = FontSize;
        while (size > MinFontSize)
        {
            TextLayout trial = TextLayout.Build(new TextLayoutSettings(Text, Font, size, Color, rect.Width, rect.Height, Alignment, Wrap, RichText, LineSpacing, CharacterSpacing));
            if (trial.ContentHeight <= rect.Height + 0.5f && trial.ContentWidth <= rect.Width + 0.5f)
            {
                return size;
            }

            size = MathF.Max(MinFontSize, size - 2f);
        }

        return MinFontSize;
    }
}
