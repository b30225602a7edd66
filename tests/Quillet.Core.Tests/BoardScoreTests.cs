/*
 * Checks that BoardSolver.Score, which returns a total without a word list, gives the same number
 * as a full solve. Two tests compare it with ReferenceSolver on seeded and hand-written boards.
 * The other two compare it with BoardSolver.Solve, once under a flood of paths and once under
 * parallel calls on the fixture's shared solver.
 */
using System.Globalization;
using Quillet.Core;

namespace Quillet.Core.Tests;

/// <summary>The score-only search against the literal solve, where its level-by-level walk could drift.</summary>
public class BoardScoreTests : IClassFixture<WordListFixture>
{
    private readonly WordListFixture list;

    public BoardScoreTests(WordListFixture list) => this.list = list;

    [Theory]
    [InlineData(4, false, 1)]
    [InlineData(4, true, 2)]
    [InlineData(5, true, 1)]
    [InlineData(6, false, 2)]
    public void Short_minimums_count_the_same_paths_as_the_literal_solve(int side, bool multipliers, int minLength)
    {
        // One- and two-letter words (and a lone "q" word) only count under a minimum below three.
        List<string> words = [.. list.Words, "a", "i", "o", "at", "it", "on", "qi", "qua"];
        // Both solvers get a minimum of 1, or the short words would be dropped while building and
        // the low minLength cases would compare nothing new.
        var solver = new BoardSolver(words, 1);
        var reference = new ReferenceSolver(words, 1);
        // The seed depends on the row, for example 401 for side 4 and minimum 1, so a failing
        // board comes back on the next run.
        var random = new GameRandom((side * 100) + minLength);
        for (int i = 0; i < 6; i++)
        {
            string seed = random.Range(0, 99999999).ToString("00000000", CultureInfo.InvariantCulture);
            var board = new VirtualBoard(seed, multipliers, side, false);

            Assert.Equal(reference.Solve(board, minLength).Score, solver.Score(board, minLength));
        }
    }

    /// <summary>
    /// Board size follows from the face count, with "qu" taking one cell: "quitesralo" has ten
    /// characters but nine faces, a 3x3 board, and "tean" makes a 2x2 one.
    /// </summary>
    [Theory]
    [InlineData("tean", false)]
    [InlineData("seatrnoil", false)]
    [InlineData("quitesralo", false)]
    [InlineData("quaeintsrolpdgmex", false)]
    [InlineData("stranelicodepumg", false)]
    [InlineData("stranelicodepumg", true)]
    [InlineData("quaeintsrolpdgmex", true)]
    public void Small_boards_with_and_without_qu_and_multipliers_score_as_the_literal_solve(string letters, bool multipliers)
    {
        List<string> words = [.. list.Words, "a", "at", "qi", "qua"];
        var solver = new BoardSolver(words, 1);
        var reference = new ReferenceSolver(words, 1);
        VirtualBoard board = VirtualBoard.FromFaces(VirtualBoard.ParseFaces(letters), multipliers, 7);
        for (int minLength = 1; minLength <= 4; minLength++)
        {
            Assert.Equal(reference.Solve(board, minLength).Score, solver.Score(board, minLength));
        }
    }

    [Fact]
    public void A_board_with_very_many_paths_scores_as_the_full_solve_does()
    {
        // Every cell an E: hundreds of thousands of paths, far more than one level's first buffer holds.
        var solver = new BoardSolver(["eee", "eeee", "eeeee", "eeeeee", "eeeeeee"], 3);
        var board = VirtualBoard.FromFaces(VirtualBoard.ParseFaces(new string('e', 16)));

        BoardSolverResults full = solver.Solve(board, 3);

        Assert.Equal(5, full.foundWords.Count);
        Assert.Equal(full.score, solver.Score(board, 3));
    }

    [Fact]
    public void Scoring_from_many_threads_at_once_gives_each_board_its_own_score()
    {
        var random = new GameRandom(4242);
        // ToArray builds the boards here, on one thread, because the generator behind them carries
        // state from draw to draw.
        VirtualBoard[] boards = Enumerable.Range(0, 48)
            .Select(_ => new VirtualBoard(random.Range(0, 99999999).ToString("00000000", CultureInfo.InvariantCulture), true, 5, false))
            .ToArray();
        int[] expected = boards.Select(b => list.Solver.Solve(b, 3).score).ToArray();

        var actual = new int[boards.Length];
        // Each iteration writes only its own slot, so the solver is the only thing the threads
        // contend over.
        Parallel.For(0, boards.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => actual[i] = list.Solver.Score(boards[i], 3));

        Assert.Equal(expected, actual);
    }
}
