using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>
/// The search for good boards behind the new-game setup. The candidates are drawn on the main
/// thread, where the shared generator lives, and scored on a worker, so a menu animation running
/// meanwhile never waits for the solver (nor for the word list's first load). The list arrives
/// on the main thread, best first, and only while its host is alive (shown or not).
/// </summary>
public static class BoardSearch
{
    private const int CandidateMinWordLength = 3;

    // One solver over the shared letter tree serves every search; its per-thread state keeps workers apart.
    private static readonly Lazy<BoardSolver> WorkerSolver = new(() => new BoardSolver(BoardFactory.Instance.boardSolver.Trie));

    /// <summary>Starts a search hosted by <paramref name="host"/>; <paramref name="onEnd"/> gets the seeds, best first.</summary>
    public static void Start(Component host, BoardFactory.OnListGenerationDelegate onEnd)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(onEnd);
        var candidates = new List<VirtualBoard>(BoardFactory.BoardsToCheck);
        for (int i = 0; i < BoardFactory.BoardsToCheck; i++)
        {
            string seed = GlobalGameState.GenerateNewCompleteSeed();
            candidates.Add(new VirtualBoard(seed, false, VirtualBoard.BOARD_SIDE_COUNT_4X4, false));
        }

        // Handed over through the main-thread queue rather than a task of the host: the setup's
        // screen is still hidden while the box opens, and a hidden object runs no tasks.
        _ = Task.Run(() => Score(candidates)).ContinueWith(
            scoring => MainThreadQueue.executeInUpdate(() => Deliver(host, scoring, onEnd)),
            CancellationToken.None,
            TaskContinuationOptions.None,
            System.Threading.Tasks.TaskScheduler.Default);
    }

    /// <summary>The candidates' seeds ordered as the factory orders them: best first, the later of equals first.</summary>
    public static List<string> Score(IReadOnlyList<VirtualBoard> candidates)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        BoardSolver solver = WorkerSolver.Value;
        var boards = candidates.Select(b => new BoardFactory.BoardStruct(b.seed, solver.Score(b, CandidateMinWordLength))).ToList();
        return BoardFactory.SortSeeds(boards);
    }

    private static void Deliver(Component host, Task<List<string>> scoring, BoardFactory.OnListGenerationDelegate onEnd)
    {
        if (host.IsDestroyed)
        {
            return;
        }

        if (scoring.IsFaulted || scoring.IsCanceled)
        {
            Log.Error("The board search failed: " + (scoring.Exception?.GetBaseException().Message ?? "cancelled"));
            return;
        }

        onEnd(scoring.Result);
    }
}
