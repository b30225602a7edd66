namespace Quillet.Game.Tests;

public class KeyboardPathFinderTests
{
    // Rows as they appear on screen (y from the top); the finder takes [x, y].
    private static readonly string[] Rows =
    [
        "A B C D",
        "B Qu E X",
        "T I N A",
        "S O R T",
    ];

    private static string[,] Grid()
    {
        var grid = new string[4, 4];
        for (int y = 0; y < 4; y++)
        {
            string[] faces = Rows[y].Split(' ');
            for (int x = 0; x < 4; x++)
            {
                grid[x, y] = faces[x];
            }
        }

        return grid;
    }

    [Theory]
    // Two B's touch the A at 0,0: columns are searched before rows, so 0,1 wins over 1,0.
    [InlineData("ab", "0,0 0,1")]
    // "Qu" is one die spelling two letters.
    [InlineData("quit", "1,1 1,2 0,2")]
    [InlineData("QUIT", "1,1 1,2 0,2")]
    [InlineData("sort", "0,3 1,3 2,3 3,3")]
    // The first start cell in column-major order is used: the A at 3,2 comes after none, the A at 0,0 is first.
    [InlineData("a", "0,0")]
    public void FindsTheFirstPathInSolverOrder(string word, string expected)
    {
        List<(int X, int Y)>? path = KeyboardPathFinder.FindPath(Grid(), word);

        Assert.NotNull(path);
        Assert.Equal(expected, string.Join(' ', path!.Select(c => $"{c.X},{c.Y}")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("ac")] // A and C are not adjacent
    [InlineData("nan")] // a single N: the path would need it twice
    [InlineData("q")] // a Qu die never spells a lone q
    [InlineData("zebra")]
    public void RejectsWordsWithoutAPath(string word)
    {
        Assert.Null(KeyboardPathFinder.FindPath(Grid(), word));
    }

    [Fact]
    public void BacktracksOutOfADeadEnd()
    {
        // From the T at 0,2 the first neighbour tried for "tin" is the I at 1,2; "tinas" needs
        // A then S, and only the A at 3,2 follows the N; no S touches it, so the search must fail
        // cleanly rather than return a partial path.
        Assert.Null(KeyboardPathFinder.FindPath(Grid(), "tinas"));
        Assert.Equal(4, KeyboardPathFinder.FindPath(Grid(), "tina")!.Count);
    }
}
