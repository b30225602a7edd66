using Quillet.Core;
using Quillet.Engine;
using Quillet.Online;

namespace Quillet.Game.Tests;

/// <summary>The setup's start in the main menu: the player fills the game, the box zooms in, the dice shuffle, the game opens.</summary>
[Collection(SceneCollection.Name)]
public sealed class GameStartTests : IDisposable
{
    private readonly string events = Path.Combine(Path.GetTempPath(), "quillet-start-events-" + Guid.NewGuid().ToString("N") + ".jsonl");
    private readonly AnalyticsSink sink;
    private readonly SceneHarness harness;

    public GameStartTests()
    {
        sink = new AnalyticsSink(() => null, new HttpClient(), () => events);
        harness = new SceneHarness(analytics: sink);
        harness.Host.Scenes.Register(new MainMenuSceneBuilder());
    }

    public void Dispose()
    {
        harness.Dispose();
        File.Delete(events);
    }

    [Theory]
    [InlineData(Challenge.GameType.Ranked, "ranked_game_start")]
    [InlineData(Challenge.GameType.Solo, "local_game_start")]
    public void TheStartFillsThePlayerZoomsIntoTheBoxAndOpensTheGameWhenTheShuffleEnds(Challenge.GameType type, string startEvent)
    {
        harness.Host.Scenes.LoadSceneImmediately(MainMenuSceneBuilder.SceneName);
        harness.Host.StepFrames(3);
        MainMenuController menu = SceneObject.FindComponent<MainMenuController>()!;
        menu.view!.setupMenuScript!.currentPlayerOption = type;
        CameraScaler inside = SceneObject.FindWithTag(MenuAnimationManager.InsideCameraTag)!.GetComponent<CameraScaler>()!;
        float zoomBefore = inside.modifier;

        // A game as the setup hands it over: someone else's leftovers in it must go.
        Challenge game = new() { seed = "12262546", gameType = Challenge.GameType.Multi };
        game.players["someone"] = "Someone";
        game.scores["someone"] = 30;
        game.completed = true;
        menu.OnStartButton(game);

        Assert.Equal(type, game.gameType);
        Assert.Equal(GlobalGameState.userID, game.fromID);
        Assert.Equal([new KeyValuePair<string, string>(GlobalGameState.userID!, GlobalGameState.userName!)], game.players);
        Assert.Equal([new KeyValuePair<string, int>(GlobalGameState.userID!, -1)], game.scores);
        Assert.False(game.completed);
        Assert.Same(game, GlobalGameState.currentChallenge);

        // The game waits for the shuffle to end; the box has zoomed in by then.
        float shuffle = SoundLibrary.Get(ClipNames.DiceInBox02).Length;
        harness.Host.StepSeconds(Math.Min(1.25f, shuffle - 0.1f));
        Assert.NotNull(SceneObject.FindComponent<MainMenuController>());
        Assert.True(harness.Host.StepUntil(() => inside.IsDestroyed || inside.modifier <= zoomBefore - MenuAnimationManager.GameStartZoom + 0.01f, 200), "the zoom into the box");
        Assert.True(harness.Host.StepUntil(() => SceneObject.FindComponent<GameController>() != null, 600), "the game opened");

        Assert.Contains("\"" + startEvent + "\"", WrittenEvents(), StringComparison.Ordinal);
    }

    // The sink writes on its own worker; the test waits for it here, off the game's steps.
    private string WrittenEvents()
    {
        sink.FlushAsync(TimeSpan.FromSeconds(5)).GetAwaiter().GetResult();
        return File.Exists(events) ? File.ReadAllText(events) : string.Empty;
    }
}
