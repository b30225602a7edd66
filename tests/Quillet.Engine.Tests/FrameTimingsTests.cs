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
}
