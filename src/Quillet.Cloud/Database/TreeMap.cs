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

    // Bytes of keys and leaves below, worked out once per node (nodes never change); -1 until asked.
    private long byteSize = -1;

    private TreeMap(ImmutableSortedDictionary<string, object> items, long byteSize = -1)
    {
        this.items = items;
        this.byteSize = byteSize;
    }

    /// <summary>The stored size of this node: the UTF-8 bytes of every key and text below it, 8 per number, 1 per boolean.</summary>
    public long ByteSize
    {
        get
        {
            if (byteSize < 0)
            {
                long total = 0;
                foreach (KeyValuePair<string, object> entry in items)
                {
                    total += EntrySize(entry.Key, entry.Value);
                }

                byteSize = total;
            }

            return byteSize;
        }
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
        // A sized node passes its size on, so a write to one child of a large node costs no recount.
        long size = -1;
        if (byteSize >= 0)
        {
            size = byteSize + (value == null ? 0 : EntrySize(key, value)) - (items.TryGetValue(key, out object? old) ? EntrySize(key, old) : 0);
        }

        ImmutableSortedDictionary<string, object> next = value == null ? items.Remove(key) : items.SetItem(key, value);
        return next.Count == 0 ? null : new TreeMap(next, size);
    }

    public static TreeMap? Single(string key, object? value) =>
        value == null ? null : new TreeMap(ImmutableSortedDictionary.Create<string, object>(KeyComparer.Instance).Add(key, value));

    /// <summary>The stored size of any tree value (see <see cref="ByteSize"/>); 0 when absent.</summary>
    public static long SizeOf(object? value) => value switch
    {
        null => 0,
        TreeMap map => map.ByteSize,
        string text => System.Text.Encoding.UTF8.GetByteCount(text),
        bool => 1,
        _ => 8,
    };

    private static long EntrySize(string key, object value) => System.Text.Encoding.UTF8.GetByteCount(key) + SizeOf(value);

    public IEnumerator<KeyValuePair<string, object>> GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
