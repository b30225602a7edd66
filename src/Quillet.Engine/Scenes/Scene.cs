namespace Quillet.Engine;

/// <summary>A named set of root objects. Only the active scene and the persistent scene update and draw.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>True once its builder has run.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>True from activation until it is unloaded.</summary>
    public bool IsActive { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    public override string ToString() => $"Scene '{Name}'";

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj))
        {
            roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        if (roots.Remove(obj))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
        }
    }

    internal void DestroyAll()
    {
        foreach (SceneObject obj in roots.ToArray())
        {
            obj.Destroy();
        }

        roots.Clear();
    }
}
