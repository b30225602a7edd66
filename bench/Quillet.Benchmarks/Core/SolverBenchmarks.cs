using System.Globalization;
using BenchmarkDotNet.Attributes;
using Quillet.Core;

namespace Quillet.Benchmarks;

/// <summary>Solving random 4×4 boards (new dice, no multipliers, minimum 3) on one thread.</summary>
[MemoryDiagnoser]
public class SolverBenchmarks
{
    private const int Boards = 1024;

    private BoardSolver solver = null!;
    private VirtualBoard[] boards = [];

    [GlobalSetup]
    public void Setup()
    {
        Log.RemoveStandardErrorSink();
        using DataService ds = DataService.OpenFile(DataService.PackagedPath(DataService.DBNAME));
        solver = new BoardSolver(ds.GetWords().Select(w => w.text), 3);
        var random = new GameRandom(20251222);
        boards = new VirtualBoard[Boards];
        for (int i = 0; i < Boards; i++)
        {
            string seed = random.Range(0, 99999999).ToString("00000000", CultureInfo.InvariantCulture);
            boards[i] = new VirtualBoard(seed, false, 4, false);
        }
    }

    /// <summary>Score only, as the board search ranks candidates: one operation is one board.</summary>
    [Benchmark(OperationsPerInvoke = Boards)]
    public int ScoreRandom4x4()
    {
        int total = 0;
        foreach (VirtualBoard board in boards)
        {
            total += solver.Score(board, 3);
        }

        return total;
    }

    /// <summary>The full solve with every word listed, as the results screen uses it.</summary>
    [Benchmark(OperationsPerInvoke = Boards)]
    public int SolveRandom4x4()
    {
        int total = 0;
        foreach (VirtualBoard board in boards)
        {
            total += solver.Solve(board, 3).foundWords.Count;
        }

        return total;
    }
}
