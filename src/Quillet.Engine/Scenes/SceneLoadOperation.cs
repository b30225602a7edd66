namespace Quillet.Engine;

/// <summary>
/// A background scene load. The scene is built in the frame after the request while the current
/// scene keeps running; it becomes active at the start of the first frame after both the build has
/// finished and <see cref="AllowSceneActivation"/> is true. Yield it from a task to wait for the switch.
/// </summary>
public sealed class SceneLoadOperation : IYieldInstruction
{
    internal SceneLoadOperation(string sceneName, Scene scene, bool allowActivation)
    {
        SceneName = sceneName;
        Scene = scene;
        AllowSceneActivation = allowActivation;
    }

    public string SceneName { get; }

    internal Scene Scene { get; }

    /// <summary>While false the built scene waits, inactive.</summary>
    public bool AllowSceneActivation { get; set; }

    /// <summary>True once the scene has been built (activation may still be held back).</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>True once the new scene is the active one.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when a later load replaced this one before it activated.</summary>
    public bool IsCancelled { get; internal set; }

    /// <summary>0 at the request, up to 0.9 while a stepwise build reports its progress, 0.9 once built and held back, 1 when active.</summary>
    public float Progress => IsDone ? 1f : IsLoaded ? 0.9f : BuildProgress * 0.9f;

    /// <summary>Frames the build has taken so far (1 for a builder that does not yield).</summary>
    public int BuildFrames { get; internal set; }

    internal float BuildProgress { get; set; }

    /// <summary>The steps of a stepwise build under way.</summary>
    internal IEnumerator<object?>? Steps { get; set; }

    /// <summary>Runs once, in the frame the new scene becomes active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    bool IYieldInstruction.KeepWaiting => !IsDone && !IsCancelled;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
