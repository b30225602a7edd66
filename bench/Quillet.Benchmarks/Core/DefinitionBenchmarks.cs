using BenchmarkDotNet.Attributes;
using Quillet.Core;

namespace Quillet.Benchmarks;

/// <summary>Looking a word's glosses up in words.db: a plain entry, an irregular form, a suffix rule and a miss.</summary>
[MemoryDiagnoser]
public class DefinitionBenchmarks
{
    private DataService? ds;

    [Params("quiet", "ran", "boxes", "xyzzyq")]
    public string Word { get; set; } = "quiet";

    [GlobalSetup]
    public void Setup()
    {
        Log.RemoveStandardErrorSink();
        ds = DataService.OpenFile(DataService.PackagedPath(DataService.DBNAME));
        ds.Define("warm");
    }

    [GlobalCleanup]
    public void Cleanup() => ds?.Dispose();

    [Benchmark]
    public int Define() => ds!.Define(Word).Count;
}
