namespace Quillet.Game;

/// <summary>The texts written onto the dice when a game ends: WELL, DONE and the score.</summary>
public static class EndBoardText
{
    private static readonly string[] FirstRow = ["W", "E", "L", "L"];
    private static readonly string[] SecondRow = ["D", "O", "N", "E"];

    /// <summary>
    /// A side by side grid [x, y]: WELL and DONE in the first two rows, blanks in the first four
    /// columns of rows 2 and 3, and the score's digits right-aligned in row 3 ending in the last
    /// column. A score with more digits than the board has columns carries its leading digits
    /// into row 2, right-aligned, so no digit is lost.
    /// </summary>
    public static string[,] Build(int score, int side)
    {
        if (side < 4)
        {
            throw new ArgumentOutOfRangeException(nameof(side), side, "Boards have at least four columns.");
        }

        var grid = new string[side, side];
        for (int x = 0; x < side; x++)
        {
            for (int y = 0; y < side; y++)
            {
                grid[x, y] = string.Empty;
            }
        }

        for (int x = 0; x < 4; x++)
        {
            grid[x, 0] = FirstRow[x];
            grid[x, 1] = SecondRow[x];
            grid[x, 2] = " ";
            grid[x, 3] = " ";
        }

        string digits = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int row = 3;
        int column = side - 1;
        for (int i = digits.Length - 1; i >= 0 && row >= 2; i--)
        {
            grid[column, row] = digits[i].ToString();
            column--;
            if (column < 0)
            {
                column = side - 1;
                row--;
            }
        }

        return grid;
    }
}
