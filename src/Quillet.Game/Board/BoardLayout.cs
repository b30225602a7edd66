namespace Quillet.Game;

/// <summary>Where the dice of an n by n board sit, in the board's local units.</summary>
public static class BoardLayout
{
    /// <summary>Board width in local units.</summary>
    public const float DEFAULT_BOARD_SIZE = 1340f;

    /// <summary>Distance between the centres of neighbouring dice. Larger boards spread 3 % wider.</summary>
    public static float CellPitch(int sideCount) => sideCount switch
    {
        4 => DEFAULT_BOARD_SIZE / 4f,
        5 => DEFAULT_BOARD_SIZE / 5f * 1.03f,
        6 => DEFAULT_BOARD_SIZE / 6f * 1.03f,
        _ => throw new ArgumentOutOfRangeException(nameof(sideCount), sideCount, "Boards are 4, 5 or 6 dice wide."),
    };

    /// <summary>The scale of one die.</summary>
    public static float DieScale(int sideCount) => sideCount switch
    {
        4 => 1.25f,
        5 => 1.025f,
        6 => 0.85f,
        _ => throw new ArgumentOutOfRangeException(nameof(sideCount), sideCount, "Boards are 4, 5 or 6 dice wide."),
    };

    /// <summary>Centre of the die at column x, row y (row 0 at the top, y up).</summary>
    public static (float X, float Y) DieCentre(int x, int y, int sideCount)
    {
        float d = CellPitch(sideCount);
        return ((d * x) - (d * sideCount / 2f) + (d / 2f), (d * sideCount / 2f) - (d * y) - (d / 2f));
    }
}
