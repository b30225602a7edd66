using System.Numerics;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>Turns its object slowly about the view axis (gallery demo).</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond { get; set; } = 45f;

    public override void Update() => Transform.Rotate(Vector3.UnitZ, DegreesPerSecond * Host.Clock.DeltaTime);
}
