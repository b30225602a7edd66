namespace Quillet.Engine;

/// <summary>Frame timing of the host running on this thread.</summary>
public static class Time
{
    /// <summary>Scaled seconds of the current frame (what tasks, waits and tweens count).</summary>
    public static float DeltaTime => GameHost.Current.Clock.DeltaTime;

    /// <summary>Seconds of the current frame before the time scale.</summary>
    public static float UnscaledDeltaTime => GameHost.Current.Clock.UnscaledDeltaTime;

    /// <summary>The fixed step (0.02 s) that paces the fades defined per fixed step.</summary>
    public static float FixedDeltaTime => GameHost.Current.Clock.FixedDeltaTime;

    /// <summary>Multiplies the frame delta; 0 pauses scaled time. Set it on the host's <see cref="FrameClock"/>.</summary>
    public static float TimeScale => GameHost.Current.Clock.TimeScale;

    /// <summary>Scaled seconds since the host started.</summary>
    public static double TimeSinceStart => GameHost.Current.Clock.Time;

    /// <summary>Unscaled seconds since the host started.</summary>
    public static double RealtimeSinceStart => GameHost.Current.Clock.UnscaledTime;

    /// <summary>Number of the frame being run (1 for the first); between frames, the last one run.</summary>
    public static long FrameCount => GameHost.Current.Clock.FrameCount;
}
