/*
 * Times two reads from a SQLite-backed store: a single number and a limited, ordered query. Setup
 * fills 1,000 leaderboard entries and 1,000 player counters and waits for the writes, so the
 * benchmarks run on settled data.
 */
using BenchmarkDotNet.Attributes;
using Quillet.Cloud;

namespace Quillet.Benchmarks;

/// <summary>Reads: one leaf, and a leaderboard query (order by child, last 8 of 1,000 entries).</summary>
[MemoryDiagnoser]
public class TreeStoreReadBenchmarks
{
    private static readonly string[] Leaf = ["users", "player500", "stats", "total_games"];
    private static readonly string[] Board = ["leaderboard", "daily_scores", "2026_12_22"];
    private static readonly QuerySpec TopEight = new(QueryOrder.Child, "score", 8);
    private StoreFolder? folder;

    [GlobalSetup]
    public void Setup()
    {
        folder = new StoreFolder();
        // 7919 shares no factor with 1000, so the 1,000 scores are 0 to 999, each once and out of
        // order: player1 gets 919 and player2 gets 838. The query therefore has no ties to break.
        Task[] writes = Enumerable.Range(0, 1000).Select(i => folder.Store.SetAsync(
            ["leaderboard", "daily_scores", "2026_12_22", "player" + i],
            TreeValue.Normalize(new Dictionary<string, object> { ["name"] = "P" + i, ["score"] = (i * 7919) % 1000, ["word_count"] = i % 40 }))).ToArray();
        Task.WaitAll(writes);
        Task.WaitAll(Enumerable.Range(0, 1000).Select(i => folder.Store.SetAsync(["users", "player" + i, "stats", "total_games"], (long)i)).ToArray());
    }

    [GlobalCleanup]
    public void Cleanup() => folder?.Dispose();

    [Benchmark]
    public object? ReadLeaf() => folder!.Store.Read(Leaf);

    [Benchmark]
    public object? LeaderboardTopEight() => folder!.Store.Read(Board, TopEight);
}
