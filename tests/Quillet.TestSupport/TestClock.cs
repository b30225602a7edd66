using Quillet.Core;

namespace Quillet.TestSupport;

/// <summary>
/// A clock fixed at a chosen time, read as both local and UTC so that day and week keys do not
/// depend on the machine's zone; moved by hand, or one tick per reading.
/// </summary>
public sealed class TestClock : IClock
{
    private readonly object gate = new();
    private DateTime now;

    public TestClock(DateTime now, bool stepEachRead = false)
    {
        this.now = DateTime.SpecifyKind(now, DateTimeKind.Unspecified);
        StepEachRead = stepEachRead;
    }

    public bool StepEachRead { get; }

    public DateTime Now
    {
        get => Read(DateTimeKind.Local);
        set
        {
            lock (gate)
            {
                now = DateTime.SpecifyKind(value, DateTimeKind.Unspecified);
            }
        }
    }

    public DateTime UtcNow => Read(DateTimeKind.Utc);

    public void Advance(TimeSpan by)
    {
        lock (gate)
        {
            now += by;
        }
    }

    private DateTime Read(DateTimeKind kind)
    {
        lock (gate)
        {
            DateTime value = DateTime.SpecifyKind(now, kind);
            if (StepEachRead)
            {
                now = now.AddTicks(1);
            }

            return value;
        }
    }
}
