using System.Collections;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>
/// Loads a scene in the background with activation held back, and switches when allowed: call
/// <see cref="StartLoad"/> when the action is chosen and <see cref="StartWhenCompleted"/> when the
/// exit animation or sound is over.
/// </summary>
public sealed class SceneLoader
{
    /// <summary>The target scene's name.</summary>
    public string? scene;

    /// <summary>The engine's load operation.</summary>
    public SceneLoadOperation? async;

    /// <summary>Starts loading <paramref name="scene"/> in a task hosted by <paramref name="host"/>; the current scene stays on screen.</summary>
    public void StartLoad(string scene, Component host)
    {
        this.scene = scene;
        host.StartTask(Load(scene));
    }

    /// <summary>Allows the switch: at the next frame if loading has finished, otherwise as soon as it does.</summary>
    public void StartWhenCompleted()
    {
        if (async == null)
        {
            throw new InvalidOperationException("StartWhenCompleted needs a StartLoad on the same loader first.");
        }

        async.AllowSceneActivation = true;
    }

    private IEnumerator Load(string name)
    {
        async = GameHost.Current.Scenes.LoadSceneAsync(name, allowActivation: false);
        yield return async;
    }
}
