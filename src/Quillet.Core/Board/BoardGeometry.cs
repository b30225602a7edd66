namespace Quillet.Core;

/// <summary>Neighbour rules shared by every board implementation.</summary>
public static class BoardGeometry
{
    /// <summary>Cells from column x−1 to x+1 (outer) and row y−1 to y+1 (inner), clamped, the cell itself included.</summary>
    public static List<ILetter> GetNeighbours(ILetter[,] grid, int sideCount, ILetter letter)
    {
        ArgumentNullException.ThrowIfNull(letter);
        int x = letter.GetX();
        int y = letter.GetY();
        var result = new List<ILetter>(9);
        for (int i = Math.Max(0, x - 1); i <= Math.Min(sideCount - 1, x + 1); i++)
        {
            for (int j = Math.Max(0, y - 1); j <= Math.Min(sideCount - 1, y + 1); j++)
            {
                result.Add(grid[i, j]);
            }
        }

        return result;
    }

    /// <summary>False for the same cell; otherwise whether b is among a's neighbours.</summary>
    public static bool IsNeighbour(ILetter[,] grid, int sideCount, ILetter a, ILetter b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ReferenceEquals(a, b) || (a.GetX() == b.GetX() && a.GetY() == b.GetY()))
        {
            return false;
        }

        return GetNeighbours(grid, sideCount, a).Contains(b);
    }
}
