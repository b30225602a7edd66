using Quillet.Core;

namespace Quillet.Game;

/// <summary>
/// Finds the dice that spell a typed word, searching in the same order as the board solver
/// (start cells column by column, neighbours columns outer and rows inner), so a typed word
/// gets the path, and therefore the score, that the solver would report first.
/// </summary>
public static class KeyboardPathFinder
{
    /// <summary>
    /// The cells [x, y] of the first path spelling <paramref name="word"/> on a grid of face texts
    /// indexed [x, y], or null when the board holds no such path. A "Qu" face spells "qu".
    /// </summary>
    public static List<(int X, int Y)>? FindPath(string[,] faces, string word)
    {
        ArgumentNullException.ThrowIfNull(faces);
        if (string.IsNullOrEmpty(word))
        {
            return null;
        }

        int side = faces.GetLength(0);
        string target = word.ToLowerInvariant();
        string[,] lower = new string[side, side];
        for (int x = 0; x < side; x++)
        {
            for (int y = 0; y < side; y++)
            {
                lower[x, y] = (faces[x, y] ?? string.Empty).ToLowerInvariant();
            }
        }

        var path = new List<(int X, int Y)>();
        // One bit per cell is enough: boards are at most 6 x 6.
        for (int x = 0; x < side; x++)
        {
            for (int y = 0; y < side; y++)
            {
                if (Search(lower, side, target, 0, x, y, 0UL, path))
                {
                    return path;
                }
            }
        }

        return null;
    }

    /// <summary>The dice of the first path spelling <paramref name="word"/> on <paramref name="board"/>, or null.</summary>
    public static List<ILetter>? FindPath(IBoard board, string word)
    {
        ArgumentNullException.ThrowIfNull(board);
        ILetter[,] grid = board.GetGrid();
        int side = board.GetSideCount();
        var faces = new string[side, side];
        for (int x = 0; x < side; x++)
        {
            for (int y = 0; y < side; y++)
            {
                faces[x, y] = grid[x, y]?.GetLetter() ?? string.Empty;
            }
        }

        List<(int X, int Y)>? cells = FindPath(faces, word);
        return cells?.Select(c => grid[c.X, c.Y]).ToList();
    }

    private static bool Search(string[,] faces, int side, string word, int offset, int x, int y, ulong used, List<(int X, int Y)> path)
    {
        ulong bit = 1UL << ((x * side) + y);
        if ((used & bit) != 0)
        {
            return false;
        }

        string face = faces[x, y];
        if (face.Length == 0 || offset + face.Length > word.Length || string.CompareOrdinal(word, offset, face, 0, face.Length) != 0)
        {
            return false;
        }

        path.Add((x, y));
        int next = offset + face.Length;
        if (next == word.Length)
        {
            return true;
        }

        used |= bit;
        for (int nx = Math.Max(0, x - 1); nx <= Math.Min(side - 1, x + 1); nx++)
        {
            for (int ny = Math.Max(0, y - 1); ny <= Math.Min(side - 1, y + 1); ny++)
            {
                if (Search(faces, side, word, next, nx, ny, used, path))
                {
                    return true;
                }
            }
        }

        path.RemoveAt(path.Count - 1);
        return false;
    }
}
