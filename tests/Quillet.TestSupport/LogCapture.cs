/*
 * Joins the log's sinks in either constructor and leaves them in Dispose, so an instance that is
 * not disposed goes on receiving lines. Writers append to a concurrent queue, and the reading
 * members copy or scan it, so a list already returned does not grow.
 */
using System.Collections.Concurrent;
using Quillet.Core;

namespace Quillet.TestSupport;

/// <summary>Collects the log lines written while it is alive (optionally into a list of the test's).</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> lines = new();
    private readonly List<string>? into;

    public LogCapture()
    {
        Log.AddSink(this);
    }

    public LogCapture(List<string> into)
    {
        this.into = into ?? throw new ArgumentNullException(nameof(into));
        Log.AddSink(this);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => [.. lines];

    public IReadOnlyList<string> Messages => [.. lines.Select(l => l.Message)];

    public bool Has(string message, LogLevel? level = null) =>
        lines.Any(l => l.Message == message && (level == null || l.Level == level));

    public void Write(LogLevel level, string message)
    {
        lines.Enqueue((level, message));
        if (into != null)
        {
            // A plain list cannot take concurrent adds, so writers lock the list itself; a test
            // reading it while others log needs the same lock.
            lock (into)
            {
                into.Add(message);
            }
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
