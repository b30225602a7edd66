using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>
/// How the stores reach the database: references built key by key (a key can never add path
/// segments of its own), service calls that never throw at the caller, and continuations on the
/// main thread or on the completing worker thread.
/// </summary>
internal static class StoreAccess
{
    /// <summary>The node at the given keys of the game's database.</summary>
    public static DatabaseReference Ref(params string?[] keys)
    {
        DatabaseReference reference = CloudDatabase.DefaultInstance.RootReference;
        foreach (string? key in keys)
        {
            reference = reference.Child(CheckedKey(key));
        }

        return reference;
    }

    /// <summary>A key taken from outside input: one non-empty segment, never a path.</summary>
    public static string CheckedKey(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Contains('/', StringComparison.Ordinal))
        {
            throw new CloudException(CloudErrorCode.InvalidPath, "'" + key + "' is not a valid database key");
        }

        return key;
    }

    /// <summary>Starts a service call; a failure while starting it becomes a faulted task.</summary>
    public static Task<T> Start<T>(Func<Task<T>> call)
    {
        try
        {
            return call();
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    }

    /// <summary>Starts a service call without a result; a failure while starting it becomes a faulted task.</summary>
    public static Task Start(Func<Task> call)
    {
        try
        {
            return call();
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    /// <summary>Runs <paramref name="continuation"/> on the main thread once <paramref name="task"/> has ended.</summary>
    public static void OnMain<T>(Task<T> task, Action<Task<T>> continuation) =>
        task.ContinueWith(t => MainThreadQueue.executeInUpdate(() => Guarded(() => continuation(t))), TaskScheduler.Default);

    /// <inheritdoc cref="OnMain{T}(Task{T}, Action{Task{T}})"/>
    public static void OnMain(Task task, Action<Task> continuation) =>
        task.ContinueWith(t => MainThreadQueue.executeInUpdate(() => Guarded(() => continuation(t))), TaskScheduler.Default);

    /// <summary>Queues <paramref name="action"/> for the main thread, guarded like every continuation.</summary>
    public static void Main(Action action) => MainThreadQueue.executeInUpdate(() => Guarded(action));

    // A failing continuation must not take the rest of the frame's queue down with it.
    private static void Guarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error("A completion handler failed: " + e);
        }
    }

    /// <summary>Runs <paramref name="continuation"/> on the thread that completed <paramref name="task"/>.</summary>
    public static void OnWorker(Task task, Action<Task> continuation) =>
        task.ContinueWith(
            t => Guarded(() => continuation(t)),
            TaskScheduler.Default);

    /// <summary>True when the task completed without error or cancellation.</summary>
    public static bool Completed(Task task) => task.Status == TaskStatus.RanToCompletion;

    /// <summary>The text of the task's failure, or null when it has none.</summary>
    public static string? ErrorText(Task task)
    {
        if (task.IsCanceled)
        {
            return "The operation was cancelled.";
        }

        Exception? e = task.Exception?.GetBaseException();
        return e?.Message;
    }

    /// <summary>Logs the task's failure text as an error, when it has one.</summary>
    public static void LogError(Task task)
    {
        string? text = ErrorText(task);
        if (text != null)
        {
            Log.Error(text);
        }
    }
}
