/*
 * Covers how scenes are registered, loaded and switched on a headless host. A scene is registered
 * as a name with a builder, and a load runs that builder; a requested switch then takes effect
 * during a later host step. Probe components record their callbacks or count updates, which shows
 * when each scene's objects come to life and are destroyed.
 */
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
        // The switch is not made in the first step after the request: scene A is still active and
        // its probe alive. The second step destroys A and takes B's probe from Awake through its
        // first Update.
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
        // Progress stops at 0.9 while activation is held. The built objects neither update nor
        // turn up in Find.
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal(0, updatesInB);
        Assert.Null(SceneObject.Find("InB"));
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1, updatesInB);
    }

    /// <summary>
    /// The name is checked when LoadScene is called, so no step is needed for the error to appear.
    /// </summary>
    [Fact]
    public void UnknownSceneIsRefusedWithTheRegisteredNames()
    {
        using TestHost t = new();
        ArgumentException error = Assert.Throws<ArgumentException>(() => t.Host.Scenes.LoadScene("Nowhere"));
        Assert.Contains("Empty", error.Message, StringComparison.Ordinal);
    }
}
