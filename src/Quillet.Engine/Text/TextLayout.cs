/*
 * Lays text out in passes. Build has RichText.Parse split the text into runs, turns their
 * characters into cells with face, colour and advance, cuts the cells into lines, and then walks
 * each line to emit glyphs at aligned positions. Cell indexes stay fixed throughout, so a glyph's
 * CharIndex counts spaces and line breaks although neither produces a glyph.
 */
namespace Quillet.Engine;

/// <summary>
/// Text broken into lines and placed in a box: word wrapping at spaces (a word wider than the box is
/// broken), explicit line breaks, alignment on both axes, rich-text colours and bold.
/// </summary>
public sealed class TextLayout
{
    private TextLayout(TextLayoutSettings settings, List<PlacedGlyph> glyphs, List<float> lineWidths, float lineHeight, int characterCount)
    {
        Settings = settings;
        Glyphs = glyphs;
        LineWidths = lineWidths;
        LineHeight = lineHeight;
        CharacterCount = characterCount;
    }

    public TextLayoutSettings Settings { get; }

    public IReadOnlyList<PlacedGlyph> Glyphs { get; }

    public IReadOnlyList<float> LineWidths { get; }

    public int LineCount => LineWidths.Count;

    public float LineHeight { get; }

    /// <summary>Characters of the visible text (tags removed), spaces and breaks included.</summary>
    public int CharacterCount { get; }

    /// <summary>Width of the widest line.</summary>
    public float ContentWidth => LineWidths.Count == 0 ? 0f : LineWidths.Max();

    /// <summary>Height of all lines.</summary>
    public float ContentHeight => LineWidths.Count == 0 ? 0f : ((LineWidths.Count - 1) * LineHeight) + Settings.Size;

    public static TextLayout Build(TextLayoutSettings s)
    {
        List<TextRun> runs = RichText.Parse(s.Text ?? string.Empty, s.Color, s.RichText);
        List<Cell> cells = [];
        foreach (TextRun run in runs)
        {
            FontFace face = run.Bold ? FontLibrary.BoldOf(s.Face) : s.Face;
            FontMetrics metrics = FontLibrary.Get(face);
            foreach (char ch in run.Text)
            {
                float advance = ch == '\n' ? 0f : metrics.Advance(ch, s.Size) + s.CharacterSpacing;
                cells.Add(new Cell(ch, face, run.Color, advance));
            }
        }

        // Break into lines of cell index ranges.
        bool wrap = s.Wrap && s.BoxWidth > 0f;
        // End is exclusive, and the space or line break a line was cut at lies outside every
        // range.
        List<(int Start, int End, float Width)> lines = [];
        int lineStart = 0;
        float width = 0f;
        int lastSpace = -1;
        for (int i = 0; i < cells.Count; i++)
        {
            Cell cell = cells[i];
            if (cell.Char == '\n')
            {
                lines.Add((lineStart, i, TrimmedWidth(cells, lineStart, i)));
                lineStart = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }

            if (cell.Char == ' ')
            {
                lastSpace = i;
            }

            // A space never forces a break but may hang past the edge, and a line keeps at least
            // one cell however narrow the box.
            if (wrap && width + cell.Advance > s.BoxWidth + 0.01f && i > lineStart && cell.Char != ' ')
            {
                int breakAt = lastSpace >= lineStart ? lastSpace : i;
                lines.Add((lineStart, breakAt, TrimmedWidth(cells, lineStart, breakAt)));
                lineStart = lastSpace >= lineStart ? lastSpace + 1 : i;
                lastSpace = -1;
                width = 0f;
                // The part of the word already scanned moves down, so its width is counted again.
                // With advances of 10 and a box of 45, "aa bb" overflows at the last b: the first
                // line is "aa", width 20, and the new one starts at 10.
                for (int j = lineStart; j < i; j++)
                {
                    width += cells[j].Advance;
                }
            }

            width += cell.Advance;
        }

        // Added without a test, so empty text still has one line and a trailing line break gives
        // an empty last one.
        lines.Add((lineStart, cells.Count, TrimmedWidth(cells, lineStart, cells.Count)));

        float lineHeight = s.Size * s.LineSpacing;
        // The last line counts by size alone: three lines of size 20 at spacing 1.2 give 2 * 24 +
        // 20 = 68. ContentHeight repeats this sum, so change both together.
        float contentHeight = ((lines.Count - 1) * lineHeight) + s.Size;
        float vertical = AlignV(s.Alignment) * (s.BoxHeight - contentHeight);
        List<PlacedGlyph> glyphs = new(cells.Count);
        List<float> widths = new(lines.Count);
        for (int l = 0; l < lines.Count; l++)
        {
            (int start, int end, float lineWidth) = lines[l];
            widths.Add(lineWidth);
            float x = AlignH(s.Alignment) * (s.BoxWidth - lineWidth);
            float y = vertical + (l * lineHeight);
            for (int i = start; i < end; i++)
            {
                Cell cell = cells[i];
                if (cell.Char != ' ')
                {
                    glyphs.Add(new PlacedGlyph(cell.Char, cell.Face, x, y, s.Size, cell.Color, i));
                }

                x += cell.Advance;
            }
        }

        return new TextLayout(s, glyphs, widths, lineHeight, cells.Count);
    }

    /// <summary>
    /// Trailing spaces are left out of the width, so they do not shift centred or right-aligned
    /// lines.
    /// </summary>
    private static float TrimmedWidth(List<Cell> cells, int start, int end)
    {
        while (end > start && cells[end - 1].Char == ' ')
        {
            end--;
        }

        float w = 0f;
        for (int i = start; i < end; i++)
        {
            w += cells[i].Advance;
        }

        return w;
    }

    /// <summary>
    /// Both factors rely on the enum's numeric order, three values to a row: value 4 has remainder
    /// 1 and quotient 1, so half the free space goes before the text on each axis.
    /// </summary>
    private static float AlignH(TextAlignment a) => (int)a % 3 * 0.5f;

    private static float AlignV(TextAlignment a) => (int)a / 3 * 0.5f;

    private readonly record struct Cell(char Char, FontFace Face, Color Color, float Advance);
}
