using Quillet.Core;

namespace Quillet.Game;

/// <summary>
/// Random choices of looks only (which wood a tile is cut from). Kept apart from the shared board
/// generator, whose sequence every device must replay exactly.
/// </summary>
internal static class LookRandom
{
    private static readonly GameRandom Generator = new(Environment.TickCount);

    public static int Range(int min, int max) => Generator.Range(min, max);
}
