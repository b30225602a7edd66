using System.Text.RegularExpressions;
using Quillet.Cloud;

namespace Quillet.EndToEnd;

/// <summary>Results filed on a real server: what the game writes is read back by another client.</summary>
public sealed partial class CloudEndToEndTests
{
    [Fact]
    public async Task ASoloGameOnTheStandardRulesIsFiledAmongTheRecentGamesAndFetchesTheBoardsHighScores()
    {
        const string Seed = "12262546";
        string url = await StartServerAsync();
        using GameProcess game = new();
        string results = Path.Combine(game.Folder, "results.png");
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
        string id = signedIn.Groups["id"].Value;
        Assert.Contains("Scene ScoreScreen active.", run.Log, StringComparison.Ordinal);
        Assert.Contains("Getting high-scores.", run.Log, StringComparison.Ordinal);
        Assert.Contains("Board score retrieved!", run.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("Could not authorise syncmanager.", run.Log, StringComparison.Ordinal);

        using CloudApp reader = CloudApp.Create(new CloudOptions { DatabaseUrl = url, DataFolder = Path.Combine(folder, "reader") });
        await reader.Auth.SignInAnonymouslyAsync();
        DataSnapshot recent = await reader.Database.GetReference("guests").Child(id).Child("recent").GetValueAsync();
        DataSnapshot filed = Assert.Single(recent.Children);
        Assert.Equal(Seed, filed.Child("seed_code").Value?.ToString());

        // A solo game is not a ranked or multiplayer one: neither the board's table nor the games count moves.
        DataSnapshot table = await reader.Database.GetReference("boards").Child(Seed).GetValueAsync();
        Assert.False(table.Exists);
        DataSnapshot count = await reader.Database.GetReference("guests").Child(id).Child("stats").Child("total_games").GetValueAsync();
        Assert.False(count.Exists);

        Assert.True(File.Exists(results));
    }
}
