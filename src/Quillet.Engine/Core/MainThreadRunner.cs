using Quillet.Core;

namespace Quillet.Engine;

/// <summary>
/// The persistent "MainThreadExecuter": runs <see cref="MainThreadQueue.Update"/> once a frame, early
/// in the frame, so continuations from other threads see the state of the previous frame.
/// </summary>
public sealed class MainThreadRunner : Component, IEarlyUpdate
{
    /// <summary>What <see cref="MainThreadQueue.initMainThreadQueue"/> calls to make the runner on the host of the calling thread.</summary>
    public static Func<bool, object?> Factory { get; } = Create;

    public void EarlyUpdate() => MainThreadQueue.Update();

    public override void OnDestroy()
    {
        MainThreadQueue.RunnerDestroyed(this);
    }

    private static object? Create(bool visible)
    {
        GameHost? host = GameHost.CurrentOrNull;
        if (host == null)
        {
            return null;
        }

        SceneObject runner = new(MainThreadQueue.RunnerName) { HideInHierarchy = !visible };
        SceneObject.DontDestroyOnLoad(runner);
        return runner.AddComponent<MainThreadRunner>();
    }
}
