/*
 * Plays scripted games against a local server and checks what they leave there. Each test starts
 * the server, runs the game to its end, takes the guest's id from the log, and then signs in a
 * separate client to read the stored data back. The solo game must leave only a recent-games
 * entry, while the ranked one must reach the board's scores, the weekly leaderboard and the games
 * count. Taps are fixed screen positions and waits are fixed times, so a change of layout or pace
 * can break a script.
 */
using System.Text.RegularExpressions;
using Quillet.Cloud;

namespace Quillet.EndToEnd;

/// <summary>Results filed on a real server: what the game writes is read back by another client.</summary>
public sealed partial class CloudEndToEndTests
{
    [Fact]
    public async Task ASoloGameOnTheStandardRulesIsFiledAmongTheRecentGamesAndFetchesTheBoardsHighScores()
    {
        // Passed to the game and expected back as seed_code, which proves that the filed game is
        // the one just played.
        const string Seed = "12262546";
        string url = await StartServerAsync();
        using GameProcess game = new();
        string results = Path.Combine(game.Folder, "results.png");
        // Escape and the tap after it leave the running game for the score screen. The long wait
        // then gives the filing and the high-score request time to finish before quit ends the
        // process.
        string script = game.WriteScript(
            "wait 4",
            "text worm",
            "key enter",
            "wait 0.3",
            "text arm",
            "key enter",
            "wait 0.3",
            "key escape",
            "wait 0.5",
            "tap 540 1090",
            "wait 5",
            $"screenshot {results}",
            "quit");

        GameResult run = game.Run(["--seed", Seed, "--database-url", url, "--script", script], TimeSpan.FromSeconds(120));

        Assert.False(run.TimedOut, run.Output);
        Assert.Equal(0, run.ExitCode);
        Match signedIn = SignedIn().Match(run.Log);
        Assert.True(signedIn.Success, run.Log);
        // This id is the key of the player's folder under guests, so every later lookup depends on
        // it.
        string id = signedIn.Groups["id"].Value;
        Assert.Contains("Scene ScoreScreen active.", run.Log, StringComparison.Ordinal);
        Assert.Contains("Getting high-scores.", run.Log, StringComparison.Ordinal);
        Assert.Contains("Board score retrieved!", run.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("Could not authorise syncmanager.", run.Log, StringComparison.Ordinal);

        using CloudApp reader = CloudApp.Create(new CloudOptions { DatabaseUrl = url, DataFolder = Path.Combine(folder, "reader") });
        // The reader is a guest of its own with its own data folder, so what it sees must have
        // come from the server and not from the game's local files.
        await reader.Auth.SignInAnonymouslyAsync();
        DataSnapshot recent = await reader.Database.GetReference("guests").Child(id).Child("recent").GetValueAsync();
        // Fails on no entry as well as on two, so a game filed twice is caught.
        DataSnapshot filed = Assert.Single(recent.Children);
        Assert.Equal(Seed, filed.Child("seed_code").Value?.ToString());

        // A solo game is not a ranked or multiplayer one: neither the board's table nor the games count moves.
        DataSnapshot table = await reader.Database.GetReference("boards").Child(Seed).GetValueAsync();
        Assert.False(table.Exists);
        DataSnapshot count = await reader.Database.GetReference("guests").Child(id).Child("stats").Child("total_games").GetValueAsync();
        Assert.False(count.Exists);

        // Only the presence of the screenshot is checked, not its picture.
        Assert.True(File.Exists(results));
    }

    [Fact]
    public async Task ARankedGameFromTheMenuLandsOnTheBoardsHighScoresAndTheWeeksLeaderboard()
    {
        string url = await StartServerAsync();
        using GameProcess game = new();
        string setup = Path.Combine(game.Folder, "setup-ranked.png");
        string results = Path.Combine(game.Folder, "results.png");
        string menu = Path.Combine(game.Folder, "menu.png");
        var script = new List<string>
        {
            "# the splash, then the box; the guest signs in meanwhile",
            "wait 7",
            "tap 310 780",
            "wait 2.5",
            "tap 344 650",
            "wait 1",
            $"screenshot {setup}",
            "tap 540 1510",
            "wait 4",
        };

        // Common short words: a few of them are on any board.
        foreach (string word in new[] { "the", "ten", "set", "rat", "tea", "ear", "are", "art", "eat", "sea", "net", "tan", "son", "one", "toe", "ore", "lie", "tie", "rot", "not" })
        {
            // Each word is typed, entered and given three frames before the next, so that entries
            // do not run together.
            script.AddRange([$"text {word}", "key enter", "frames 3"]);
        }

        // The wait of 6 lets the score be posted and the high scores open before the screenshot;
        // the last tap returns to the menu.
        script.AddRange(["key escape", "wait 0.5", "tap 540 1090", "wait 6", $"screenshot {results}", "tap 785 1592", "wait 4", $"screenshot {menu}", "quit"]);

        // No seed is passed, so the board differs between runs, and seed, score and word count
        // have to be read from the log.
        GameResult run = game.Run(["--database-url", url, "--script", game.WriteScript([.. script])], TimeSpan.FromSeconds(150));

        Assert.False(run.TimedOut, run.Output);
        Assert.Equal(0, run.ExitCode);
        Match signedIn = SignedIn().Match(run.Log);
        Assert.True(signedIn.Success, run.Log);
        string id = signedIn.Groups["id"].Value;
        Match board = BoardStarted().Match(run.Log);
        Assert.True(board.Success, run.Log);
        Assert.Equal("Grid4x4", board.Groups["size"].Value, ignoreCase: true);
        string seed = board.Groups["seed"].Value;
        Match over = GameOver().Match(run.Log);
        Assert.True(over.Success, run.Log);
        int score = int.Parse(over.Groups["score"].Value, System.Globalization.CultureInfo.InvariantCulture);
        int words = int.Parse(over.Groups["words"].Value, System.Globalization.CultureInfo.InvariantCulture);

        // The results opened the high scores once the post had answered, then went back to the menu.
        Assert.Contains("High score set successfully.", run.Log, StringComparison.Ordinal);
        Assert.Contains("Board score retrieved!", run.Log, StringComparison.Ordinal);
        // The search for the menu starts at the score screen's line; otherwise the menu shown at
        // startup would satisfy it.
        Assert.True(run.Log.IndexOf("Scene MainMenu active.", run.Log.IndexOf("Scene ScoreScreen active.", StringComparison.Ordinal), StringComparison.Ordinal) > 0, run.Log);

        // A second player reads the filed game back from the server.
        using CloudApp reader = CloudApp.Create(new CloudOptions { DatabaseUrl = url, DataFolder = Path.Combine(folder, "ranked-reader") });
        await reader.Auth.SignInAnonymouslyAsync();
        DataSnapshot table = await reader.Database.GetReference("boards").Child(seed).GetValueAsync();
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), table.Child(id).Value?.ToString());
        DataSnapshot weeks = await reader.Database.GetReference("leaderboard").Child("best_scores_weekly").GetValueAsync();
        // Looks for the player under every stored week instead of working out the current week's
        // key, and requires exactly one hit.
        DataSnapshot entry = Assert.Single(weeks.Children.Select(w => w.Child(id)), e => e.Exists);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), entry.Child("score").Value?.ToString());
        Assert.Equal(words.ToString(System.Globalization.CultureInfo.InvariantCulture), entry.Child("word_count").Value?.ToString());
        Assert.Equal(seed, entry.Child("seed").Value?.ToString());
        DataSnapshot count = await reader.Database.GetReference("guests").Child(id).Child("stats").Child("total_games").GetValueAsync();
        // A new guest's first ranked game brings the count to 1, whereas the solo game above
        // leaves it absent.
        Assert.Equal("1", count.Value?.ToString());

        Assert.All(new[] { setup, results, menu }, shot => Assert.True(File.Exists(shot), shot));

        // On the results the third of the four tabs, the high scores, is the pressed (amber) one;
        // the window is the canvas at half scale.
        PngImage shown = PngImage.Load(results);
        (byte r, byte g, byte b) = shown[664 / 2, 324 / 2];
        // Canvas point (664, 324) is read at pixel (332, 162). Amber means strong red and green
        // with little blue.
        Assert.True(r > 150 && g > 90 && b < 60, $"the high-score tab should be open, got {r},{g},{b}");
        (r, g, b) = shown[176 / 2, 324 / 2];
        // The red limits, above 150 for pressed and below 140 for released, leave a gap, so no
        // single shade passes as both.
        Assert.True(r < 140, $"the words tab should be released, got {r},{g},{b}");
    }

    /// <summary>
    /// Reads the seed and size from the log: "Game started on board 12262546 (Grid4x4," gives
    /// 12262546 and Grid4x4. A seed must have exactly eight digits, and rewording the log line
    /// breaks the match.
    /// </summary>
    [GeneratedRegex(@"Game started on board (?<seed>\d{8}) \((?<size>\w+),")]
    private static partial Regex BoardStarted();

    /// <summary>
    /// "Game over: 12 points, 5 words" gives a score of 12 and 5 words, the figures the server's
    /// entries are compared with.
    /// </summary>
    [GeneratedRegex(@"Game over: (?<score>\d+) points, (?<words>\d+) words")]
    private static partial Regex GameOver();
}
