namespace Quillet.EndToEnd;

public sealed class GalleryEndToEndTests
{
    // Screen canvas points map to the 540×960 window at half scale.
    private static (int X, int Y) Window(float canvasX, float canvasY) => ((int)(canvasX / 2f), (int)(canvasY / 2f));

    [Fact]
    public void ScriptedTapOnTheControlsPageLightsTheStatusLamp()
    {
        using GameProcess game = new();
        string script = game.WriteScript(
            "frames 3",
            "tap 870 1830",
            "key right",
            "frames 3",
            "# the primary button of the controls page",
            "tap 540 650",
            "frames 10",
            "quit");

        GameResult result = game.Run(["--scene", "Gallery", "--script", script], TimeSpan.FromSeconds(90));

        Assert.False(result.TimedOut, result.Output);
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("Scene Gallery active.", result.Log, StringComparison.Ordinal);
        Assert.NotNull(result.ScreenshotPath);
        PngImage png = PngImage.Load(result.ScreenshotPath!);
        Assert.Equal((540, 960), (png.Width, png.Height));

        // Status lamp (canvas 0, 540 + page offset) turned amber; the untouched edge of the lamp row shows the table.
        AssertNear((0xFC, 0xA3, 0x11), png[Window(540f, 400f).X, Window(540f, 400f).Y]);
        (byte r, byte g, byte b) = png[Window(60f, 400f).X, Window(60f, 400f).Y];
        Assert.True(b > r && b > g && b < 100, $"table expected at the left edge, got {r},{g},{b}");

        // The "Next" button is amber, the "Prev" button walnut.
        AssertNear((0xFC, 0xA3, 0x11), png[Window(960f, 1800f).X, Window(960f, 1800f).Y]);
        AssertNear((0x8A, 0x5A, 0x3B), png[Window(120f, 1800f).X, Window(120f, 1800f).Y]);
    }

    [Fact]
    public void BadOptionPrintsUsageAndExitsWithTwo()
    {
        using GameProcess game = new();
        GameResult result = game.Run(["--no-such-option"], TimeSpan.FromSeconds(60), screenshot: false);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("Usage:", result.Output, StringComparison.Ordinal);
        Assert.Contains("--script FILE", result.Output, StringComparison.Ordinal);
    }

    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B) actual)
    {
        int d = Math.Abs(expected.R - actual.R) + Math.Abs(expected.G - actual.G) + Math.Abs(expected.B - actual.B);
        Assert.True(d <= 24, $"expected about {expected}, got {actual}");
    }
}
