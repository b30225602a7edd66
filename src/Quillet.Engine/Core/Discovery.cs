using System.Reflection;

namespace Quillet.Engine;

/// <summary>Finds and creates the implementations of an interface in an assembly (scenes, gallery sections).</summary>
public static class Discovery
{
    /// <summary>One instance of every public, concrete type implementing <typeparamref name="T"/> with a parameterless constructor, ordered by full name.</summary>
    public static List<T> CreateAll<T>(Assembly assembly)
        where T : class
    {
        return assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && typeof(T).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (T)Activator.CreateInstance(t)!)
            .ToList();
    }
}
