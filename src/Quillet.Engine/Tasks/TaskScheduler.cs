/*
 * Runs iterator routines as cooperative tasks on the engine thread. Start runs a routine to its
 * first yield; Step, run once per frame, then resumes those whose wait is over. Advance drives the
 * routine and hands what it yielded to SetWaiting, which records on the TaskHandle the state that
 * ReadyToResume tests in later frames. Ending a task only marks its handle; the list drops it at
 * the end of a Step.
 */
using System.Collections;

namespace Quillet.Engine;

/// <summary>Runs the tasks of one host, one step per frame, in the order they were started.</summary>
public sealed class TaskScheduler
{
    // Seconds within this of the target count as reached, so that 30 frames of 1/60 s make 0.5 s.
    private const double TimeTolerance = 1e-5;

    private readonly GameHost host;
    private readonly List<TaskHandle> tasks = [];
    private readonly List<TaskHandle> stepList = [];

    internal TaskScheduler(GameHost host) => this.host = host;

    /// <summary>Tasks not yet ended.</summary>
    public int Count => tasks.Count(t => !t.IsDone);

    internal TaskHandle Start(Component owner, IEnumerator routine)
    {
        EngineThread.Check(host, "StartTask");
        TaskHandle handle = new(owner, routine);
        // Listed before its first run, so tasks it starts there step after it and StopAll can
        // already reach it.
        tasks.Add(handle);

        // Run to the first yield now, as a coroutine does.
        Advance(handle);
        return handle;
    }

    internal void StopAll(Component owner)
    {
        foreach (TaskHandle task in tasks)
        {
            if (task.Host == owner)
            {
                task.Stop();
            }
        }
    }

    /// <summary>The task phase of a frame.</summary>
    internal void Step()
    {
        // Iterates a copy because a resumed routine may start tasks, and adding to the list during
        // its own foreach would throw.
        stepList.Clear();
        stepList.AddRange(tasks);
        foreach (TaskHandle task in stepList)
        {
            if (task.IsDone)
            {
                continue;
            }

            if (task.Host.IsDestroyed)
            {
                task.Stop();
                continue;
            }

            if (!ReadyToResume(task))
            {
                continue;
            }

            Advance(task);
        }

        tasks.RemoveAll(t => t.IsDone);
    }

    /// <summary>
    /// Counts timed waits down as it tests them, so call it just once per task and step.
    /// </summary>
    private bool ReadyToResume(TaskHandle task)
    {
        long frame = host.Clock.FrameCount;

        // Something yielded during this frame's own step or earlier in this frame: wait for the next.
        if (task.WaitStartFrame == frame)
        {
            return false;
        }

        switch (task.Waiting)
        {
            case null:
                return true;
            case WaitForSeconds:
                task.WaitRemaining -= host.Clock.DeltaTime;
                return task.WaitRemaining <= TimeTolerance;
            case WaitForSecondsRealtime:
                task.WaitRemaining -= host.Clock.UnscaledDeltaTime;
                return task.WaitRemaining <= TimeTolerance;
            case WaitForFrames:
                return frame >= task.ResumeFrame;
            // Covers a yielded TaskHandle too: a task later in the list that ends in its own step
            // releases its waiter one frame later.
            case IYieldInstruction instruction:
                return !instruction.KeepWaiting;
            default:
                return true;
        }
    }

    private void Advance(TaskHandle task)
    {
        while (task.Stack.Count > 0 && !task.IsDone)
        {
            IEnumerator top = task.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex) when (host.CatchComponentErrors)
            {
                Quillet.Core.Log.ErrorFormat("Task of {0} on '{1}' failed: {2}", task.Host.GetType().Name, task.Host.SceneObject.Name, ex);
                task.Finish();
                return;
            }
            catch
            {
                task.Finish();
                throw;
            }

            // The routine may have stopped its own task inside MoveNext, which empties the stack,
            // so the Pop below would throw.
            if (task.IsDone)
            {
                return;
            }

            if (!more)
            {
                // The enclosing routine continues in this same frame; a nested routine that yields
                // nothing costs no frame.
                task.Stack.Pop();
                continue;
            }

            object? yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                task.Stack.Push(nested);
                continue;
            }

            SetWaiting(task, yielded);
            return;
        }

        if (!task.IsDone)
        {
            task.Finish();
        }
    }

    private void SetWaiting(TaskHandle task, object? yielded)
    {
        task.Waiting = yielded;
        // Without this, a task started before Step would resume in the same frame and its wait
        // would lose that frame's delta.
        task.WaitStartFrame = host.Clock.FrameCount;
        switch (yielded)
        {
            case WaitForSeconds seconds:
                task.WaitRemaining = seconds.Seconds;
                break;
            case WaitForSecondsRealtime real:
                task.WaitRemaining = real.Seconds;
                break;
            case WaitForFrames frames:
                // Yielding 3 in frame 10 resumes in frame 13; zero or less counts as 1.
                task.ResumeFrame = host.Clock.FrameCount + Math.Max(1, frames.Frames);
                break;
        }
    }
}
