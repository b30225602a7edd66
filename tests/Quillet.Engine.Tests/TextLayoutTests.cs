/*
 * Checks text from markup to placed glyphs. RichText.Parse splits a string into runs of one style,
 * TextLayout.Build turns text and settings into lines and positioned glyphs, and a Label with
 * AutoSize chooses a smaller font size before giving out its layout. Most checks compare
 * measurements with each other, not with fixed widths, so they do not depend on a font's exact
 * metrics.
 */
namespace Quillet.Engine.Tests;

public sealed class TextLayoutTests
{
    private const string Paragraph = "Trace words through neighbouring dice before the sand runs out, and longer words score more.";

    [Theory]
    [InlineData(FontFace.Body, 40f, 300f)]
    [InlineData(FontFace.Body, 40f, 700f)]
    [InlineData(FontFace.Display, 64f, 500f)]
    [InlineData(FontFace.BodyBold, 28f, 220f)]
    public void WrappedLinesFitTheBoxAndKeepEveryWord(FontFace face, float size, float width)
    {
        TextLayout layout = TextLayout.Build(new TextLayoutSettings(Paragraph, face, size, Color.White, width, 2000f, TextAlignment.UpperLeft));
        Assert.True(layout.LineCount > 1);
        Assert.All(layout.LineWidths, w => Assert.True(w <= width + 0.01f, $"line of {w} in {width}"));
        string drawn = new(layout.Glyphs.Select(g => (char)g.Codepoint).ToArray());
        // Spaces produce no glyphs, so the drawn characters are compared with the paragraph after
        // its spaces are taken out.
        Assert.Equal(Paragraph.Replace(" ", string.Empty, StringComparison.Ordinal), drawn);
        float unwrapped = TextLayout.Build(new TextLayoutSettings(Paragraph, face, size, Color.White, 0f, 0f, Wrap: false)).ContentWidth;
        // Shows that the text really had to wrap: on a single line it is wider than the box.
        Assert.True(unwrapped > width);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAlignment.LowerRight, 1f, 1f)]
    public void AlignmentPlacesTheLineInTheBox(TextAlignment alignment, float h, float v)
    {
        TextLayout layout = TextLayout.Build(new TextLayoutSettings("Quill", FontFace.Body, 40f, Color.White, 500f, 300f, alignment));
        float lineWidth = layout.LineWidths[0];
        // The free space is shared out by the alignment: 0 puts the line at the start, 0.5 in the
        // middle and 1 at the end. Vertically a line counts as tall as its font size, so the
        // lowest position is 300 - 40 = 260.
        Assert.Equal(h * (500f - lineWidth), layout.Glyphs[0].X, 3);
        Assert.Equal(v * (300f - 40f), layout.Glyphs[0].Y, 3);
    }

    [Fact]
    public void ExplicitBreaksMakeLinesAndBoldUsesTheBoldFace()
    {
        TextLayout layout = TextLayout.Build(new TextLayoutSettings("one\n<b>two</b>", FontFace.Body, 40f, Color.White, 800f, 400f));
        Assert.Equal(2, layout.LineCount);
        // The line break and the tags leave no glyphs, so the first three are "one" and the next
        // three "two".
        Assert.All(layout.Glyphs.Take(3), g => Assert.Equal(FontFace.Body, g.Face));
        Assert.All(layout.Glyphs.Skip(3), g => Assert.Equal(FontFace.BodyBold, g.Face));
        Assert.True(layout.Glyphs[3].Y > layout.Glyphs[0].Y);
    }

    /// <summary>
    /// A run ends where the style changes: "a ", "red" and " b" make three, and tags side by side
    /// add no empty run. Unknown tags and a colour that cannot be read stay as text, though the
    /// closing colour tag after the unreadable one is still removed.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", 1)]
    [InlineData("a <color=#ff0000>red</color> b", "a red b", 3)]
    [InlineData("<b>bold</b> and <color=#64FF64><b>both</b></color>", "bold and both", 3)]
    [InlineData("<color=#zzzzzz>bad</color>", "<color=#zzzzzz>bad", 1)]
    [InlineData("1 < 2 > 0", "1 < 2 > 0", 1)]
    [InlineData("<i>kept</i>", "<i>kept</i>", 1)]
    public void RichTextTagsBecomeRuns(string text, string plain, int runs)
    {
        List<TextRun> parsed = RichText.Parse(text, Color.White);
        Assert.Equal(plain, string.Concat(parsed.Select(r => r.Text)));
        Assert.Equal(runs, parsed.Count);
        Assert.Equal(plain, RichText.Strip(text));
    }

    [Fact]
    public void ColourTagsSetTheColourAndNest()
    {
        List<TextRun> runs = RichText.Parse("<color=#fca311>a<color=#2a9d8f>b</color>c</color>", Color.White.WithAlpha(0.5f));
        // A colour tag replaces the base colour but keeps its alpha, here 0.5. Closing the inner
        // tag brings back the outer tag's colour, not the base one.
        Assert.Equal(Color.FromHex("#fca311").WithAlpha(0.5f), runs[0].Color);
        Assert.Equal(Color.FromHex("#2a9d8f").WithAlpha(0.5f), runs[1].Color);
        Assert.Equal(runs[0].Color, runs[2].Color);
    }

    [Fact]
    public void AutoSizeShrinksUntilTheTextFits()
    {
        using TestHost t = new();
        UI.Label label = new SceneObject("Label").AddComponent<UI.Label>();
        label.Transform.Size = new(300f, 60f);
        label.Text = "A rather long label";
        label.FontSize = 64f;
        label.AutoSize = true;
        label.Wrap = false;
        TextLayout layout = label.Layout;
        Assert.True(layout.Settings.Size < 64f);
        // The text fits the 300 wide box, with half a pixel of tolerance, unless shrinking has
        // already reached the label's smallest size.
        Assert.True(layout.ContentWidth <= 300.5f || layout.Settings.Size == label.MinFontSize);
    }
}
