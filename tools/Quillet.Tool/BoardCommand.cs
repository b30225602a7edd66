/*
 * Builds a board from the shared board options and prints it as text; Render takes a finished
 * board, so it can be used without parsing arguments.
 */
using System.Globalization;
using System.Text;
using Quillet.Core;

namespace Quillet.Tool;

/// <summary>"board": the faces, one line per row from the top; "*M" marks a multiplier of 2 or more.</summary>
public static class BoardCommand
{
    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        ToolOptions options = ToolOptions.Parse(args, BoardOptions.ValueOptions, BoardOptions.Flags);
        output.Write(Render(BoardOptions.Build(options)));
        return 0;
    }

    /// <summary>
    /// Cells are separated by one space and rows end in "\n" on every platform, so output compares
    /// equal across machines. A cell whose letter reads "t" with multiplier 3 becomes "t*3"; with
    /// multiplier 1 it stays "t".
    /// </summary>
    public static string Render(IBoard board)
    {
        var text = new StringBuilder();
        int side = board.GetSideCount();
        ILetter[,] grid = board.GetGrid();
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                if (x > 0)
                {
                    text.Append(' ');
                }

                // The grid is indexed column first, so swapping the indices would print the board
                // transposed.
                ILetter cell = grid[x, y];
                text.Append(cell.GetLetter());
                if (cell.GetMultiplier() >= 2)
                {
                    text.Append('*').Append(cell.GetMultiplier().ToString(CultureInfo.InvariantCulture));
                }
            }

            text.Append('\n');
        }

        return text.ToString();
    }
}
