namespace Quillet.Cloud;

/// <summary>An immutable picture of one node, its children in the order of the query that read it.</summary>
public sealed class DataSnapshot
{
    private readonly object? value;
    private readonly QuerySpec query;
    private IReadOnlyList<DataSnapshot>? children;

    internal DataSnapshot(string? key, object? value, QuerySpec query)
    {
        Key = key;
        this.value = value;
        this.query = query;
    }

    /// <summary>The node's key; null for the root.</summary>
    public string? Key { get; }

    /// <summary>The plain value: string, long, bool, Dictionary&lt;string, object&gt;, or null when absent.</summary>
    public object? Value => TreeValue.ToPlain(value);

    public bool Exists => value != null;

    public bool HasChildren => value is TreeMap;

    public long ChildrenCount => value is TreeMap map ? map.Count : 0;

    /// <summary>Children in the query's order (key order when the query has none).</summary>
    public IEnumerable<DataSnapshot> Children => children ??= BuildChildren();

    /// <summary>The plain value tree; the flag is kept for callers that pass it and has no effect.</summary>
    public object? GetValue(bool exportFormat) => Value;

    /// <summary>A child snapshot by relative path; absent children give a snapshot that does not exist.</summary>
    public DataSnapshot Child(string path)
    {
        string[] keys = CloudPath.Parse(path);
        return new DataSnapshot(keys.Length == 0 ? Key : keys[^1], TreeValue.At(value, keys), QuerySpec.Plain);
    }

    public bool HasChild(string path) => Child(path).Exists;

    public override string ToString() => $"DataSnapshot {{ key = {Key}, value = {TreeValue.ToJson(value)} }}";

    private List<DataSnapshot> BuildChildren()
    {
        if (value is not TreeMap map)
        {
            return [];
        }

        return query.OrderChildren(map).Select(c => new DataSnapshot(c.Key, c.Value, QuerySpec.Plain)).ToList();
    }
}
