namespace Quillet.Cloud;

/// <summary>A query's order and limit; <see cref="Plain"/> reads the node as it is.</summary>
public sealed record QuerySpec(QueryOrder Order, string? ChildPath, int? LimitToLast)
{
    public static readonly QuerySpec Plain = new(QueryOrder.None, null, null);

    public bool IsPlain => LimitToLast == null;

    /// <summary>Children of a map in this query's order: by the ordering value, ties by key.</summary>
    public List<KeyValuePair<string, object>> OrderChildren(TreeMap map)
    {
        List<KeyValuePair<string, object>> children = new(map);
        if (Order is QueryOrder.Child or QueryOrder.Value)
        {
            string[] childPath = Order == QueryOrder.Child ? CloudPath.Parse(ChildPath) : CloudPath.Root;
            children.Sort((a, b) =>
            {
                int byValue = TreeValue.CompareForOrder(TreeValue.At(a.Value, childPath), TreeValue.At(b.Value, childPath));
                return byValue != 0 ? byValue : KeyComparer.Instance.Compare(a.Key, b.Key);
            });
        }

        return children;
    }

    /// <summary>The part of a node that this query returns: with a limit, only the last n children.</summary>
    public object? Apply(object? value)
    {
        if (LimitToLast is not int limit || value is not TreeMap map || map.Count <= limit)
        {
            return value;
        }

        List<KeyValuePair<string, object>> ordered = OrderChildren(map);
        var kept = TreeMap.CreateBuilder();
        for (int i = Math.Max(0, ordered.Count - limit); i < ordered.Count; i++)
        {
            kept[ordered[i].Key] = ordered[i].Value;
        }

        return TreeMap.From(kept);
    }
}
