using System.Numerics;

namespace Quillet.Engine;

/// <summary>A circle of <see cref="Radius"/> local units.</summary>
public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 50f;

    protected override bool ContainsLocal(Vector2 local) => local.LengthSquared() <= Radius * Radius;
}
