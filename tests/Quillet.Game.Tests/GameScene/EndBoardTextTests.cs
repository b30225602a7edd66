/*
 * Checks the letter grid that EndBoardText.Build makes from a score and a board side: the words in
 * the top two rows, the score below them.
 */
namespace Quillet.Game.Tests;

public class EndBoardTextTests
{
    // Each row written left to right, cells separated by '|'.
    public static TheoryData<int, int, string[]> Boards => new()
    {
        { 123, 4, ["W|E|L|L", "D|O|N|E", " | | | ", " |1|2|3"] },
        { 123, 6, ["W|E|L|L||", "D|O|N|E||", " | | | ||", " | | |1|2|3", "|||||", "|||||"] },
        { 0, 5, ["W|E|L|L|", "D|O|N|E|", " | | | |", " | | | |0", "||||"] },
        { 12345, 4, ["W|E|L|L", "D|O|N|E", " | | |1", "2|3|4|5"] },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void WritesWellDoneAndTheScoreRightAligned(int score, int side, string[] rows)
    {
        string[,] grid = EndBoardText.Build(score, side);

        Assert.Equal(side, grid.GetLength(0));
        Assert.Equal(side, grid.GetLength(1));
        for (int y = 0; y < side; y++)
        {
            // The grid is indexed [x, y], so a row is read by fixing y. The score ends at the
            // right edge of the fourth row and spills upwards: 12345 on side 4 puts 2345 there and
            // 1 at the end of the row above.
            Assert.Equal(rows[y], string.Join('|', Enumerable.Range(0, side).Select(x => grid[x, y])));
        }
    }
}
