using Quillet.Core;

namespace Quillet.TestSupport;

/// <summary>A UTC clock the test moves by hand; local time follows the machine's zone.</summary>
public sealed class ManualClock(DateTime utcNow) : IClock
{
    public DateTime UtcNow { get; set; } = utcNow;

    public DateTime Now => UtcNow.ToLocalTime();
}
