/*
 * Registers itself as a log sink on construction and leaves on Dispose, so a test must create it
 * before the action whose lines it wants to check.
 */
using System.Collections.Concurrent;
using Quillet.Core;

namespace Quillet.Online.Tests;

/// <summary>Collects log lines while alive.</summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    /// <summary>
    /// A concurrent queue keeps arrival order and allows reading while other threads write.
    /// </summary>
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> lines = new();

    public LogCapture()
    {
        Log.AddSink(this);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => [.. lines];

    public IReadOnlyList<string> Messages => [.. lines.Select(l => l.Message)];

    /// <summary>
    /// The whole message must match exactly; a null level accepts any level.
    /// </summary>
    public bool Has(string message, LogLevel? level = null) =>
        lines.Any(l => l.Message == message && (level == null || l.Level == level));

    public void Write(LogLevel level, string message) => lines.Enqueue((level, message));

    public void Dispose() => Log.RemoveSink(this);
}
