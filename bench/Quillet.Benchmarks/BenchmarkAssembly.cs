namespace Quillet.Benchmarks;

/// <summary>Anchor type for the benchmark switcher.</summary>
public static class BenchmarkAssembly
{
}
