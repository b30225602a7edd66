/*
 * Runs scene changes on a HeadlessHost, with scenes registered as small builder lambdas, and
 * checks what the game's helpers do across them. SceneLoader needs StartLoad first and
 * StartWhenCompleted to permit the switch; the active scene is read between steps to see when it
 * happens.
 */
using Quillet.Engine;

namespace Quillet.Game.Tests;

/// <summary>The game's helpers over scene changes: the loader, waits that end with their scene, scene discovery.</summary>
public sealed class SceneLoaderTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LoaderSwitchesWhenCompletedIsAllowedBeforeOrAfterTheLoad(bool allowBeforeLoaded)
    {
        using HeadlessHost host = new();
        host.Scenes.Register("MainMenu", _ => { });
        host.Scenes.Register("Game", _ => new SceneObject("Board"));
        host.Scenes.LoadSceneImmediately("MainMenu");
        Probe controller = new SceneObject("Controller").AddComponent<Probe>();
        SceneLoader loader = new();
        loader.StartLoad("Game", controller);
        Assert.Equal("Game", loader.scene);
        if (allowBeforeLoaded)
        {
            // Permission alone does not switch at once: the first step builds the scene and the
            // second makes it active.
            loader.StartWhenCompleted();
            host.Step(); // built at the end of this frame
            Assert.Equal("MainMenu", host.Scenes.ActiveScene.Name);
            host.Step();
        }
        else
        {
            // Without permission the old scene stays active through 20 frames; one step after
            // permission is then enough.
            host.StepFrames(20);
            Assert.Equal("MainMenu", host.Scenes.ActiveScene.Name);
            loader.StartWhenCompleted();
            host.Step();
        }

        Assert.Equal("Game", host.Scenes.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("Board"));
        // The controller was created in MainMenu, so it goes when that scene is replaced.
        Assert.True(controller.IsDestroyed);
    }

    [Fact]
    public void StartWhenCompletedWithoutStartLoadIsRefused()
    {
        using TestHost t = new();
        Assert.Throws<InvalidOperationException>(() => new SceneLoader().StartWhenCompleted());
    }

    [Fact]
    public void WaitForSecondsDropsItsActionOnASceneChange()
    {
        using HeadlessHost host = new();
        host.Scenes.Register("A", _ => { });
        host.Scenes.Register("B", _ => { });
        host.Scenes.LoadSceneImmediately("A");
        int ran = 0;
        Wait.ForSeconds(0.5f, () => ran++);
        Assert.NotNull(SceneObject.Find("WaitFor0.5Seconds"));
        // Adding 10 instead of 1 shows which action ran: 10 means just this one, 11 would mean
        // both.
        Wait.ForSeconds(0.25f, () => ran += 10);
        host.StepFrames(16);
        Assert.Equal(10, ran);
        Assert.Null(SceneObject.Find("WaitFor0.25Seconds"));
        host.Scenes.LoadScene("B");
        // Long enough for the 0.5 s wait to have ended, had it outlived scene A.
        host.StepFrames(60);
        Assert.Equal(10, ran);
    }

    [Fact]
    public void GameAssemblyScenesAreFoundByReflection()
    {
        using HeadlessHost host = new();
        host.Scenes.RegisterAll(typeof(GalleryScene).Assembly);
        Assert.True(host.Scenes.IsRegistered("Gallery"));
    }
}
