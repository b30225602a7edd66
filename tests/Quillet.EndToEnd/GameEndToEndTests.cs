namespace Quillet.EndToEnd;

public sealed class GameEndToEndTests
{
    // Board 12262546, rows from the top: A I O H / R L R T / M R S E / F W O H.
    private const string Seed = "12262546";

    // Canvas units the results' house banner (and the gap under it) pushes the word list down.
    private const int BannerSpace = 166;

    // Screen (canvas pixel) centre of the die at column x, row y of the game's 4 x 4 board.
    private static string Die(int x, int y) => $"{540 + ((x - 1.5) * 219.4):0} {990 + ((y - 1.5) * 219.4):0}";

    // Canvas points map to the 540×960 window at half scale.
    private static (byte R, byte G, byte B) At(PngImage png, float canvasX, float canvasY) => png[(int)(canvasX / 2f), (int)(canvasY / 2f)];

    [Fact]
    public void APlayedAndForfeitedGameShowsItsWordsInTheResults()
    {
        using GameProcess game = new();
        string midGame = Path.Combine(game.Folder, "game.png");
        string script = game.WriteScript(
            "wait 2",
            "# arm, traced with the mouse",
            $"down {Die(0, 0)}",
            $"move {Die(0, 1)}",
            $"move {Die(0, 2)}",
            $"up {Die(0, 2)}",
            "wait 0.3",
            "# lot, with a detour onto a die that is not next to the last one",
            $"down {Die(1, 1)}",
            $"move {Die(3, 0)}",
            $"move {Die(2, 0)}",
            $"move {Die(3, 1)}",
            $"up {Die(3, 1)}",
            "wait 0.3",
            "# worm, typed",
            "text worm",
            "key enter",
            "wait 0.3",
            $"screenshot {midGame}",
            "# the pause menu, then forfeit",
            "key escape",
            "wait 0.5",
            "tap 540 1090",
            "wait 2",
            "quit");

        GameResult result = game.Run(["--seed", Seed, "--script", script], TimeSpan.FromSeconds(120));

        Assert.False(result.TimedOut, result.Output);
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("Scored 5 for arm.", result.Log, StringComparison.Ordinal);
        Assert.Contains("Scored 1 for lot.", result.Log, StringComparison.Ordinal);
        Assert.Contains("Scored 4 for worm.", result.Log, StringComparison.Ordinal);
        Assert.Contains("Game over: 10 points, 3 words: arm, lot, worm", result.Log, StringComparison.Ordinal);
        Assert.Contains("Scene ScoreScreen active.", result.Log, StringComparison.Ordinal);

        // In the game the dice of the last word found still glow green.
        PngImage during = PngImage.Load(midGame);
        (byte r, byte g, byte b) = At(during, 430 - 70, 1319);
        Assert.True(g > r + 8 && g > b + 20, $"the W die of worm should glow green, got {r},{g},{b}");

        // The results list the three words as strips: two in the first line, one in the second,
        // and nothing after them (the strips are darker than the list's cream panel). The list
        // starts under the house banner, which sits below the tabs.
        PngImage results = PngImage.Load(result.ScreenshotPath!);
        const int down = BannerSpace;
        int panel = Brightness(At(results, 768, 600 + down));
        Assert.True(Brightness(At(results, 100, 442 + down)) < panel - 30, "first strip");
        Assert.True(Brightness(At(results, 570, 442 + down)) < panel - 30, "second strip");
        Assert.True(Brightness(At(results, 100, 531 + down)) < panel - 30, "third strip");
        Assert.True(Math.Abs(Brightness(At(results, 570, 531 + down)) - panel) < 20, "no fourth strip");

        // Each strip carries dark word text.
        Assert.True(HasInk(results, 90, 420 + down, 300, 462 + down), "ink in the first strip");
        Assert.True(HasInk(results, 560, 420 + down, 760, 462 + down), "ink in the second strip");
        Assert.True(HasInk(results, 90, 510 + down, 300, 552 + down), "ink in the third strip");

        // The banner itself: its teal strip under the tabs.
        (byte R, byte G, byte B) teal = At(results, 540, 416);
        Assert.True(teal.G > teal.R + 40 && teal.B > teal.R + 30, $"the banner's teal, got {teal}");
    }

    [Theory]
    [InlineData("12ab")]
    [InlineData("123456789")]
    [InlineData("")]
    public void AMalformedSeedCodeIsRefusedWithStatusTwo(string seed)
    {
        using GameProcess game = new();
        GameResult result = game.Run(["--seed", seed, "--headless", "--frames", "2"], TimeSpan.FromSeconds(60), screenshot: false);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--seed", result.Output, StringComparison.Ordinal);
    }

    private static int Brightness((byte R, byte G, byte B) c) => c.R + c.G + c.B;

    private static bool HasInk(PngImage png, int x0, int y0, int x1, int y1)
    {
        for (int y = y0 / 2; y < y1 / 2; y++)
        {
            for (int x = x0 / 2; x < x1 / 2; x++)
            {
                (byte r, byte g, byte b) = png[x, y];
                if (r + g + b < 200)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
