using BenchmarkDotNet.Attributes;
using Quillet.Core;

namespace Quillet.Benchmarks;

/// <summary>Building the letter tree: from the words.db file, and from words already in memory.</summary>
[MemoryDiagnoser]
public class TrieBenchmarks
{
    private List<string> words = [];

    [GlobalSetup]
    public void Setup()
    {
        Log.RemoveStandardErrorSink();
        using DataService ds = DataService.OpenFile(DataService.PackagedPath(DataService.DBNAME));
        words = ds.GetWords().Select(w => w.text).ToList();

        // What the tree keeps once built (the builder's scratch is garbage by then).
        WordTrie trie = WordTrie.Build(words, 3);
        Console.WriteLine($"// Trie: {trie.WordCount} words, {trie.NodeCount} tree nodes, {trie.SharedCount} merged entries, {trie.MemoryBytes} bytes of node arrays, {trie.NodeCount * sizeof(int)} bytes of per-thread found marks");
    }

    [Benchmark]
    public WordTrie BuildFromWordsDb()
    {
        using DataService ds = DataService.OpenFile(DataService.PackagedPath(DataService.DBNAME));
        return WordTrie.BuildPacked(ds.GetPackedWords(), 3);
    }

    [Benchmark]
    public WordTrie BuildFromMemory() => WordTrie.Build(words, 3);
}
