/*
 * Runs the daily challenge from the server's board to the stored scores. The test starts a server,
 * polls through `WaitForBoardAsync` until today's board exists, then has `PlayDaily` run the real
 * game twice, each time from a generated script and under its own sign-in. Its evidence comes from
 * three places: the game's log, database values read by a separate anonymous client, and
 * screenshots. The order of the runs matters, because the first must find one score in the
 * histogram and the second two.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.EndToEnd;

/// <summary>The daily challenge on a real server: the server posts the day's board, two players play it.</summary>
public sealed partial class CloudEndToEndTests
{
    [Fact]
    public async Task TheServersDailyBoardIsPlayedOnceByEachPlayerWhoThenSeeEveryScore()
    {
        string url = await StartServerAsync();
        // This one ID keys each database path read below, so board, score and leaderboard entry
        // all belong to the same local day.
        string day = GlobalGameState.GetDayID(DateTime.Now);
        using CloudApp reader = CloudApp.Create(new CloudOptions { DatabaseUrl = url, DataFolder = Path.Combine(folder, "daily-reader") });
        await reader.Auth.SignInAnonymouslyAsync();
        DataSnapshot board = await WaitForBoardAsync(reader, day);
        string seed = board.Child("seed_code").Value!.ToString()!;

        (string first, GameResult firstRun, string[] firstShots) = PlayDaily(url, "one");
        Assert.Contains("Daily menu: " + "Today's challenge is ready!", firstRun.Log, StringComparison.Ordinal);
        // The space after the seed makes the match cover the whole number, not the start of a
        // longer one.
        Assert.Contains($"Game started on board {seed} ", firstRun.Log, StringComparison.Ordinal);
        Assert.Contains("Scene DailyScoreScreen active.", firstRun.Log, StringComparison.Ordinal);
        Assert.Contains("Daily results: 1 scores in today's histogram.", firstRun.Log, StringComparison.Ordinal);
        // Only the log after the last return to the main menu counts for the "completed" message.
        // If the scene never came back, the index is -1 and the next assertion fails before the
        // slice is taken.
        int back = firstRun.Log.LastIndexOf("Scene MainMenu active.", StringComparison.Ordinal);
        Assert.True(back > firstRun.Log.IndexOf("Scene DailyScoreScreen active.", StringComparison.Ordinal), firstRun.Log);
        Assert.Contains("Daily menu: You've completed today's challenge.", firstRun.Log[back..], StringComparison.Ordinal);

        // The score and word count printed by the game are the reference; both stored copies must
        // equal them as text.
        Match over = DailyGameOver().Match(firstRun.Log);
        Assert.True(over.Success, firstRun.Log);
        DataSnapshot score = await reader.Database.GetReference($"daily/scores/{day}/{first}").GetValueAsync();
        Assert.Equal(over.Groups["score"].Value, score.Child("score").Value?.ToString());
        Assert.Equal(seed, score.Child("challenge").Child("seed_code").Value?.ToString());
        DataSnapshot entry = await reader.Database.GetReference($"leaderboard/daily_scores/{day}/{first}").GetValueAsync();
        Assert.Equal(over.Groups["score"].Value, entry.Child("score").Value?.ToString());
        Assert.Equal(over.Groups["words"].Value, entry.Child("word_count").Value?.ToString());

        (string second, GameResult secondRun, string[] secondShots) = PlayDaily(url, "two");
        Assert.NotEqual(first, second);
        Assert.Contains($"Game started on board {seed} ", secondRun.Log, StringComparison.Ordinal);
        Assert.Contains("Daily results: 2 scores in today's histogram.", secondRun.Log, StringComparison.Ordinal);
        Assert.All(firstShots.Concat(secondShots), shot => Assert.True(File.Exists(shot), shot));

        // The results show today's local date in dark ink at the top of the card (the window is half the canvas).
        PngImage results = PngImage.Load(secondShots[1]);
        // Pixels 200 to 339 of row 245 stand for canvas x 400 to 678 at y 490; one dark pixel
        // among them is enough.
        Assert.Contains(Enumerable.Range(200, 140), x => results[x, 245].R < 90);
    }

    private (string Id, GameResult Run, string[] Shots) PlayDaily(string url, string name)
    {
        using GameProcess game = new();
        string[] shots = [Path.Combine(folder, name + "-daily-menu.png"), Path.Combine(folder, name + "-daily-results.png"), Path.Combine(folder, name + "-daily-done.png")];
        var script = new List<string> { "wait 7", "tap 770 900", "wait 3", $"screenshot {shots[0]}", "tap 540 1504", "scene Game", "wait 2.5" };
        // The words need not all be on the board, since the test takes the final score from the
        // log and expects no fixed total.
        foreach (string word in new[] { "the", "ten", "set", "rat", "tea", "ear", "are", "art", "eat", "sea", "net", "tan", "son", "one", "toe", "ore", "lie", "tie", "rot", "not" })
        {
            script.AddRange([$"text {word}", "key enter", "frames 3"]);
        }

        script.AddRange(["key escape", "wait 0.5", "tap 540 1090", "scene DailyScoreScreen", "wait 4", $"screenshot {shots[1]}", "tap 540 1740", "scene MainMenu", "wait 6", "tap 770 900", "wait 3", $"screenshot {shots[2]}", "quit"]);
        GameResult run = game.Run(["--database-url", url, "--script", game.WriteScript([.. script])], TimeSpan.FromSeconds(150));
        Assert.False(run.TimedOut, run.Output);
        Assert.Equal(0, run.ExitCode);
        // Takes the first sign-in of the run; its ID is the key under which the caller looks up
        // this player's scores.
        Match signedIn = SignedIn().Match(run.Log);
        Assert.True(signedIn.Success, run.Log);
        return (signedIn.Groups["id"].Value, run, shots);
    }

    /// <summary>
    /// Reads every 200 ms and looks at the clock only after a read, so a board that is already
    /// there returns at once. After 30 seconds the assertion throws, so a returned snapshot does
    /// exist.
    /// </summary>
    private static async Task<DataSnapshot> WaitForBoardAsync(CloudApp reader, string day)
    {
        Stopwatch waited = Stopwatch.StartNew();
        while (true)
        {
            DataSnapshot board = await reader.Database.GetReference($"daily/challenges/{day}").GetValueAsync();
            if (board.Exists || waited.Elapsed > TimeSpan.FromSeconds(30))
            {
                Assert.True(board.Exists, "the server posted no board for " + day);
                return board;
            }

            await Task.Delay(200);
        }
    }

    [GeneratedRegex(@"Game over: (?<score>\d+) points, (?<words>\d+) words")]
    private static partial Regex DailyGameOver();
}
