using Quillet.Core;

namespace Quillet.Tool;

/// <summary>Warnings and errors of the game's code, on standard error so standard output stays parseable.</summary>
internal sealed class ErrorSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level != LogLevel.Info)
        {
            Console.Error.WriteLine("[" + LogFile.LevelName(level) + "] " + message);
        }
    }
}
