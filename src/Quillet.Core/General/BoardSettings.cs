namespace Quillet.Core;

/// <summary>Board sizes, stored as their integers.</summary>
public static class BoardSettings
{
    public enum BoardSize
    {
        grid4x4 = 0,
        grid5x5 = 1,
        grid6x6 = 2,
    }

    /// <summary>Side count of a size: 1 gives 5, 2 gives 6, any other value 4.</summary>
    public static int GetSideCount(BoardSize size) => size switch
    {
        BoardSize.grid5x5 => VirtualBoard.BOARD_SIDE_COUNT_5X5,
        BoardSize.grid6x6 => VirtualBoard.BOARD_SIDE_COUNT_6X6,
        _ => VirtualBoard.BOARD_SIDE_COUNT_4X4,
    };

    /// <summary>The size with <paramref name="sideCount"/> sides; anything other than 5 or 6 is 4×4.</summary>
    public static BoardSize FromSideCount(int sideCount) => sideCount switch
    {
        VirtualBoard.BOARD_SIDE_COUNT_5X5 => BoardSize.grid5x5,
        VirtualBoard.BOARD_SIDE_COUNT_6X6 => BoardSize.grid6x6,
        _ => BoardSize.grid4x4,
    };
}
