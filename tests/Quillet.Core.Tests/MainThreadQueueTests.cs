/*
 * Checks MainThreadQueue, which accepts actions from any thread through executeInUpdate and runs
 * them when Update is called. The queue is static state shared by the tests, so the constructor
 * and Dispose reset it around each one. Apart from the null check, the tests queue actions that
 * append to a list, step the queue by hand and compare the list.
 */
namespace Quillet.Core.Tests;

public sealed class MainThreadQueueTests : IDisposable
{
    public MainThreadQueueTests() => MainThreadQueue.ResetForTests();

    public void Dispose() => MainThreadQueue.ResetForTests();

    [Fact]
    public void ActionsFromOtherThreadsRunInQueueOrderOnTheNextStep()
    {
        List<int> ran = [];
        Thread worker = new(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // The copy is needed because the lambdas would otherwise share the loop variable,
                // which is 100 by the time they run.
                int n = i;
                MainThreadQueue.executeInUpdate(() => ran.Add(n));
            }
        });
        worker.Start();
        // After Join all 100 actions are queued, so the empty list below shows that queuing alone
        // runs nothing.
        worker.Join();

        Assert.Empty(ran);
        MainThreadQueue.Update();
        Assert.Equal(Enumerable.Range(0, 100), ran);
        Assert.True(MainThreadQueue.IsIdle);
    }

    [Fact]
    public void AnActionQueuedFromTheBatchWaitsForTheNextStep()
    {
        List<string> ran = [];
        MainThreadQueue.executeInUpdate(() =>
        {
            ran.Add("first");
            // Waiting for the next step keeps an action that queues itself again from holding
            // Update in an endless loop.
            MainThreadQueue.executeInUpdate(() => ran.Add("second"));
        });

        MainThreadQueue.Update();
        Assert.Equal(["first"], ran);
        MainThreadQueue.Update();
        Assert.Equal(["first", "second"], ran);
    }

    [Fact]
    public void AFailingActionIsLoggedAndTheRestOfTheBatchStillRuns()
    {
        using GameStateScope scope = new();
        List<string> ran = [];
        MainThreadQueue.executeInUpdate(() => ran.Add("before"));
        MainThreadQueue.executeInUpdate(() => throw new InvalidOperationException("boom"));
        MainThreadQueue.executeInUpdate(() => ran.Add("after"));

        MainThreadQueue.Update();

        Assert.Equal(["before", "after"], ran);
        // The exception must not escape from Update; its message shows up in an Error line
        // instead.
        Assert.Contains(scope.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingActionIsRefused() =>
        Assert.Throws<ArgumentNullException>(() => MainThreadQueue.executeInUpdate(null!));
}
