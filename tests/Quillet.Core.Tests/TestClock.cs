using Quillet.Core;

namespace Quillet.Core.Tests;

/// <summary>A clock fixed at a local time (treated as UTC too), optionally moving one tick per reading.</summary>
public sealed class TestClock : IClock
{
    private DateTime now;

    public TestClock(DateTime now, bool stepEachRead = false)
    {
        this.now = now;
        StepEachRead = stepEachRead;
    }

    public bool StepEachRead { get; }

    public DateTime Now => Read(DateTimeKind.Local);

    public DateTime UtcNow => Read(DateTimeKind.Utc);

    private DateTime Read(DateTimeKind kind)
    {
        DateTime value = DateTime.SpecifyKind(now, kind);
        if (StepEachRead)
        {
            now = now.AddTicks(1);
        }

        return value;
    }
}
