using System.Globalization;

namespace Quillet.Core;

/// <summary>
/// The game's log. Every subsystem logs through here, never through the console, so that tests,
/// the <c>--log</c> file and the cloud's bounded copy all see the same lines.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [new StandardErrorSink()];

    /// <summary>Adds a sink; it receives every line written after this call.</summary>
    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    /// <summary>Drops the default standard-error sink (tests and the headless host keep their output quiet).</summary>
    public static void RemoveStandardErrorSink()
    {
        lock (Gate)
        {
            sinks = sinks.Where(s => s is not StandardErrorSink).ToArray();
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs a message with positional placeholders, formatted with the invariant culture.</summary>
    public static void InfoFormat(string format, params object?[] args) => Write(LogLevel.Info, Format(format, args));

    public static void WarningFormat(string format, params object?[] args) => Write(LogLevel.Warning, Format(format, args));

    public static void ErrorFormat(string format, params object?[] args) => Write(LogLevel.Error, Format(format, args));

    public static void Write(LogLevel level, string message)
    {
        ILogSink[] current = Volatile.Read(ref sinks);
        foreach (ILogSink sink in current)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception)
            {
                // A broken sink must never take the game down with it.
            }
        }
    }

    private static string Format(string format, object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);

    private sealed class StandardErrorSink : ILogSink
    {
        public void Write(LogLevel level, string message) => Console.Error.WriteLine($"[{LogFile.LevelName(level)}] {message}");
    }
}
