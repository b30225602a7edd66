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
    public void LettersOnTheRolledZoomedCameraAreClickedWhereTheyAreDrawn()
    {
        using GameProcess game = new();

        // The page's camera window is centred at screen (540, 830); it starts rolled 15° at zoom 1.5,
        // then the Roll button turns it to 90°. Letters sit 200 world units apart on the tray.
        (int X, int Y) b15 = Seen(0f, 200f, 15f, 1.5f);
        (int X, int Y) d90 = Seen(-200f, 0f, 90f, 1.5f);
        string script = game.WriteScript(
            "frames 3",
            $"tap {b15.X} {b15.Y}",
            "frames 3",
            "# the Roll button",
            "tap 220 1640",
            "frames 3",
            $"tap {d90.X} {d90.Y}",
            "frames 5",
            "quit");

        GameResult result = game.Run(["--scene", "Gallery", "--script", script], TimeSpan.FromSeconds(90), environment: Page("Rolled camera, world canvas"));

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("Gallery: pressed letter B", result.Log, StringComparison.Ordinal);
        Assert.Contains("Gallery: pressed letter D", result.Log, StringComparison.Ordinal);
        Assert.Equal(2, result.Log.Split("Gallery: pressed letter").Length - 1);

        // Both pressed letters are lit where the 90° camera now shows them; the centre one (E) is not.
        PngImage png = PngImage.Load(result.ScreenshotPath!);
        (int X, int Y) b90 = Seen(0f, 200f, 90f, 1.5f);
        AssertNear((0xFC, 0xA3, 0x11), png[(b90.X / 2) - 30, b90.Y / 2]);
        AssertNear((0xFC, 0xA3, 0x11), png[(d90.X / 2) + 30, d90.Y / 2]);
        AssertNear((0xF6, 0xEF, 0xE0), png[270 - 30, 415]);
    }

    [Fact]
    public void ARowOfTheTurnedListIsPressedOnlyInsideTheMask()
    {
        using GameProcess game = new();

        // The list window (540 × 880) is turned 12° about canvas (0, 60); row 8 straddles its bottom edge (local y -440).
        (int X, int Y) outside = Turned(0f, -443f);
        (int X, int Y) inside = Turned(0f, -437f);
        string script = game.WriteScript(
            "frames 3",
            $"tap {outside.X} {outside.Y}",
            "frames 3",
            $"tap {inside.X} {inside.Y}",
            "frames 3",
            "quit");

        GameResult result = game.Run(["--scene", "Gallery", "--script", script], TimeSpan.FromSeconds(90), environment: Page("Turned masked list"));

        Assert.Equal(0, result.ExitCode);
        Assert.Equal(1, result.Log.Split("Gallery: pressed Row 8").Length - 1);
        Assert.DoesNotContain("Gallery: pressed Row 9", result.Log, StringComparison.Ordinal);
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

    private static Dictionary<string, string> Page(string title) => new() { ["QUILLET_GALLERY_PAGE"] = title };

    /// <summary>Screen point of a tray point seen by the page camera at a roll and zoom.</summary>
    private static (int X, int Y) Seen(float x, float y, float roll, float zoom)
    {
        (float s, float c) = MathF.SinCos(roll * MathF.PI / 180f);
        return ((int)MathF.Round(540f + (((x * c) + (y * s)) * zoom)), (int)MathF.Round(830f - (((y * c) - (x * s)) * zoom)));
    }

    /// <summary>Screen point of a point of the turned list window.</summary>
    private static (int X, int Y) Turned(float x, float y)
    {
        (float s, float c) = MathF.SinCos(12f * MathF.PI / 180f);
        return ((int)MathF.Round(540f + (x * c) - (y * s)), (int)MathF.Round(960f - 60f - ((x * s) + (y * c))));
    }

    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B) actual)
    {
        int d = Math.Abs(expected.R - actual.R) + Math.Abs(expected.G - actual.G) + Math.Abs(expected.B - actual.B);
        Assert.True(d <= 24, $"expected about {expected}, got {actual}");
    }
}
