using System.Diagnostics;
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>
/// Measures the start of a run: how long after the process started the first frame was drawn, and
/// the longest frame of the first seconds (the splash and the box's first opening), in the log.
/// </summary>
public sealed class StartupTimer
{
    /// <summary>Seconds after the first frame that are watched for long frames.</summary>
    public const double WatchSeconds = 6;

    /// <summary>A frame longer than this is a visible stall (two frames at 60 Hz).</summary>
    public const double StallMs = 33;

    private readonly Stopwatch sinceFirst = new();
    private readonly FrameTimings? timings;
    private double longestWorkMs;
    private int workStalls;
    private readonly DateTime processStart;
    private double lastMs;
    private double longestMs;
    private int stalls;
    private int frames;
    private bool done;

    /// <param name="timings">The host's frame costs, to tell the game's own work from the wait for the screen.</param>
    public StartupTimer(FrameTimings? timings = null)
    {
        this.timings = timings;
        using Process self = Process.GetCurrentProcess();
        processStart = self.StartTime.ToUniversalTime();
    }

    /// <summary>Call at the end of every frame.</summary>
    public void FrameEnded()
    {
        if (done)
        {
            return;
        }

        if (!sinceFirst.IsRunning)
        {
            sinceFirst.Start();
            Log.InfoFormat("First frame drawn {0:F0} ms after the process started.", (DateTime.UtcNow - processStart).TotalMilliseconds);
            return;
        }

        double now = sinceFirst.Elapsed.TotalMilliseconds;
        double frame = now - lastMs;
        lastMs = now;
        frames++;
        longestMs = Math.Max(longestMs, frame);
        if (frame > StallMs)
        {
            stalls++;
        }

        double work = timings is null ? 0 : timings.Last.UpdateMs + timings.Last.DrawMs;
        longestWorkMs = Math.Max(longestWorkMs, work);
        if (work > StallMs)
        {
            workStalls++;
            Log.InfoFormat("Frame {0} at {1:F2} s: the game worked {2:F1} ms.", frames, now / 1000, work);
        }

        if (now >= WatchSeconds * 1000)
        {
            done = true;
            Log.InfoFormat("First {0:F0} s: {1} frames, the longest {2:F1} ms, {3} over {4:F0} ms; the game's own work (update and draw) at most {5:F1} ms, {6} over {4:F0} ms.", WatchSeconds, frames, longestMs, stalls, StallMs, longestWorkMs, workStalls);
        }
    }
}
