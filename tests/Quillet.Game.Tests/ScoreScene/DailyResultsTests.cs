/*
 * Plays and files a daily game against the real embedded database and reads back what was written.
 * The constructor signs in through the sync manager and must finish before any test body, because
 * the paths read here contain the signed-in player's id. One test starts a game and waits for its
 * score row; the other opens the results scene with a finished game and follows its log lines, its
 * histogram and the stored rows. Frames are stepped by hand, so waiting means stepping the host
 * until a condition holds or a limit is reached.
 */
using Quillet.Cloud;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Online;

namespace Quillet.Game.Tests;

/// <summary>A daily game and its results against the real embedded store of the data folder.</summary>
[Collection(SceneCollection.Name)]
public sealed class DailyResultsTests : IDisposable
{
    private const string Seed = "12262546";
    private readonly SceneHarness harness = new();

    public DailyResultsTests()
    {
        harness.Host.Scenes.Register(new DailyScoreSceneBuilder());
        harness.Host.Scenes.Register("SignIn", _ => { });
        harness.Host.Scenes.LoadSceneImmediately("SignIn");
        MainThreadQueue.initMainThreadQueue(false);
        // Null means no answer yet, so stepping stops on success and failure alike, and only then
        // is success required.
        bool? signedIn = null;
        harness.Services.Sync.Initialise(null, ok => signedIn = ok, true);
        Assert.True(harness.Host.StepUntil(() => signedIn != null, 400_000) && signedIn == true, string.Join("\n", harness.LogLines));
    }

    public void Dispose() => harness.Dispose();

    private static string Today => GlobalGameState.GetDayID(0);

    private static Challenge DailyGame()
    {
        Challenge challenge = SceneHarness.NewChallenge(Seed, Challenge.GameType.Daily);
        challenge.challengeID = Today;
        challenge.ResetChallengeToCurrentUser();
        return challenge;
    }

    [Fact]
    public void AStartedDailyGameCountsAsPlayedBeforeItEnds()
    {
        harness.StartGame(DailyGame());
        DataSnapshot score = Read($"daily/scores/{Today}/{GlobalGameState.userID}/score");
        // The row may land some frames after the start, so it is read again every two frames, up
        // to 2000 times, before the test judges it.
        for (int i = 0; i < 2000 && !score.Exists; i++)
        {
            harness.Host.StepFrames(2);
            score = Read($"daily/scores/{Today}/{GlobalGameState.userID}/score");
        }

        Assert.Equal("0", score.Value?.ToString());
    }

    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(9, new[] { "arm", "worm" })]
    public void TheResultsFileOneFrameAfterTheLoginAndFillTheHistogramAfterTwoAnswers(int points, string[] words)
    {
        Challenge challenge = DailyGame();
        string player = GlobalGameState.userID!;
        challenge.scores[player] = points;
        // Points are split by integer division, so 9 points over two words store 4 for each word
        // while the total stays 9. Math.Max keeps the empty word list from dividing by zero.
        challenge.idToWordsAndScores[player] = new OrderedDictionary<string, int>(words.ToDictionary(w => w, _ => points / Math.Max(1, words.Length)));
        GlobalGameState.SetCurrentChallenge(challenge);
        harness.Host.Scenes.LoadSceneImmediately(DailyScoreController.SceneName);
        DailyScoreController results = SceneObject.FindComponent<DailyScoreController>()!;

        Assert.True(harness.Host.StepUntil(() => harness.LogLines.Contains("Completing daily challenge."), 400_000), string.Join("\n", harness.LogLines));
        // The log line shows up while Filed is still false, and exactly one more step must set it.
        // The histogram is still empty then, as its answers come later.
        Assert.False(results.Filed);
        harness.Host.Step();
        Assert.True(results.Filed);
        Assert.Equal(0, results.histogram!.GetCount());
        Assert.True(harness.Host.StepUntil(() => harness.LogLines.Any(l => l.StartsWith("Daily results: ", StringComparison.Ordinal)), 400_000), string.Join("\n", harness.LogLines));
        Assert.Contains("Daily results: 1 scores in today's histogram.", harness.LogLines);
        Assert.Equal(DateTime.Now.ToString("dd/MM/yyyy", System.Globalization.CultureInfo.InvariantCulture), results.view!.dateText!.Text);

        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), Read($"leaderboard/daily_scores/{Today}/{player}/score").Value?.ToString());
        Assert.Equal(words.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), Read($"leaderboard/daily_scores/{Today}/{player}/word_count").Value?.ToString());
        DataSnapshot filed = Read($"daily/scores/{Today}/{player}");
        // The challenge child can arrive after the score, so its presence is what ends the wait.
        for (int i = 0; i < 2000 && !filed.Child("challenge").Exists; i++)
        {
            harness.Host.StepFrames(2);
            filed = Read($"daily/scores/{Today}/{player}");
        }

        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), filed.Child("score").Value?.ToString());
        Assert.Equal(Seed, filed.Child("challenge").Child("seed_code").Value?.ToString());
    }

    /// <summary>
    /// Blocks the calling thread until the read completes; a failed read throws here and fails the
    /// test.
    /// </summary>
    private static DataSnapshot Read(string path) => CloudDatabase.DefaultInstance.GetReference(path).GetValueAsync().GetAwaiter().GetResult();
}
