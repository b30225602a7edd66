using System.Reflection;
using Quillet.Core;

namespace Quillet.Engine;

/// <summary>
/// Scenes of one host, registered by name. One scene is active at a time beside the persistent scene
/// that holds objects kept across changes. A switch destroys the old scene's objects.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Name of the scene holding the objects kept across scene changes.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly GameHost host;
    private readonly Dictionary<string, ISceneBuilder> builders = new(StringComparer.Ordinal);
    private readonly List<SceneObject> walk = [];
    private SceneLoadOperation? pending;
    private Scene? building;

    internal SceneManager(GameHost host)
    {
        this.host = host;
        PersistentScene = new Scene(PersistentSceneName) { IsLoaded = true, IsActive = true };
        ActiveScene = new Scene("Untitled") { IsLoaded = true, IsActive = true };
    }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    /// <summary>Where new objects go: the scene being built, otherwise the active one.</summary>
    public Scene ConstructionScene => building ?? ActiveScene;

    /// <summary>Raised after a scene became active (its objects exist; their Start has not run yet).</summary>
    public event Action<Scene>? SceneActivated;

    public IEnumerable<string> RegisteredNames => builders.Keys;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public void Register(ISceneBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (!builders.TryAdd(builder.Name, builder))
        {
            throw new InvalidOperationException($"Two scenes are named '{builder.Name}': {builders[builder.Name].GetType().FullName} and {builder.GetType().FullName}.");
        }
    }

    public void Register(string name, Action<Scene> build) => Register(new DelegateSceneBuilder(name, build));

    /// <summary>Registers every public concrete <see cref="ISceneBuilder"/> with a parameterless constructor in the assembly.</summary>
    public void RegisterAll(Assembly assembly)
    {
        foreach (ISceneBuilder builder in Discovery.CreateAll<ISceneBuilder>(assembly))
        {
            Register(builder);
        }
    }

    /// <summary>Switches at the start of the next frame, without a held-back phase.</summary>
    public SceneLoadOperation LoadScene(string name) => Request(name, allowActivation: true);

    /// <summary>
    /// Starts a background load. With <paramref name="allowActivation"/> false the built scene waits
    /// until the operation's <see cref="SceneLoadOperation.AllowSceneActivation"/> is set.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name, bool allowActivation = true) => Request(name, allowActivation);

    /// <summary>Builds and activates a scene at once (start-up and tests).</summary>
    public void LoadSceneImmediately(string name)
    {
        SceneLoadOperation op = Request(name, allowActivation: true);
        Build(op);
        Activate(op);
    }

    /// <summary>Runs <paramref name="visit"/> over the active objects of the loaded scenes, in hierarchy order, until it returns true.</summary>
    public SceneObject? FindFirst(Func<SceneObject, bool> visit)
    {
        EngineThread.Check(host, "Find");
        foreach (Scene scene in UpdatingScenes())
        {
            foreach (SceneObject root in scene.RootObjects.ToArray())
            {
                SceneObject? found = FindIn(root, visit);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public List<SceneObject> FindAll(Func<SceneObject, bool> match)
    {
        List<SceneObject> found = [];
        FindFirst(o =>
        {
            if (match(o))
            {
                found.Add(o);
            }

            return false;
        });
        return found;
    }

    /// <summary>The scenes whose objects update and draw: the active one, then the persistent one.</summary>
    public IEnumerable<Scene> UpdatingScenes()
    {
        yield return ActiveScene;
        yield return PersistentScene;
    }

    /// <summary>Every active object of the updating scenes, parents before children, in sibling order.</summary>
    internal List<SceneObject> ActiveObjectsInOrder()
    {
        walk.Clear();
        foreach (Scene scene in UpdatingScenes())
        {
            foreach (SceneObject root in scene.RootObjects)
            {
                Collect(root);
            }
        }

        return walk;
    }

    /// <summary>Frame step: builds a requested scene, or activates a built one that is allowed to.</summary>
    internal void Step()
    {
        SceneLoadOperation? op = pending;
        if (op == null)
        {
            return;
        }

        if (op.IsLoaded && op.AllowSceneActivation)
        {
            Activate(op);
        }
    }

    /// <summary>Late in the frame: builds the requested scene, so the current one keeps running meanwhile.</summary>
    internal void BuildPending()
    {
        if (pending == null || pending.IsLoaded)
        {
            return;
        }

        if (builders[pending.SceneName] is IStepwiseSceneBuilder stepwise)
        {
            BuildStep(pending, stepwise);
        }
        else
        {
            Build(pending);
        }
    }

    // One step of a stepwise build: up to the builder's next yield.
    private void BuildStep(SceneLoadOperation op, IStepwiseSceneBuilder builder)
    {
        building = op.Scene;
        bool more;
        try
        {
            op.Steps ??= builder.BuildSteps(op.Scene).GetEnumerator();
            op.BuildFrames++;
            more = op.Steps.MoveNext();
            if (more && op.Steps.Current is float progress && float.IsFinite(progress))
            {
                op.BuildProgress = Math.Clamp(progress, op.BuildProgress, 1f);
            }
        }
        catch
        {
            op.Steps?.Dispose();
            op.Steps = null;
            throw;
        }
        finally
        {
            building = null;
        }

        if (!more)
        {
            op.Steps.Dispose();
            op.Steps = null;
            Loaded(op);
        }
    }

    private SceneLoadOperation Request(string name, bool allowActivation)
    {
        EngineThread.Check(host, "LoadScene");
        if (!builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene is registered as '{name}'. Registered: {string.Join(", ", builders.Keys.Order())}.", nameof(name));
        }

        if (pending != null)
        {
            // A newer request wins; a scene built for the old one is thrown away.
            pending.IsCancelled = true;
            pending.Steps?.Dispose();
            pending.Steps = null;
            pending.Scene.DestroyAll();
        }

        pending = new SceneLoadOperation(name, new Scene(name), allowActivation);
        return pending;
    }

    private void Build(SceneLoadOperation op)
    {
        building = op.Scene;
        try
        {
            if (op.Steps != null)
            {
                // A stepwise build under way finishes in one go.
                while (op.Steps.MoveNext())
                {
                }

                op.Steps.Dispose();
                op.Steps = null;
            }
            else
            {
                builders[op.SceneName].Build(op.Scene);
            }
        }
        finally
        {
            building = null;
        }

        op.BuildFrames++;
        Loaded(op);
    }

    private static void Loaded(SceneLoadOperation op)
    {
        op.Scene.IsLoaded = true;
        op.IsLoaded = true;
        Log.InfoFormat("Scene {0} loaded.", op.SceneName);
    }

    private void Activate(SceneLoadOperation op)
    {
        pending = null;
        Scene old = ActiveScene;
        old.IsActive = false;
        old.DestroyAll();
        ActiveScene = op.Scene;
        ActiveScene.IsActive = true;
        op.IsDone = true;
        Log.InfoFormat("Scene {0} active.", op.SceneName);
        SceneActivated?.Invoke(ActiveScene);
        op.RaiseCompleted();
    }

    private static SceneObject? FindIn(SceneObject obj, Func<SceneObject, bool> visit)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf)
        {
            return null;
        }

        if (visit(obj))
        {
            return obj;
        }

        foreach (Transform child in obj.Transform.Children.ToArray())
        {
            SceneObject? found = FindIn(child.SceneObject, visit);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        walk.Add(obj);
        foreach (Transform child in obj.Transform.Children)
        {
            Collect(child.SceneObject);
        }
    }
}
