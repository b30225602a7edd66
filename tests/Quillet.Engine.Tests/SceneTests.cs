using Quillet.Game;

namespace Quillet.Engine.Tests;

public sealed class SceneTests
{
    [Fact]
    public void SwitchDestroysTheOldSceneAndKeepsPersistentObjects()
    {
        using HeadlessHost host = new();
        Probe? first = null;
        Probe? second = null;
        host.Scenes.Register("A", _ => first = new SceneObject("InA").AddComponent<Probe>());
        host.Scenes.Register("B", _ => second = new SceneObject("InB").AddComponent<Probe>());
        host.Scenes.LoadSceneImmediately("A");
        SceneObject keeper = new("Keeper");
        Probe kept = keeper.AddComponent<Probe>();
        SceneObject.DontDestroyOnLoad(keeper);
        host.Step();

        host.Scenes.LoadScene("B");
        host.Step();
        Assert.Equal("A", host.Scenes.ActiveScene.Name);
        Assert.False(first!.IsDestroyed);
        host.Step();
        Assert.Equal("B", host.Scenes.ActiveScene.Name);
        Assert.Equal("OnDestroy", first.Calls[^1]);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], second!.Calls);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, SceneObject.Find("Keeper"));
        Assert.Contains("Update", kept.Calls);
    }

    [Fact]
    public void HeldBackLoadWaitsBuiltAndInactiveUntilAllowed()
    {
        using HeadlessHost host = new();
        int updatesInB = 0;
        host.Scenes.Register("A", _ => { });
        host.Scenes.Register("B", _ => new SceneObject("InB").AddComponent<Probe>().OnUpdate = () => updatesInB++);
        host.Scenes.LoadSceneImmediately("A");
        SceneLoadOperation op = host.Scenes.LoadSceneAsync("B", allowActivation: false);
        host.StepFrames(10);
        Assert.True(op.IsLoaded);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal(0, updatesInB);
        Assert.Null(SceneObject.Find("InB"));
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1, updatesInB);
    }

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
            loader.StartWhenCompleted();
            host.Step(); // built at the end of this frame
            Assert.Equal("MainMenu", host.Scenes.ActiveScene.Name);
            host.Step();
        }
        else
        {
            host.StepFrames(20);
            Assert.Equal("MainMenu", host.Scenes.ActiveScene.Name);
            loader.StartWhenCompleted();
            host.Step();
        }

        Assert.Equal("Game", host.Scenes.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("Board"));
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
        Wait.ForSeconds(0.25f, () => ran += 10);
        host.StepFrames(16);
        Assert.Equal(10, ran);
        Assert.Null(SceneObject.Find("WaitFor0.25Seconds"));
        host.Scenes.LoadScene("B");
        host.StepFrames(60);
        Assert.Equal(10, ran);
    }

    [Fact]
    public void UnknownSceneIsRefusedWithTheRegisteredNames()
    {
        using TestHost t = new();
        ArgumentException error = Assert.Throws<ArgumentException>(() => t.Host.Scenes.LoadScene("Nowhere"));
        Assert.Contains("Empty", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void GameAssemblyScenesAreFoundByReflection()
    {
        using HeadlessHost host = new();
        host.Scenes.RegisterAll(typeof(GalleryScene).Assembly);
        Assert.True(host.Scenes.IsRegistered("Gallery"));
    }
}
