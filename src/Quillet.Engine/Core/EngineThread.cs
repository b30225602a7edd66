using System.Diagnostics;

namespace Quillet.Engine;

/// <summary>
/// Guards the scene tree against other threads. Debug builds check every engine entry point;
/// release builds skip the check for speed.
/// </summary>
public static class EngineThread
{
    /// <summary>Throws when called off the thread that runs <paramref name="host"/>.</summary>
    [Conditional("DEBUG")]
    public static void Check(GameHost host, string what)
    {
        if (Environment.CurrentManagedThreadId != host.MainThreadId)
        {
            throw new InvalidOperationException(FailureMessage(what));
        }
    }

    /// <summary>The message of a call from the wrong thread, with the fix.</summary>
    public static string FailureMessage(string what) =>
        $"{what} was called on thread {Environment.CurrentManagedThreadId}, which does not run the game. " +
        "Scene objects, components, tweens and input belong to the main thread: post the work with " +
        "MainThreadQueue.executeInUpdate(() => ...) and touch the scene from inside that action.";
}
