namespace Quillet.Core;

/// <summary>The three levels of the game's log.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
