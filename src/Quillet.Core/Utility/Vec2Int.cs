namespace Quillet.Core;

/// <summary>An optional pair of integers; an absent one means the default.</summary>
public sealed class Vec2Int
{
    public (int x, int y) v;

    public Vec2Int(int x, int y) => v = (x, y);

    public int x => v.x;

    public int y => v.y;
}
