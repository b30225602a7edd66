/*
 * Measures how long one write takes to reach 1,000 subscriptions on one node. The callbacks share
 * the counter heard, and the one that brings it to target completes allHeard, which the benchmark
 * awaits.
 */
using BenchmarkDotNet.Attributes;
using Quillet.Cloud;

namespace Quillet.Benchmarks;

/// <summary>
/// One change heard by 1,000 listeners of the same node: the time from the write until the last listener
/// has its event (the store's events per second are 1,000 divided by that time).
/// </summary>
public class ListenerFanOutBenchmarks
{
    private const int Listeners = 1000;
    private StoreFolder? folder;
    private readonly List<StoreSubscription> subscriptions = [];
    private long heard;
    private long value;
    private TaskCompletionSource? allHeard;
    private long target;

    [GlobalSetup]
    public void Setup()
    {
        folder = new StoreFolder();
        string[] node = ["challenges", "261222", "261222-hot", "in_lobby", "host"];
        folder.Store.SetAsync(node, "start").Wait();
        for (int i = 0; i < Listeners; i++)
        {
            subscriptions.Add(folder.Store.Subscribe(node, QuerySpec.Plain, _ =>
            {
                if (Interlocked.Increment(ref heard) == Volatile.Read(ref target))
                {
                    allHeard?.TrySetResult();
                }
            }));
        }

        // Each subscription is expected to deliver a first event. Waiting for these keeps them out
        // of the first measured count.
        SpinWait.SpinUntil(() => Interlocked.Read(ref heard) >= Listeners, TimeSpan.FromSeconds(30));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        subscriptions.ForEach(s => s.Dispose());
        folder?.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Listeners)]
    public async Task OneWriteHeardByAll()
    {
        allHeard = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The target is set before the write, so no callback can pass it unseen: with 1,000 events
        // heard it becomes 2,000. The written text differs each time, so each write is a real
        // change.
        Volatile.Write(ref target, Interlocked.Read(ref heard) + Listeners);
        await folder!.Store.SetAsync(["challenges", "261222", "261222-hot", "in_lobby", "host"], "t" + Interlocked.Increment(ref value));
        await allHeard.Task;
    }
}
