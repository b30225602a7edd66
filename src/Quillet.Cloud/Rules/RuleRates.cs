using System.Collections.Concurrent;
using Quillet.Core;

namespace Quillet.Cloud;

/// <summary>
/// The counters of <c>rate(key, count, seconds)</c>: at most <c>count</c> allowed uses of a key in any
/// window of <c>seconds</c>. Kept in memory; a restart forgets them, which errs on the side of the player.
/// </summary>
public sealed class RuleRates
{
    private const int PruneAbove = 100_000;
    private readonly ConcurrentDictionary<string, Queue<long>> uses = new(StringComparer.Ordinal);

    public bool TryTake(string key, int count, long seconds)
    {
        long now = new DateTimeOffset(Clock.Current.UtcNow).ToUnixTimeMilliseconds();
        long since = now - (seconds * 1000);
        Queue<long> times = uses.GetOrAdd(key, _ => new Queue<long>());
        bool allowed;
        lock (times)
        {
            while (times.Count > 0 && times.Peek() <= since)
            {
                times.Dequeue();
            }

            allowed = times.Count < count;
            if (allowed)
            {
                times.Enqueue(now);
            }
        }

        if (uses.Count > PruneAbove)
        {
            Prune(now - (24 * 3600 * 1000));
        }

        return allowed;
    }

    private void Prune(long before)
    {
        foreach ((string key, Queue<long> times) in uses)
        {
            lock (times)
            {
                if (times.Count == 0 || times.Last() < before)
                {
                    uses.TryRemove(key, out _);
                }
            }
        }
    }
}
