using System.Numerics;

namespace Quillet.Core;

/// <summary>An optional pair of numbers; an absent one means the default.</summary>
public sealed class Vec2
{
    public Vector2 v;

    public Vec2(Vector2 value) => v = value;

    public Vec2(float x, float y) => v = new Vector2(x, y);

    public float x => v.X;

    public float y => v.Y;
}
