namespace Quillet.Engine.Tests;

public sealed class ThreadCheckTests
{
#if DEBUG
    [Theory]
    [InlineData("create")]
    [InlineData("move")]
    [InlineData("activate")]
    [InlineData("add component")]
    [InlineData("destroy")]
    public void TouchingTheSceneFromAnotherThreadThrowsWithTheFix(string what)
    {
        using TestHost t = new();
        SceneObject obj = new("Obj");
        Exception? caught = null;
        Thread worker = new(() =>
        {
            try
            {
                switch (what)
                {
                    case "create": _ = new SceneObject("Elsewhere"); break;
                    case "move": obj.Transform.LocalPosition = System.Numerics.Vector3.One; break;
                    case "activate": obj.SetActive(false); break;
                    case "add component": obj.AddComponent<Probe>(); break;
                    default: obj.Destroy(); break;
                }
            }
            catch (InvalidOperationException ex)
            {
                caught = ex;
            }
        });
        worker.Start();
        worker.Join();
        Assert.NotNull(caught);
        Assert.Contains("MainThreadQueue.executeInUpdate", caught!.Message, StringComparison.Ordinal);
        Assert.False(obj.IsDestroyed);
        Assert.True(obj.ActiveSelf);
    }
#endif

    [Fact]
    public void OneHostPerThread()
    {
        using TestHost t = new();
        Assert.Throws<InvalidOperationException>(() => new HeadlessHost());
    }
}
