using System.Collections;

namespace Quillet.Core;

/// <summary>
/// Chooses good boards: makes candidate seed codes, solves each candidate's 4×4 board (new dice,
/// no multipliers, minimum 3) and ranks them by score. Holds the process-wide solver, built from
/// the word list on first use.
/// </summary>
public sealed class BoardFactory
{
    public const int BoardsToCheck = 12;

    /// <summary>Candidates checked by the immediate single-seed search.</summary>
    public const int ImmediateBoardsToCheck = 20;

    private const int CandidateMinWordLength = 3;

    private static readonly Lazy<BoardFactory> instance = new(() => new BoardFactory(new BoardSolver(CandidateMinWordLength)));
    private static readonly Lazy<Task<BoardFactory>> building = new(() => Task.Run(() => instance.Value));

    public BoardSolver boardSolver;

    public BoardFactory(BoardSolver solver)
    {
        ArgumentNullException.ThrowIfNull(solver);
        boardSolver = solver;
    }

    public delegate void OnGenerationDelegate(string seed);

    public delegate void OnListGenerationDelegate(List<string> sortedSeeds);

    /// <summary>The process-wide factory; the first touch reads the whole word list (see <see cref="WarmUpAsync"/>).</summary>
    public static BoardFactory Instance => instance.Value;

    /// <summary>True once the word list is read and the factory can search at once.</summary>
    public static bool IsReady => instance.IsValueCreated;

    /// <summary>Starts reading the word list on a worker, once per run; the game calls it at start.</summary>
    public static Task<BoardFactory> WarmUpAsync() => building.Value;

    /// <summary>
    /// The list search for the game thread: waits for the word list as a per-frame task of
    /// <paramref name="host"/> (never blocking a frame), then runs <see cref="GenerateSortedSeeds"/>.
    /// </summary>
    public static void SearchWhenReady(IFrameTaskHost host, OnListGenerationDelegate onEnd)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(onEnd);
        host.StartTask(WaitThenSearch(onEnd));
    }

    private static IEnumerator WaitThenSearch(OnListGenerationDelegate onEnd)
    {
        Task<BoardFactory> ready = WarmUpAsync();
        while (!ready.IsCompleted)
        {
            yield return null;
        }

        if (!ready.IsCompletedSuccessfully)
        {
            // Reading the word list failed on the worker; the message reaches the log and the caller's task ends here.
            Log.Error("The word list could not be read: " + ready.Exception?.GetBaseException().Message);
            yield break;
        }

        IEnumerator search = ready.Result.GenerateSortedSeeds(onEnd);
        while (search.MoveNext())
        {
            yield return search.Current;
        }
    }

    /// <summary>Runs the list search as a per-frame task of <paramref name="host"/>; ends with the host.</summary>
    public void GetNewGoodBoardSeedAsync(IFrameTaskHost host, OnListGenerationDelegate onEnd)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(onEnd);
        host.StartTask(GenerateSortedSeeds(onEnd));
    }

    /// <summary>Runs the single-seed search as a per-frame task of <paramref name="host"/>.</summary>
    public void GetNewGoodBoardSeedAsync(IFrameTaskHost host, OnGenerationDelegate onEnd)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(onEnd);
        host.StartTask(GenerateBestSeed(onEnd));
    }

    /// <summary>
    /// The list search as a task, one step per frame: candidate 0, then pairs 1–2 … 9–10, then 11,
    /// so seven frames in all; then <paramref name="onEnd"/> gets the 12 seeds, best first, the
    /// later candidate first among equal scores.
    /// </summary>
    public IEnumerator GenerateSortedSeeds(OnListGenerationDelegate onEnd)
    {
        ArgumentNullException.ThrowIfNull(onEnd);
        var boards = new List<BoardStruct>(BoardsToCheck);
        for (int i = 0; i < BoardsToCheck; i++)
        {
            boards.Add(MakeCandidate());
            if (i % 2 == 0)
            {
                yield return null;
            }
        }

        onEnd(SortSeeds(boards));
    }

    /// <summary>The single-seed search as a task: 12 candidates over seven frames, then the best seed.</summary>
    public IEnumerator GenerateBestSeed(OnGenerationDelegate onEnd)
    {
        ArgumentNullException.ThrowIfNull(onEnd);
        BoardStruct best = default;
        for (int i = 0; i < BoardsToCheck; i++)
        {
            BoardStruct candidate = MakeCandidate();
            if (i == 0 || candidate.score >= best.score)
            {
                best = candidate;
            }

            if (i % 2 == 0)
            {
                yield return null;
            }
        }

        onEnd(best.seed);
    }

    /// <summary>The seed of the best of 20 candidates, found at once; a later candidate wins a tie.</summary>
    public string GetNewGoodBoardSeed()
    {
        BoardStruct best = default;
        for (int i = 0; i < ImmediateBoardsToCheck; i++)
        {
            BoardStruct candidate = MakeCandidate();
            if (i == 0 || candidate.score >= best.score)
            {
                best = candidate;
            }
        }

        return best.seed;
    }

    /// <summary>Orders candidates by score, highest first; among equal scores the later candidate comes first.</summary>
    public static List<string> SortSeeds(IReadOnlyList<BoardStruct> boards)
    {
        // A stable ascending sort then a reversal, so ties come out latest first.
        List<BoardStruct> sorted = [.. boards.OrderBy(b => b.score)];
        sorted.Reverse();
        return sorted.Select(b => b.seed).ToList();
    }

    /// <summary>A new complete seed code and the score of its 4×4 candidate board.</summary>
    public BoardStruct MakeCandidate()
    {
        string seed = GlobalGameState.GenerateNewCompleteSeed();
        var board = new VirtualBoard(seed, false, VirtualBoard.BOARD_SIDE_COUNT_4X4, false);
        return new BoardStruct(seed, boardSolver.Score(board, CandidateMinWordLength));
    }

    /// <summary>A candidate seed and its score.</summary>
    public readonly record struct BoardStruct(string seed, int score);
}
