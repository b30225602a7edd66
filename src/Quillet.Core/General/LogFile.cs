/*
 * Appends log lines to a file opened once in the constructor. Log.Write may call in from several
 * threads, so Write and Dispose share one lock, which keeps lines whole and stops the writer
 * closing halfway through one.
 */
namespace Quillet.Core;

/// <summary>Appends every log line with its level to a file (the game's <c>--log</c> option).</summary>
public sealed class LogFile : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly StreamWriter writer;

    public LogFile(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Append keeps lines already in the file, AutoFlush hands each line to the system as it is
        // written, and the sharing mode lets other programs open the log meanwhile.
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            writer.WriteLine($"{DateTime.UtcNow:O} [{LevelName(level)}] {message}");
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer.Dispose();
        }
    }
}
