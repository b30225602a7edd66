namespace Quillet.Tool;

/// <summary>A failure the tool reports as one line on standard error with its exit status.</summary>
public sealed class ToolException : Exception
{
    public const int UsageStatus = 2;
    public const int FailureStatus = 1;

    public ToolException(string message, int exitStatus = UsageStatus)
        : base(message) => ExitStatus = exitStatus;

    public int ExitStatus { get; }
}
