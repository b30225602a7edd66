namespace Quillet.Server;

/// <summary>
/// A token bucket per connection. Refusals are counted and drain away at the request rate, so a burst
/// now and then leaves no trace while a client that keeps sending far past its allowance piles them
/// up, however many of its requests a refill lets through.
/// </summary>
public sealed class RequestRateLimiter
{
    private readonly double perSecond;
    private readonly double burst;
    private readonly Func<long> ticks;
    private double tokens;
    private double refusals;
    private long last;

    public RequestRateLimiter(int perSecond, int burst, Func<long>? ticks = null)
    {
        this.perSecond = Math.Max(1, perSecond);
        this.burst = Math.Max(1, burst);
        this.ticks = ticks ?? System.Diagnostics.Stopwatch.GetTimestamp;
        tokens = this.burst;
        last = this.ticks();
    }

    /// <summary>Recent refusals: each adds one, and they drain at the request rate.</summary>
    public double Refusals => refusals;

    public bool TryTake() => TryTake(1);

    /// <summary>Takes <paramref name="cost"/> tokens (bytes, for a limit of bytes); a cost above the burst is taken once the bucket is full.</summary>
    public bool TryTake(double cost)
    {
        long now = ticks();
        double refill = (now - last) * perSecond / System.Diagnostics.Stopwatch.Frequency;
        last = now;
        tokens = Math.Min(burst, tokens + refill);
        refusals = Math.Max(0, refusals - refill);
        if (tokens >= Math.Min(cost, burst))
        {
            tokens -= cost;
            return true;
        }

        refusals += 1;
        return false;
    }
}
