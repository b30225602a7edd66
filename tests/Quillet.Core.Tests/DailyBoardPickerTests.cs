/*
 * Tests how the daily board is picked: a fixed number of candidate boards is drawn, each is
 * solved, and the highest score wins. It also checks that a day's candidates depend only on the
 * day, and which days an operator's range covers.
 */
namespace Quillet.Core.Tests;

public sealed class DailyBoardPickerTests
{
    private static readonly BoardSolver Solver = new(["ate", "tea", "eat", "rat", "tar", "art", "star", "rats", "tears", "rates", "stare", "note", "tone", "stone"], 3);

    [Fact]
    public void KeepsTheRichestCandidateAndTheLaterOneOnATie()
    {
        var generator = new GameRandom(0);
        // Multiplying by 7919 spreads the seeds out (00000000, 00007919, 00015838), and the boards
        // are built up front so the pick can be compared by reference.
        List<VirtualBoard> boards = [.. Enumerable.Range(0, DailyBoardPicker.CandidateCount).Select(i => DailyBoardPicker.Candidate((i * 7919).ToString("00000000", System.Globalization.CultureInfo.InvariantCulture), generator))];
        int[] scores = [.. boards.Select(b => Solver.Solve(b, DailyBoardPicker.MinWordLength).score)];
        int best = scores.Max();
        // On a tie the later board must win: scores 2, 5, 5 would give index 2.
        int lastBest = Array.LastIndexOf(scores, best);

        int next = 0;
        DailyBoardPicker.Pick pick = DailyBoardPicker.Choose(Solver, () => boards[next++]);
        Assert.Equal(DailyBoardPicker.CandidateCount, next);
        Assert.Equal(best, pick.Score);
        Assert.Same(boards[lastBest], pick.Board);
    }

    [Fact]
    public void ADaysCandidatesAreTheSameEverywhereAndLeaveTheSharedGeneratorAlone()
    {
        GameRandom.Shared.Reseed(5);
        // This is what the shared generator yields first after Reseed(5), so a draw or reseed made
        // while choosing would break the last comparison.
        uint expected = new GameRandom(5).NextUInt();
        DailyBoardPicker.Pick first = DailyBoardPicker.Choose(Solver, DailyBoardPicker.SeededCandidates("2027_03_14", null));
        DailyBoardPicker.Pick again = DailyBoardPicker.Choose(Solver, DailyBoardPicker.SeededCandidates("2027_03_14", null));
        Assert.Equal(first.Seed, again.Seed);
        Assert.Equal(expected, GameRandom.Shared.NextUInt());

        // A seed's board from the day's own generator is the board every player rebuilds from the seed.
        Assert.Equal(new VirtualBoard(first.Seed, false, 4, false).ToString(), first.Board.ToString());
    }

    /// <summary>
    /// The range includes the day after end, so 0 to 3 gives five offsets. An end of 0 gives just
    /// offset 0 whatever the start, and a start beyond end + 1 gives none.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { 0 })]
    [InlineData(5, 0, new[] { 0 })]
    [InlineData(0, 3, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(2, 2, new[] { 2, 3 })]
    [InlineData(3, 1, new int[0])]
    public void TheOperatorsRangeRunsFromStartToTheDayAfterEnd(int start, int end, int[] expected) =>
        Assert.Equal(expected, DailyBoardPicker.OperatorDayOffsets(start, end));
}
