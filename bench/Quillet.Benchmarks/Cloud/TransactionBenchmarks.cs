/*
 * Runs 1 or 16 concurrent writers that each add one to the same counter 50 times through CloudApp,
 * on a data folder created in Setup and deleted after the app is disposed.
 */
using BenchmarkDotNet.Attributes;
using Quillet.Cloud;

namespace Quillet.Benchmarks;

/// <summary>Transactions per second on one counter, through the embedded client API, with contending writers.</summary>
public class TransactionBenchmarks
{
    private const int PerWriter = 50;
    private string folder = "";
    private CloudApp? app;

    [Params(1, 16)]
    public int Writers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "quillet-bench-" + Guid.NewGuid().ToString("N"));
        app = CloudApp.Create(new CloudOptions { DataFolder = folder });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        app?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The reported time is per increment of one writer: with 16 writers, one invocation makes 800
    /// increments but is divided by 50.
    /// </summary>
    [Benchmark(OperationsPerInvoke = PerWriter)]
    public Task ContendedIncrements() => Task.WhenAll(Enumerable.Range(0, Writers).Select(async _ =>
    {
        DatabaseReference counter = app!.Database.GetReference("users/bench/stats/total_games");
        for (int i = 0; i < PerWriter; i++)
        {
            // Only a conflict leads to another try, so each round ends with exactly one successful
            // increment; other errors end the benchmark.
            while (true)
            {
                try
                {
                    await counter.RunTransaction(data =>
                    {
                        // A missing or non-long value counts as 0, so the first increment stores
                        // 1.
                        data.Value = (data.Value is long n ? n : 0) + 1;
                        return TransactionResult.Success(data);
                    });
                    break;
                }
                catch (CloudException e) when (e.Code == CloudErrorCode.Conflict)
                {
                }
            }
        }
    }));
}
