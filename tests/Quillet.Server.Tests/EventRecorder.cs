/*
 * Handler stores what a database listener delivers, and WaitForAsync blocks until enough has
 * arrived. Both lists share one lock, the values list, which is also what waiters are woken
 * through.
 */
using Quillet.Cloud;

namespace Quillet.Server.Tests;

/// <summary>Collects a listener's values and lets a test wait for a number of them.</summary>
public sealed class EventRecorder
{
    private readonly List<object?> values = [];
    private readonly List<DatabaseError> errors = [];

    public IReadOnlyList<object?> Values
    {
        get
        {
            lock (values)
            {
                // A copy is returned, so a test can go through it while further events arrive.
                return [.. values];
            }
        }
    }

    public IReadOnlyList<DatabaseError> Errors
    {
        get
        {
            lock (values)
            {
                return [.. errors];
            }
        }
    }

    public void Handler(object? sender, ValueChangedEventArgs e)
    {
        lock (values)
        {
            if (e.DatabaseError != null)
            {
                errors.Add(e.DatabaseError);
            }
            else
            {
                values.Add(e.Snapshot!.GetValue(false));
            }

            Monitor.PulseAll(values);
        }
    }

    /// <summary>
    /// Monitor.Wait blocks its thread, so the wait runs on a pool thread. The counts are totals
    /// since the recorder was made, not since this call.
    /// </summary>
    public Task WaitForAsync(int count, int errorCount = 0) => Task.Run(() =>
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(15);
        lock (values)
        {
            while (values.Count < count || errors.Count < errorCount)
            {
                // Each wake-up waits only for what is left of the 15 seconds, so a stream of
                // events cannot extend the deadline.
                TimeSpan left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(values, left))
                {
                    throw new TimeoutException($"waited for {count} values and {errorCount} errors, got {values.Count} and {errors.Count}");
                }
            }
        }
    });
}
