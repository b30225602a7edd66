using Quillet.Engine;

namespace Quillet.Game;

/// <summary>Hosts the task of a wait made by <see cref="Wait.ForSeconds(float, Action?)"/>.</summary>
public sealed class WaitHost : Component
{
}
