using System.Diagnostics;
using Quillet.Core;

namespace Quillet.Server;

/// <summary>
/// A warning that a hostile client can trigger thousands of times a second: written at most once per
/// interval with a count of the ones left out, so the log neither floods nor becomes the bottleneck.
/// </summary>
public sealed class ThrottledLog(TimeSpan interval)
{
    private readonly long intervalTicks = (long)(interval.TotalSeconds * Stopwatch.Frequency);
    private long nextAllowed;
    private int skipped;

    public void Warning(string message)
    {
        long now = Stopwatch.GetTimestamp();
        long next = Interlocked.Read(ref nextAllowed);
        if (now < next || Interlocked.CompareExchange(ref nextAllowed, now + intervalTicks, next) != next)
        {
            Interlocked.Increment(ref skipped);
            return;
        }

        int left = Interlocked.Exchange(ref skipped, 0);
        Log.Warning(left == 0 ? message : $"{message} (and {left} more like it since the last note)");
    }
}
