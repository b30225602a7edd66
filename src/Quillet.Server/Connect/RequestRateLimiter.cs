namespace Quillet.Server;

/// <summary>A token bucket per connection; counts refusals in a row so a flood can be told from a burst.</summary>
public sealed class RequestRateLimiter
{
    private readonly double perSecond;
    private readonly double burst;
    private readonly Func<long> ticks;
    private double tokens;
    private long last;

    public RequestRateLimiter(int perSecond, int burst, Func<long>? ticks = null)
    {
        this.perSecond = Math.Max(1, perSecond);
        this.burst = Math.Max(1, burst);
        this.ticks = ticks ?? System.Diagnostics.Stopwatch.GetTimestamp;
        tokens = this.burst;
        last = this.ticks();
    }

    public int RefusedInARow { get; private set; }

    public bool TryTake()
    {
        long now = ticks();
        tokens = Math.Min(burst, tokens + ((now - last) * perSecond / System.Diagnostics.Stopwatch.Frequency));
        last = now;
        if (tokens >= 1)
        {
            tokens -= 1;
            RefusedInARow = 0;
            return true;
        }

        RefusedInARow++;
        return false;
    }
}
