namespace Quillet.Engine;

/// <summary>
/// A node of a scene: name, tag, render layer, active flag, transform, children and components.
/// New objects join the scene being built (or the active scene) of the host on this thread.
/// </summary>
public sealed class SceneObject
{
    /// <summary>The tag of objects that were given none.</summary>
    public const string Untagged = "Untagged";

    /// <summary>The render layer of objects that were given none.</summary>
    public const string DefaultLayer = "Default";

    private readonly List<Component> components = [];
    private bool activeSelf = true;

    public SceneObject(string name, SceneObject? parent = null)
    {
        Host = GameHost.Current;
        EngineThread.Check(Host, "new SceneObject");
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            Scene = parent.Scene;
            Transform.SetParent(parent.Transform);
        }
        else
        {
            Scene = Host.Scenes.ConstructionScene;
            Scene.AddRoot(this);
        }
    }

    public GameHost Host { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Render layer name; cameras draw the layers they list.</summary>
    public string Layer { get; set; } = DefaultLayer;

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to (the persistent scene after <see cref="DontDestroyOnLoad"/>).</summary>
    public Scene Scene { get; private set; }

    /// <summary>Kept out of tree listings (runners); it still updates.</summary>
    public bool HideInHierarchy { get; set; }

    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (SceneObject? o = this; o != null; o = o.Transform.Parent?.SceneObject)
            {
                if (!o.activeSelf)
                {
                    return false;
                }
            }

            return !IsDestroyed;
        }
    }

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Creates a child with a fixed-size rectangle centred in this one.</summary>
    public SceneObject CreateChild(string name) => new(name, this);

    public void SetActive(bool value)
    {
        EngineThread.Check(Host, nameof(SetActive));
        if (activeSelf == value)
        {
            return;
        }

        bool was = ActiveInHierarchy;
        activeSelf = value;
        NotifyActiveChanged(was);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        T component = new();
        AttachComponent(component);
        return component;
    }

    /// <summary>Attaches a component made elsewhere (one that needs constructor arguments).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        AttachComponent(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>The component, adding one when the object has none.</summary>
    public T GetOrAddComponent<T>()
        where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>()
        where T : class
    {
        List<T> found = [];
        foreach (Component c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                found.Add(match);
            }
        }

        return found;
    }

    /// <summary>First match on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (Transform child in Transform.Children)
        {
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        List<T> found = [];
        CollectInChildren(found, includeInactive);
        return found;
    }

    /// <summary>First match on this object or a parent.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (SceneObject? o = this; o != null; o = o.Parent)
        {
            T? found = o.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>A descendant by name (depth first), or a path "a/b" of direct children.</summary>
    public SceneObject? FindChild(string name)
    {
        if (name.Contains('/'))
        {
            return Transform.Find(name)?.SceneObject;
        }

        foreach (Transform child in Transform.Children)
        {
            if (child.SceneObject.Name == name)
            {
                return child.SceneObject;
            }

            SceneObject? deeper = child.SceneObject.FindChild(name);
            if (deeper != null)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>Destroys the object, its children and everything they host.</summary>
    public void Destroy()
    {
        EngineThread.Check(Host, nameof(Destroy));
        if (IsDestroyed)
        {
            return;
        }

        bool wasActive = ActiveInHierarchy;
        Transform.Detach();
        DestroyTree(wasActive);
    }

    /// <summary>Destroys <paramref name="obj"/> when it is not null (and not destroyed yet).</summary>
    public static void Destroy(SceneObject? obj) => obj?.Destroy();

    /// <summary>Keeps a root object alive across scene changes (a child is first made a root).</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        EngineThread.Check(obj.Host, nameof(DontDestroyOnLoad));
        if (obj.Parent != null)
        {
            obj.Transform.SetParent(null, keepWorldPosition: true);
        }

        obj.Scene.RemoveRoot(obj);
        obj.MoveToScene(obj.Host.Scenes.PersistentScene);
        obj.Scene.AddRoot(obj);
    }

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public static SceneObject? Find(string name) => GameHost.Current.Scenes.FindFirst(o => o.Name == name);

    /// <summary>The first active object with this tag in the loaded scenes.</summary>
    public static SceneObject? FindWithTag(string tag) => GameHost.Current.Scenes.FindFirst(o => o.Tag == tag);

    public static List<SceneObject> FindAllWithTag(string tag) => GameHost.Current.Scenes.FindAll(o => o.Tag == tag);

    /// <summary>The first component of a type on an active object of the loaded scenes.</summary>
    public static T? FindComponent<T>()
        where T : class
    {
        T? result = null;
        GameHost.Current.Scenes.FindFirst(o =>
        {
            result = o.GetComponent<T>();
            return result != null;
        });
        return result;
    }

    public static List<T> FindComponents<T>()
        where T : class
    {
        List<T> result = [];
        GameHost.Current.Scenes.FindAll(o =>
        {
            result.AddRange(o.GetComponents<T>());
            return false;
        });
        return result;
    }

    public override string ToString() => $"SceneObject '{Name}'";

    internal void RemoveComponent(Component component) => components.Remove(component);

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (Transform child in Transform.Children)
        {
            child.SceneObject.MoveToScene(scene);
        }
    }

    /// <summary>Runs enable/disable callbacks after the object's effective activity may have changed.</summary>
    internal void NotifyActiveChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive)
        {
            return;
        }

        PropagateActive(now, root: true);
    }

    private void PropagateActive(bool now, bool root = false)
    {
        // Below the object that changed, a child switched off itself keeps its state.
        if (!root && !activeSelf)
        {
            return;
        }

        foreach (Component c in components.ToArray())
        {
            if (c.Enabled && !c.IsDestroyed)
            {
                if (now)
                {
                    c.OnEnable();
                }
                else
                {
                    c.OnDisable();
                }
            }

            // A deactivated object's tasks end; activating it again does not bring them back.
            if (!now && !c.IsDestroyed)
            {
                Host.Tasks.StopAll(c);
            }
        }

        foreach (Transform child in Transform.Children.ToArray())
        {
            child.SceneObject.PropagateActive(now);
        }
    }

    private void AttachComponent(Component component)
    {
        EngineThread.Check(Host, nameof(AddComponent));
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to the destroyed object '{Name}'.");
        }

        component.Attach(this);
        components.Add(component);
        Host.OnComponentAdded(component);
        component.Awake();
        if (ActiveInHierarchy && component.Enabled)
        {
            component.OnEnable();
        }
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        found.AddRange(GetComponents<T>());
        foreach (Transform child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(found, includeInactive);
        }
    }

    private void DestroyTree(bool wasActive)
    {
        bool active = wasActive && activeSelf;
        foreach (Component c in components.ToArray())
        {
            c.DestroyFromOwner(active);
        }

        components.Clear();
        IsDestroyed = true;
        foreach (Transform child in Transform.Children.ToArray())
        {
            child.SceneObject.DestroyTree(active);
        }

        Transform.ClearChildren();
    }
}
