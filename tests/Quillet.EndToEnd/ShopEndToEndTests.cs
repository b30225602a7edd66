using System.Text.Json;

namespace Quillet.EndToEnd;

/// <summary>The dice shop under a real window: a skin chosen there is the one the next game deals.</summary>
public sealed class ShopEndToEndTests
{
    // Canvas points map to the 540×960 window at half scale.
    private static (byte R, byte G, byte B) At(PngImage png, float canvasX, float canvasY) => png[(int)(canvasX / 2f), (int)(canvasY / 2f)];

    private static bool IsAmber((byte R, byte G, byte B) c) => c.R > 200 && c.G is > 120 and < 200 && c.B < 90;

    [Fact]
    public void MetalDiceChosenInTheShopAreTheDiceOfTheNextGame()
    {
        using GameProcess game = new();
        string shop = Path.Combine(game.Folder, "shop.png");
        string script = game.WriteScript(
            "scene MainMenu",
            "# past the splash, then the shop button at the top right",
            "wait 5.5",
            "tap 765 95",
            "scene Shop",
            "wait 1.2",
            "# the metal dice, top right of the grid",
            "tap 790 710",
            "wait 1.2",
            "key escape",
            "wait 1.2",
            $"screenshot {shop}",
            "key escape",
            "scene MainMenu",
            "wait 1",
            "quit");

        GameResult chosen = game.Run(["--script", script], TimeSpan.FromSeconds(120));
        Assert.False(chosen.TimedOut, chosen.Output);
        Assert.Equal(0, chosen.ExitCode);
        Assert.Contains("Scene Shop active.", chosen.Log, StringComparison.Ordinal);
        Assert.Equal(3, StoredDiceType(game));

        // Back on the grid the metal tile carries the amber selection frame, the standard one none.
        PngImage grid = PngImage.Load(shop);
        Assert.True(FrameAt(grid, 790), "the metal tile's frame");
        Assert.False(FrameAt(grid, 290), "no frame on the standard tile");

        // The next game, a new run on the same data folder: its dice are brushed steel, not cream.
        string play = game.WriteScript("wait 2.5", "quit");
        GameResult next = game.Run(["--seed", "12262546", "--script", play], TimeSpan.FromSeconds(120));
        Assert.Equal(0, next.ExitCode);
        PngImage board = PngImage.Load(next.ScreenshotPath!);

        // A corner of the face of the top-left die, clear of its letter.
        (byte r, byte g, byte b) = At(board, 211 - 62, 661 - 62);
        Assert.True(r > 120 && b >= r - 2, $"a steel face (blue at least as strong as red), got {r},{g},{b}");
    }

    // The frame runs along the tile's top edge, a few canvas units above it.
    private static bool FrameAt(PngImage png, float canvasX) =>
        Enumerable.Range(0, 8).Any(i => IsAmber(At(png, canvasX, 416 + (i * 2))));

    private static int StoredDiceType(GameProcess game)
    {
        using JsonDocument stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.Folder, "data", "preferences.json")));
        return stored.RootElement.GetProperty("values").GetProperty("DICE_TYPE").GetProperty("int").GetInt32();
    }
}
