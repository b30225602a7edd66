namespace Quillet.Core;

/// <summary>
/// Hands actions from any thread to the main thread, where they run at the next frame.
/// Completions of the cloud, the social layer and the settings fetch pass through here before
/// they touch game state. The engine's persistent "MainThreadExecuter" object calls
/// <see cref="Update"/> once per frame; tests without an engine call it themselves.
/// </summary>
public static class MainThreadQueue
{
    /// <summary>Name of the persistent runner object.</summary>
    public const string RunnerName = "MainThreadExecuter";

    private static readonly List<Action> actionQueuesUpdateFunc = [];
    private static readonly List<Action> actionCopiedQueueUpdateFunc = [];
    private static volatile bool noActionQueueToExecuteUpdateFunc = true;

    private static object? runner;

    /// <summary>The runner object once created (owned by the engine).</summary>
    public static object? instance => Volatile.Read(ref runner);

    /// <summary>Forgets <paramref name="destroyed"/> when it is the runner, so a later init makes a new one.</summary>
    public static void RunnerDestroyed(object destroyed) => Interlocked.CompareExchange(ref runner, null, destroyed);

    /// <summary>True while nothing is queued.</summary>
    public static bool IsIdle => noActionQueueToExecuteUpdateFunc;

    /// <summary>Creates the runner when none exists and an engine is running; later calls do nothing.</summary>
    public static void initMainThreadQueue(bool visible)
    {
        if (instance != null)
        {
            return;
        }

        // Made by the engine through the installed services; without an engine (no factory) the
        // caller pumps Update itself.
        Func<bool, object?>? factory = CoreServices.Current.MainThreadRunnerFactory;
        if (factory != null)
        {
            Volatile.Write(ref runner, factory(visible));
        }
    }

    /// <summary>Queues <paramref name="action"/> to run on the main thread at the next frame. Any thread.</summary>
    public static void executeInUpdate(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (actionQueuesUpdateFunc)
        {
            actionQueuesUpdateFunc.Add(action);
            noActionQueueToExecuteUpdateFunc = false;
        }
    }

    /// <summary>The per-frame step: runs, in order, every action queued before this call.</summary>
    public static void Update()
    {
        if (noActionQueueToExecuteUpdateFunc)
        {
            return;
        }

        actionCopiedQueueUpdateFunc.Clear();
        lock (actionQueuesUpdateFunc)
        {
            actionCopiedQueueUpdateFunc.AddRange(actionQueuesUpdateFunc);
            actionQueuesUpdateFunc.Clear();
            noActionQueueToExecuteUpdateFunc = true;
        }

        // A copy, so that an action queued from inside the batch waits for the next frame.
        Action[] batch = [.. actionCopiedQueueUpdateFunc];
        actionCopiedQueueUpdateFunc.Clear();
        foreach (Action action in batch)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                // One failing continuation must not drop the rest of the frame's batch.
                Log.Error("A queued main-thread action failed: " + e);
            }
        }
    }

    /// <summary>Drops everything queued and forgets the runner (tests only).</summary>
    public static void ResetForTests()
    {
        lock (actionQueuesUpdateFunc)
        {
            actionQueuesUpdateFunc.Clear();
            noActionQueueToExecuteUpdateFunc = true;
        }

        actionCopiedQueueUpdateFunc.Clear();
        Volatile.Write(ref runner, null);
    }
}
