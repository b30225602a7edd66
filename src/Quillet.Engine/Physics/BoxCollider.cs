using System.Numerics;

namespace Quillet.Engine;

/// <summary>A rectangle; its size defaults to the object's rectangle.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Width and height in local units; null uses the object's rectangle size.</summary>
    public Vector2? Size { get; set; }

    protected override bool ContainsLocal(Vector2 local)
    {
        Vector2 size = Size ?? Transform.Size;
        return MathF.Abs(local.X) <= size.X / 2f && MathF.Abs(local.Y) <= size.Y / 2f;
    }
}
