namespace Quillet.Engine;

/// <summary>Yielded by a task: resume once this many unscaled seconds have passed.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
