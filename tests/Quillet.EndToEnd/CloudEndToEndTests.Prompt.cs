using System.Text.Json;

namespace Quillet.EndToEnd;

public sealed partial class CloudEndToEndTests
{
    [Fact]
    public async Task WithEveryChanceFromTheServerThePromptShowsAtTheNextReturnToTheMenuNotTheFirstEntry()
    {
        // The server's live settings ask for the prompt at every chance, and no dice panel.
        foreach (string attempt in new[] { "server-0", "server-1" })
        {
            string settings = Path.Combine(folder, attempt, "remote-settings");
            Directory.CreateDirectory(settings);
            File.WriteAllText(Path.Combine(settings, "production.json"), """{ "startsBetweenCTA": -1, "maxCTAShowCount": 3, "gamesBetweenAds": 0 }""");
        }

        string url = await StartServerAsync();
        using GameProcess game = new();
        string first = Path.Combine(game.Folder, "first.png");
        string back = Path.Combine(game.Folder, "back.png");
        string script = game.WriteScript(
            "scene MainMenu",
            "wait 6",
            $"screenshot {first}",
            "# to the shop and straight back: a return to the menu in the same run",
            "tap 765 95",
            "scene Shop",
            "wait 1",
            "key escape",
            "scene MainMenu",
            "wait 2",
            $"screenshot {back}",
            "quit");

        GameResult run = game.Run(["--database-url", url, "--script", script], TimeSpan.FromSeconds(120));

        Assert.False(run.TimedOut, run.Output);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("New settings loaded this session; update values accordingly.", run.Log, StringComparison.Ordinal);

        // Shown once, on the return: the count kept on the device says so, and so do the two screens.
        using (JsonDocument stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.Folder, "data", "preferences.json"))))
        {
            JsonElement values = stored.RootElement.GetProperty("values");
            Assert.Equal(1, values.GetProperty("CTA_SHOW_COUNT").GetProperty("int").GetInt32());
            Assert.Equal(2, values.GetProperty("MAIN_MENU_START_COUNT").GetProperty("int").GetInt32());
        }

        // The prompt's dark blue panel at the centre of the screen, over the walnut box.
        (byte R, byte G, byte B) firstCentre = PngImage.Load(first)[270, 500];
        (byte R, byte G, byte B) backCentre = PngImage.Load(back)[270, 500];
        Assert.True(firstCentre.R > firstCentre.B, $"the box's wood on the first entry, got {firstCentre}");
        Assert.True(backCentre.B > backCentre.R + 15, $"the prompt on the return, got {backCentre}");
    }
}
