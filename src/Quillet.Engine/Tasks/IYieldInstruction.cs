namespace Quillet.Engine;

/// <summary>Something a task can yield: it resumes on the first task step where this is false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}
