namespace Quillet.LoadTest;

/// <summary>Latencies in a fixed histogram of 0.01 ms buckets up to 10 s, so any number of samples costs the same memory.</summary>
internal sealed class LatencyRecorder
{
    private const int Buckets = 1_000_000;
    private readonly long[] counts = new long[Buckets + 1];
    private long total;

    public void Add(double milliseconds)
    {
        int bucket = (int)Math.Min(Buckets, Math.Max(0, milliseconds * 100));
        Interlocked.Increment(ref counts[bucket]);
        Interlocked.Increment(ref total);
    }

    public double Percentile(double fraction)
    {
        long wanted = (long)Math.Ceiling(Interlocked.Read(ref total) * fraction);
        long seen = 0;
        for (int i = 0; i <= Buckets; i++)
        {
            seen += Interlocked.Read(ref counts[i]);
            if (seen >= wanted && wanted > 0)
            {
                return i / 100.0;
            }
        }

        return 0;
    }
}
