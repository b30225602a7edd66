using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Quillet.Cloud;

namespace Quillet.EndToEnd;

/// <summary>Two players on two games and one server: a challenge made by ID, joined by typing it, played together.</summary>
public sealed partial class CloudEndToEndTests
{
    // Words common enough that a few are on any board.
    private static readonly string[] CommonWords = ["the", "ten", "set", "rat", "tea", "ear", "are", "art", "eat", "sea", "net", "tan", "son", "one", "toe", "ore", "lie", "tie", "rot", "not"];

    [Fact]
    public async Task TwoPlayersMeetByAChallengeIDPlayTheSameBoardAndSeeEachOthersResults()
    {
        string url = await StartServerAsync();
        string shots = Path.Combine(folder, "shots");
        Directory.CreateDirectory(shots);

        // A: the setup, the challenge tile, the challenge face, "by ID", start; then the lobby until B is in.
        List<string> creator =
        [
            "wait 7", "tap 310 780", "wait 3",
            "tap 805 650", "wait 1", "tap 214 794", "wait 4",
            $"screenshot {Shot(shots, "a-setup")}", "wait 0.2",
            "tap 430 1520", "wait 1.5",
            $"screenshot {Shot(shots, "a-choose")}", "wait 0.2",
            "tap 540 1180", "wait 3",
            $"screenshot {Shot(shots, "a-creation")}", "wait 0.2",
            "tap 540 1030", "scene Lobby", "wait 40",
            $"screenshot {Shot(shots, "a-lobby")}", "wait 0.2",
            "tap 540 1550", "scene Game", "wait 2",
        ];
        creator.AddRange(Play(shots, "a", CommonWords));
        (Process a, string aLog) = await StartWindowedGameAsync(url, "a", creator);
        string aText = await WaitForLogAsync(a, aLog, t => PostedID().IsMatch(t));
        string id = PostedID().Match(aText).Groups["id"].Value;
        Assert.Matches(@"^\d{11}$", id);

        // B: the setup, the challenge tile, "Join by ID", the five digits after today's day key.
        List<string> joiner =
        [
            "wait 7", "tap 310 780", "wait 3",
            "tap 805 650", "wait 2",
            $"screenshot {Shot(shots, "b-setup")}", "wait 0.2",
            "tap 830 1520", "wait 1",
            $"text {id[6..]}", "wait 0.5",
            $"screenshot {Shot(shots, "b-join")}", "wait 0.2",
            "key Enter", "scene Lobby", "wait 3",
            $"screenshot {Shot(shots, "b-lobby")}", "wait 0.2",
            "scene Game", "wait 2",
        ];
        joiner.AddRange(Play(shots, "b", CommonWords[..8]));
        (Process b, string bLog) = await StartWindowedGameAsync(url, "b", joiner);

        string bText = await WaitForLogAsync(b, bLog, t => t.Contains("The game stopped", StringComparison.Ordinal) || Quit(t), TimeSpan.FromSeconds(200));
        aText = await WaitForLogAsync(a, aLog, Quit, TimeSpan.FromSeconds(200));
        CopyShots(shots);

        // Both met in the lobby, played the same board, and saw the other's score arrive.
        Assert.Contains("Players present in the lobby: 2 of 2.", aText, StringComparison.Ordinal);
        Assert.Contains("Players present in the lobby: 2 of 2.", bText, StringComparison.Ordinal);
        string aBoard = BoardStarted().Match(aText).Groups["seed"].Value;
        Assert.NotEmpty(aBoard);
        Assert.Equal(aBoard, BoardStarted().Match(bText).Groups["seed"].Value);
        (string aName, string aID) = Player(aText);
        (string bName, string bID) = Player(bText);
        int aScore = Score(aText);
        int bScore = Score(bText);
        Assert.Contains(RankingLines(aText), l => l.Contains($"{bName} {bScore}", StringComparison.Ordinal) && l.Contains($"{aName} {aScore}", StringComparison.Ordinal));
        Assert.Contains(RankingLines(bText), l => l.Contains($"{aName} {aScore}", StringComparison.Ordinal) && l.Contains($"{bName} {bScore}", StringComparison.Ordinal));

        // Creating and joining by ID both went through the menu's challenge start, with its events.
        foreach (string who in new[] { "a", "b" })
        {
            string events = ReadShared(Path.Combine(folder, who, "data", "analytics.jsonl"));
            Assert.Contains("challenge_game_created", events, StringComparison.Ordinal);
            Assert.Contains("challenge_game_start", events, StringComparison.Ordinal);
            Assert.Contains("challenge_game_end", events, StringComparison.Ordinal);
        }

        // The server's record holds both players, the start and both scores.
        using CloudApp reader = CloudApp.Create(new CloudOptions { DatabaseUrl = url, DataFolder = Path.Combine(folder, "lobby-reader") });
        await reader.Auth.SignInAnonymouslyAsync();
        DataSnapshot record = await reader.Database.GetReference("challenges").Child(id[..6]).Child(id).GetValueAsync();
        Assert.True(record.Exists, "no record at challenges/" + id[..6] + "/" + id);
        Assert.Equal(new[] { aID, bID }.Order(StringComparer.Ordinal), record.Child("players").Children.Select(c => c.Key).Order(StringComparer.Ordinal));
        Assert.Equal("1", record.Child("started").Value?.ToString());
        Assert.Equal(aScore.ToString(CultureInfo.InvariantCulture), record.Child("scores").Child(aID).Value?.ToString());
        Assert.Equal(bScore.ToString(CultureInfo.InvariantCulture), record.Child("scores").Child(bID).Value?.ToString());
        Assert.Equal(aID, record.Child("from_id").Value?.ToString());
    }

    // The words, the forfeit from the pause menu, and the results long enough for the other's score.
    private static IEnumerable<string> Play(string shots, string who, IEnumerable<string> words)
    {
        foreach (string word in words)
        {
            yield return $"text {word}";
            yield return "key Enter";
            yield return "frames 3";
        }

        yield return "key Escape";
        yield return "wait 0.5";
        yield return "tap 540 1090";
        yield return "scene ScoreScreen";
        yield return "wait 12";
        yield return $"screenshot {Shot(shots, who + "-results")}";
        yield return "wait 0.2";
        yield return "quit";
    }

    private static string Shot(string shots, string name) => Path.Combine(shots, name + ".png");

    private static bool Quit(string log) => log.Contains("Quillet ran ", StringComparison.Ordinal);

    private static (string Name, string ID) Player(string log)
    {
        Match signedIn = SignedIn().Match(log);
        Assert.True(signedIn.Success, log);
        return (signedIn.Groups["name"].Value, signedIn.Groups["id"].Value);
    }

    private static int Score(string log)
    {
        Match over = GameOver().Match(log);
        Assert.True(over.Success, log);
        return int.Parse(over.Groups["score"].Value, CultureInfo.InvariantCulture);
    }

    private static List<string> RankingLines(string log) =>
        [.. log.Split('\n').Where(l => l.Contains("Rankings updated: ", StringComparison.Ordinal))];

    // A place to look at the screens after a run, when asked for.
    private static void CopyShots(string shots)
    {
        string? keep = Environment.GetEnvironmentVariable("QUILLET_E2E_SHOTS");
        if (string.IsNullOrEmpty(keep))
        {
            return;
        }

        Directory.CreateDirectory(keep);
        foreach (string shot in Directory.GetFiles(shots))
        {
            File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
        }
    }

    /// <summary>A windowed game under a virtual display playing <paramref name="script"/>, with its own data folder and log.</summary>
    private async Task<(Process Game, string Log)> StartWindowedGameAsync(string url, string name, IEnumerable<string> script)
    {
        string run = Path.Combine(folder, name);
        Directory.CreateDirectory(run);
        string log = Path.Combine(run, "game.log");
        string scriptPath = Path.Combine(run, "script.txt");
        File.WriteAllLines(scriptPath, script);
        Process game = Start("xvfb-run", run, "-a", "-s", "-screen 0 1080x1920x24", "dotnet", GameProcess.GameAssembly, "--database-url", url, "--data-dir", Path.Combine(run, "data"), "--log", log, "--script", scriptPath);

        // xvfb-run picks a free display by probing; the next game starts once this one has its display.
        Stopwatch waited = Stopwatch.StartNew();
        while (!ReadShared(log).Contains("Scene MainMenu active.", StringComparison.Ordinal) && !game.HasExited && waited.Elapsed < Patience)
        {
            await Task.Delay(100);
        }

        return (game, log);
    }

    private static async Task<string> WaitForLogAsync(Process game, string log, Func<string, bool> done, TimeSpan patience)
    {
        Stopwatch waited = Stopwatch.StartNew();
        while (true)
        {
            string text = ReadShared(log);
            if (done(text))
            {
                return text;
            }

            Assert.False(game.HasExited && !done(ReadShared(log)), $"the game ended before the log showed what was expected:\n{text}");
            Assert.True(waited.Elapsed < patience, $"the log did not show what was expected within {patience.TotalSeconds} s:\n{text}");
            await Task.Delay(200);
        }
    }

    [GeneratedRegex(@"Posting challenge: (?<id>\d{11}) to firebase\.")]
    private static partial Regex PostedID();
}
