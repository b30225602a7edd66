/*
 * Checks the queue that carries work from other threads to the main thread. Initialising it makes
 * a runner component on a hidden object, and each host step lets that runner execute what was
 * posted before the frame. Because the queue is static, a test first resets it, then sets up the
 * services with the runner factory and a host, and only then initialises it.
 */
using Quillet.Core;

namespace Quillet.Engine.Tests;

/// <summary>The queue is process-wide, so these tests do not run beside others that use it.</summary>
[Collection(nameof(MainThreadQueueTests))]
[CollectionDefinition(nameof(MainThreadQueueTests), DisableParallelization = true)]
public sealed class MainThreadQueueTests
{
    [Fact]
    public void RunnerIsMadeOnceAndRunsWorkPostedFromOtherThreadsAtTheNextFrame()
    {
        MainThreadQueue.ResetForTests();
        using TestServices services = new(mainThreadRunnerFactory: MainThreadRunner.Factory);
        using HeadlessHost host = new();
        host.Scenes.Register("A", _ => MainThreadQueue.initMainThreadQueue(false));
        // The second scene initialises the queue again, which must keep the existing runner.
        host.Scenes.Register("B", _ => MainThreadQueue.initMainThreadQueue(false));
        host.Scenes.LoadSceneImmediately("A");
        object? runner = MainThreadQueue.instance;
        SceneObject executer = Assert.IsType<MainThreadRunner>(runner).SceneObject;
        Assert.Equal("MainThreadExecuter", executer.Name);
        Assert.True(executer.HideInHierarchy);

        int mainThread = Environment.CurrentManagedThreadId;
        List<int> ranOn = [];
        Thread worker = new(() => MainThreadQueue.executeInUpdate(() => ranOn.Add(Environment.CurrentManagedThreadId)));
        worker.Start();
        // Join makes sure the post has happened, so the empty list proves that posting does not
        // run the work on the worker thread.
        worker.Join();
        Assert.Empty(ranOn);
        host.Step();
        Assert.Equal([mainThread], ranOn);

        host.Scenes.LoadScene("B");
        // The scene change is carried out while frames are stepped, and the runner's object must
        // survive it.
        host.StepFrames(2);
        Assert.Same(runner, MainThreadQueue.instance);
        Assert.False(executer.IsDestroyed);
    }

    [Fact]
    public void WorkQueuedByARunningBatchWaitsForTheNextFrame()
    {
        MainThreadQueue.ResetForTests();
        using TestServices services = new(mainThreadRunnerFactory: MainThreadRunner.Factory);
        using HeadlessHost host = new();
        MainThreadQueue.initMainThreadQueue(false);
        List<string> order = [];
        MainThreadQueue.executeInUpdate(() =>
        {
            order.Add("first");
            // Posted while the batch is running; it must wait for the second step, or work that
            // posts itself again could keep one frame from ending.
            MainThreadQueue.executeInUpdate(() => order.Add("queued by first"));
        });
        MainThreadQueue.executeInUpdate(() => order.Add("second"));
        host.Step();
        Assert.Equal(["first", "second"], order);
        host.Step();
        Assert.Equal(["first", "second", "queued by first"], order);
    }

    [Fact]
    public void RunnerStepsBeforeComponentUpdates()
    {
        MainThreadQueue.ResetForTests();
        using TestServices services = new(mainThreadRunnerFactory: MainThreadRunner.Factory);
        using HeadlessHost host = new();
        host.Scenes.Register("A", _ => { });
        host.Scenes.LoadSceneImmediately("A");
        bool flag = false;
        bool seenInUpdate = false;
        // The reader is created before the runner, so seeing the flag in the same frame cannot be
        // due to creation order.
        new SceneObject("Reader").AddComponent<Probe>().OnUpdate = () => seenInUpdate = flag;
        MainThreadQueue.initMainThreadQueue(false);
        MainThreadQueue.executeInUpdate(() => flag = true);
        host.Step();
        Assert.True(seenInUpdate);
    }
}
