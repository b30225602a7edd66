using Quillet.Cloud;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Online;

namespace Quillet.Game.Tests;

/// <summary>The results filed through the sync manager into the real embedded store of the data folder.</summary>
[Collection(SceneCollection.Name)]
public sealed class EmbeddedStoreFilingTests : IDisposable
{
    private const string Seed = "12262546";
    private readonly SceneHarness harness;

    public EmbeddedStoreFilingTests()
    {
        // Fresh services: a sync manager and social network of this test's own.
        harness = new SceneHarness(filing: online => new OnlineResultsFiling(new SyncResultsStore(online.Sync)));
    }

    public void Dispose() => harness.Dispose();

    [Fact]
    public void ARankedGamePlayedBeforeTheSignInIsPostedForTheGuestAndItsHighScoresOpen()
    {
        // The game began under the offline identity; the results sign in as a new guest.
        Challenge challenge = SceneHarness.NewChallenge(Seed, Challenge.GameType.Ranked);
        NewGameStarter.FillPlayer(challenge);
        challenge.idToWordsAndScores[harness.UserID] = new OrderedDictionary<string, int> { ["arm"] = 5, ["worm"] = 4 };
        challenge.scores[harness.UserID] = 9;
        GlobalGameState.SetCurrentChallenge(challenge);
        harness.Host.Scenes.LoadSceneImmediately(ScoreSceneBuilder.SceneName);
        ScoreController results = SceneObject.FindComponent<ScoreController>()!;

        Assert.True(harness.Host.StepUntil(() => results.view!.currentMode == ScoreView.HIGH_SCORES_MODE, 400_000), string.Join("\n", harness.LogLines));

        string guest = GlobalGameState.userID!;
        Assert.NotEqual(User.DummyID, guest);
        Assert.Equal(["1.  " + GlobalGameState.userName], results.view!.VisibleRows().Select(r => r.wordText!.Text));
        Assert.Equal("9", results.view.VisibleRows()[0].scoreText!.Text);
        Assert.True(results.view.newGameButton!.SceneObject.ActiveSelf);

        DataSnapshot table = Read("boards/" + Seed);
        Assert.Equal("9", Assert.Single(table.Children, c => c.Key == guest).Value?.ToString());
        DataSnapshot recent = Read($"guests/{guest}/recent");
        Assert.Equal(Seed, Assert.Single(recent.Children).Child("seed_code").Value?.ToString());

        // The count is raised by a transaction that may finish a moment after the tab opened.
        DataSnapshot count = Read($"guests/{guest}/stats/total_games");
        for (int i = 0; i < 2000 && !count.Exists; i++)
        {
            harness.Host.StepFrames(2);
            count = Read($"guests/{guest}/stats/total_games");
        }

        Assert.Equal("1", count.Value?.ToString());
    }

    // Read on the test's own thread, which runs the game: the scene must never be stepped from elsewhere.
    private static DataSnapshot Read(string path) => CloudDatabase.DefaultInstance.GetReference(path).GetValueAsync().GetAwaiter().GetResult();
}
