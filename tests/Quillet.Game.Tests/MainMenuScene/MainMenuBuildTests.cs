/*
 * Loads the main menu in the background from a running game and checks that the building is spread
 * over at least five frames, leaves the game scene in place, and switches scenes only once
 * activation is allowed.
 */
using Quillet.Engine;

namespace Quillet.Game.Tests;

public sealed class MainMenuBuildTests : IDisposable
{
    private readonly SceneHarness harness = new();

    public void Dispose() => harness.Dispose();

    [Fact]
    public void The_menu_is_built_over_several_frames_while_the_game_scene_keeps_running()
    {
        harness.Host.Scenes.Register(new MainMenuSceneBuilder());
        GameController game = harness.StartGame(SceneHarness.NewChallenge("12345678"));
        int builtBefore = harness.Host.Scenes.ActiveScene.RootObjects.Count;
        SceneLoadOperation op = harness.Host.Scenes.LoadSceneAsync(MainMenuSceneBuilder.SceneName, allowActivation: false);

        long framesBefore = harness.Host.Clock.FrameCount;
        Assert.True(harness.Host.StepUntil(() => op.IsLoaded, 30), "the menu finished building");
        Assert.True(op.BuildFrames >= 5, $"built in {op.BuildFrames} frames");
        Assert.False(game.IsDestroyed);
        Assert.Equal(GameSceneBuilder.SceneName, harness.Host.Scenes.ActiveScene.Name);
        // The unchanged root count shows that half-built menu objects stay out of the active
        // scene.
        Assert.Equal(builtBefore, harness.Host.Scenes.ActiveScene.RootObjects.Count);

        // Held back until allowed, as any background load.
        harness.Host.StepFrames(10);
        Assert.False(op.IsDone);
        op.AllowSceneActivation = true;
        harness.Host.Step();
        Assert.Equal(MainMenuSceneBuilder.SceneName, harness.Host.Scenes.ActiveScene.Name);
        Assert.NotNull(SceneObject.FindComponent<MenuView>());
        // The ten held frames and the activating step come on top of the build frames, so more
        // frames must have passed.
        Assert.True(harness.Host.Clock.FrameCount - framesBefore > op.BuildFrames);
    }
}
