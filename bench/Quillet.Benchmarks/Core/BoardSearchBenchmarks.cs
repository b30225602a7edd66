/*
 * Builds a solver from the packaged word list once, then times the factory's seed search by
 * stepping its coroutine to the end without the pauses a frame loop would put between steps.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Quillet.Core;

namespace Quillet.Benchmarks;

/// <summary>The 12-candidate board search of the new-game setup, all its frames run back to back.</summary>
[MemoryDiagnoser]
public class BoardSearchBenchmarks
{
    private BoardFactory factory = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.RemoveStandardErrorSink();
        using DataService ds = DataService.OpenFile(DataService.PackagedPath(DataService.DBNAME));
        factory = new BoardFactory(new BoardSolver(ds.GetWords().Select(w => w.text), 3));
    }

    [Benchmark]
    public int TwelveCandidates()
    {
        int count = 0;
        // The count stays 0 until the callback runs during the stepping below.
        IEnumerator task = factory.GenerateSortedSeeds(seeds => count = seeds.Count);
        while (task.MoveNext())
        {
        }

        return count;
    }
}
