/*
 * Checks the frame statistics: warm-up frames are left out, the sample count stops at Capacity,
 * and quantiles are taken over update and draw time together.
 */
namespace Quillet.Engine.Tests;

public sealed class FrameTimingsTests
{
    [Fact]
    public void TimingsSkipTheWarmUpAndStayBounded()
    {
        using TestHost t = new();
        t.Host.Timings.SkipFrames = 5;
        t.Host.StepFrames(5);
        Assert.Equal(0, t.Host.Timings.Count);
        t.Host.StepFrames(FrameTimings.Capacity + 20);
        Assert.Equal(FrameTimings.Capacity, t.Host.Timings.Count);
        Assert.True(t.Host.Timings.MedianUpdateMs >= 0);
    }

    [Theory]
    [InlineData(0.5, 50.0)]
    [InlineData(0.95, 95.0)]
    [InlineData(0.99, 99.0)]
    [InlineData(1.0, 99.0)]
    [InlineData(0.0, 0.0)]
    public void TheQuantileOfUpdateAndDrawPicksTheSlowFrames(double fraction, double expectedMs)
    {
        FrameTimings timings = new() { SkipFrames = 0 };
        long perMs = System.Diagnostics.Stopwatch.Frequency / 1000;

        // Frames costing 0 … 99 ms, recorded out of order, split between update and draw.
        for (int i = 0; i < 100; i++)
        {
            // 37 shares no factor with 100, so each cost from 0 to 99 comes up once, in the order
            // 0, 37, 74, 11.
            int ms = (i * 37) % 100;
            // Subtracting the half keeps odd costs whole: 37 becomes 18 and 19.
            timings.Record(i + 1, perMs * (ms / 2), perMs * (ms - (ms / 2)), 0);
        }

        Assert.Equal(expectedMs, timings.WorkQuantileMs(fraction), 3);
    }
}
