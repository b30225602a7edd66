/*
 * Measures writes that are awaited one by one within a writer while 1, 100 or 1,000 writers run
 * side by side, each on its own path.
 */
using BenchmarkDotNet.Attributes;

namespace Quillet.Benchmarks;

/// <summary>Durable writes per second: many writers, each awaiting its own acknowledgement (group commit).</summary>
[MemoryDiagnoser]
public class TreeStoreWriteBenchmarks
{
    private const int WritesPerWriter = 200;
    private StoreFolder? folder;
    private string[][] paths = [];
    private long value;

    [Params(1, 100, 1000)]
    public int Writers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = new StoreFolder();
        paths = Enumerable.Range(0, Writers).Select(w => new[] { "guests", "player" + w, "stats", "total_games" }).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => folder?.Dispose();

    /// <summary>
    /// Time is divided by one writer's 200 writes, not by the total, which is 200,000 with 1,000
    /// writers. The shared counter makes each written value new.
    /// </summary>
    [Benchmark(OperationsPerInvoke = WritesPerWriter)]
    public Task AcknowledgedWrites() => Task.WhenAll(paths.Select(async path =>
    {
        for (int i = 0; i < WritesPerWriter; i++)
        {
            await folder!.Store.SetAsync(path, Interlocked.Increment(ref value));
        }
    }));
}
