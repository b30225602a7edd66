using System.Collections;
using System.Collections.Immutable;

namespace Quillet.Cloud;

/// <summary>
/// An immutable map node of the tree, children in key order. Values are string, long, bool or another
/// TreeMap, so a snapshot is a reference and a write copies only the changed spine.
/// </summary>
public sealed class TreeMap : IReadOnlyDictionary<string, object>
{
    private readonly ImmutableSortedDictionary<string, object> items;

    private TreeMap(ImmutableSortedDictionary<string, object> items)
    {
        this.items = items;
    }

    public int Count => items.Count;

    public IEnumerable<string> Keys => items.Keys;

    public IEnumerable<object> Values => items.Values;

    public object this[string key] => items[key];

    public static ImmutableSortedDictionary<string, object>.Builder CreateBuilder() =>
        ImmutableSortedDictionary.CreateBuilder<string, object>(KeyComparer.Instance);

    /// <summary>The map of a builder, or null when it is empty (an empty map is no node).</summary>
    public static TreeMap? From(ImmutableSortedDictionary<string, object>.Builder builder) =>
        builder.Count == 0 ? null : new TreeMap(builder.ToImmutable());

    public bool ContainsKey(string key) => items.ContainsKey(key);

    public bool TryGetValue(string key, out object value) => items.TryGetValue(key, out value!);

    /// <summary>This map with one child replaced, or removed when <paramref name="value"/> is null; null when left empty.</summary>
    public TreeMap? With(string key, object? value)
    {
        ImmutableSortedDictionary<string, object> next = value == null ? items.Remove(key) : items.SetItem(key, value);
        return next.Count == 0 ? null : new TreeMap(next);
    }

    public static TreeMap? Single(string key, object? value) =>
        value == null ? null : new TreeMap(ImmutableSortedDictionary.Create<string, object>(KeyComparer.Instance).Add(key, value));

    public IEnumerator<KeyValuePair<string, object>> GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
