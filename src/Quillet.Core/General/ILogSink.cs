namespace Quillet.Core;

/// <summary>Receives every log line. Called from any thread; implementations must be thread-safe.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
