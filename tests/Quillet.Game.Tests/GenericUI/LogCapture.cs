/*
 * Registers itself as a log sink on construction and appends each message, without its level, to
 * the caller's list under a lock, until Dispose removes the sink.
 */
using Quillet.Core;

namespace Quillet.Game.Tests;

/// <summary>Collects the log lines written while it is alive.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<string> lines;

    public LogCapture(List<string> lines)
    {
        this.lines = lines;
        Log.AddSink(this);
    }

    public void Write(LogLevel level, string message)
    {
        lock (lines)
        {
            lines.Add(message);
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
