namespace Quillet.Engine;

/// <summary>Glyph metrics of one face at <see cref="ReferenceSize"/> pixels.</summary>
public sealed class FontMetrics(FontFace face, int referenceSize, Dictionary<int, GlyphMetrics> glyphs)
{
    private const int Fallback = '?';

    public FontFace Face { get; } = face;

    public int ReferenceSize { get; } = referenceSize;

    public bool HasGlyph(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>Metrics of a codepoint ("?" for one the face lacks).</summary>
    public GlyphMetrics Glyph(int codepoint) => glyphs.TryGetValue(codepoint, out GlyphMetrics g) ? g : glyphs[Fallback];

    /// <summary>Horizontal advance of a codepoint at <paramref name="size"/> units.</summary>
    public float Advance(int codepoint, float size) => Glyph(codepoint).Advance * size / ReferenceSize;

    /// <summary>Width of a plain string at <paramref name="size"/> units.</summary>
    public float Measure(string text, float size)
    {
        float width = 0f;
        foreach (char ch in text)
        {
            width += Advance(ch, size);
        }

        return width;
    }
}
