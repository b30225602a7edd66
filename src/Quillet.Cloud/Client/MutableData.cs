namespace Quillet.Cloud;

/// <summary>What a transaction handler sees and changes: the node's value (null when absent).</summary>
public sealed class MutableData
{
    internal MutableData(string? key, object? current)
    {
        Key = key;
        Value = TreeValue.ToPlain(current);
    }

    public string? Key { get; }

    /// <summary>The node's value as plain data; set it to the value the transaction should store.</summary>
    public object? Value { get; set; }

    public bool HasChildren => Value is IDictionary<string, object> map && map.Count > 0;

    public long ChildrenCount => Value is IDictionary<string, object> map ? map.Count : 0;
}
