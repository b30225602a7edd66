using System.Numerics;

namespace Quillet.Engine;

/// <summary>A shape on an object that the pointer hit test finds (the board's dice carry one).</summary>
public abstract class Collider : Component
{
    /// <summary>Offset of the shape's centre from the pivot, in local units.</summary>
    public Vector2 Center { get; set; }

    /// <summary>Whether a world point on the object's plane lies inside the shape.</summary>
    public bool ContainsWorldPoint(Vector2 world) =>
        Geometry.WorldToLocalPlane(Transform.LocalToWorld, world, out Vector2 local) && ContainsLocal(local - Center);

    /// <summary>Whether a point relative to <see cref="Center"/> lies inside the shape.</summary>
    protected abstract bool ContainsLocal(Vector2 local);
}
