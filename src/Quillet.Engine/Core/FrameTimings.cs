using System.Diagnostics;

namespace Quillet.Engine;

/// <summary>
/// Per-frame costs of a host, for measurement runs: update (everything before drawing), draw
/// (walking the scene and handing it to the GPU) and present (waiting for the picture to reach the
/// screen). Medians resist the noise of a busy machine.
/// </summary>
public sealed class FrameTimings
{
    private readonly List<double> update = [];
    private readonly List<double> draw = [];
    private readonly List<double> present = [];

    /// <summary>Frames kept: the most recent ones, so a long session does not grow the lists.</summary>
    public const int Capacity = 3600;

    /// <summary>Frames at the start that are not recorded (atlases and first layouts are made there).</summary>
    public int SkipFrames { get; set; } = 30;

    public int Count => update.Count;

    /// <summary>The costs of the frame just run, the first frames included (a frame-time log reads it after each frame).</summary>
    public FrameCost Last { get; private set; }

    internal void Record(long frame, long updateTicks, long drawTicks, long presentTicks)
    {
        Last = new FrameCost(frame, ToMs(updateTicks), ToMs(drawTicks), ToMs(presentTicks));
        if (frame <= SkipFrames)
        {
            return;
        }

        if (update.Count == Capacity)
        {
            update.RemoveAt(0);
            draw.RemoveAt(0);
            present.RemoveAt(0);
        }

        update.Add(ToMs(updateTicks));
        draw.Add(ToMs(drawTicks));
        present.Add(ToMs(presentTicks));
    }

    public double MedianUpdateMs => Median(update);

    public double MedianDrawMs => Median(draw);

    public double MedianPresentMs => Median(present);

    /// <summary>Median of update plus draw per frame (the work the game itself does).</summary>
    public double MedianWorkMs => Median(update.Zip(draw, (u, d) => u + d).ToList());

    /// <summary>Update plus draw of the slowest frames: the <paramref name="fraction"/> quantile (0.95 = one frame in twenty is slower).</summary>
    public double WorkQuantileMs(double fraction) => Quantile(update.Zip(draw, (u, d) => u + d).ToList(), fraction);

    private static double ToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Median(List<double> values) => Quantile(values, 0.5);

    private static double Quantile(List<double> values, double fraction)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        List<double> sorted = [.. values.Order()];
        return sorted[Math.Clamp((int)(sorted.Count * fraction), 0, sorted.Count - 1)];
    }
}
