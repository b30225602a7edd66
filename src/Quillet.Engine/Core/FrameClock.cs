/*
 * Advances once per frame through BeginFrame, which keeps a scaled and an unscaled count of
 * seconds side by side.
 */
namespace Quillet.Engine;

/// <summary>The timing state of one host; read it through <see cref="Time"/>.</summary>
public sealed class FrameClock
{
    private float timeScale = 1f;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    public float TimeScale
    {
        get => timeScale;
        // Zero is allowed and holds Time still while UnscaledTime runs on; NaN fails the
        // comparison and throws too.
        set => timeScale = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The time scale cannot be negative.");
    }

    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    internal void BeginFrame(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        // The scale is read only here, so a change made mid-frame takes effect next frame.
        DeltaTime = unscaledDelta * timeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}
