using System.Collections;

namespace Quillet.Engine;

/// <summary>A running task. Yield it from another task to wait for its end.</summary>
public sealed class TaskHandle : IYieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal TaskHandle(Component host, IEnumerator routine)
    {
        Host = host;
        Stack.Push(routine);
    }

    /// <summary>The component that hosts the task; the task ends with it.</summary>
    public Component Host { get; }

    /// <summary>True once the task ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when it ended by <see cref="Stop"/> or with its host rather than by finishing.</summary>
    public bool WasStopped { get; private set; }

    bool IYieldInstruction.KeepWaiting => !IsDone;

    internal object? Waiting { get; set; }

    internal double WaitRemaining { get; set; }

    internal long ResumeFrame { get; set; }

    internal long WaitStartFrame { get; set; }

    /// <summary>A handle of a task that never ran.</summary>
    internal static TaskHandle Stopped(Component host, IEnumerator routine)
    {
        TaskHandle handle = new(host, routine);
        handle.Stop();
        return handle;
    }

    /// <summary>Ends the task; it takes no further step.</summary>
    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        WasStopped = true;
        Finish();
    }

    internal void Finish()
    {
        IsDone = true;
        Stack.Clear();
        Waiting = null;
    }
}
