namespace Quillet.EndToEnd;

/// <summary>What a run of the game left: exit code (-1 when killed), its log, console output and screenshot.</summary>
public sealed record GameResult(int ExitCode, bool TimedOut, string Log, string Output, string? ScreenshotPath);
