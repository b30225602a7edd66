using Quillet.Core;

namespace Quillet.Online.Tests;

/// <summary>A clock fixed at a chosen local time (taken as UTC too, so keys do not depend on the machine's zone).</summary>
internal sealed class TestClock : IClock
{
    public TestClock(DateTime now) => Now = DateTime.SpecifyKind(now, DateTimeKind.Unspecified);

    public DateTime Now { get; set; }

    public DateTime UtcNow => DateTime.SpecifyKind(Now, DateTimeKind.Utc);
}
