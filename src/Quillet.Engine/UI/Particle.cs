using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>One spark of a burst, in the burst's local units (y up).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Life;
    public float StartSize;
    public float Spin;
    public float Angle;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Progress => Life <= 0 ? 1f : Math.Clamp(Age / Life, 0f, 1f);
}
