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
            // The ordering value of each child is found once, not at every comparison.
            string[] childPath = Order == QueryOrder.Child ? CloudPath.Parse(ChildPath) : CloudPath.Root;
            object?[] keys = new object?[children.Count];
            int[] order = new int[children.Count];
            for (int i = 0; i < children.Count; i++)
            {
                keys[i] = TreeValue.At(children[i].Value, childPath);
                order[i] = i;
            }

            // Children arrive in key order, so equal values keep it when the index breaks the tie.
            Array.Sort(order, (a, b) =>
            {
                int byValue = TreeValue.CompareForOrder(keys[a], keys[b]);
                return byValue != 0 ? byValue : a.CompareTo(b);
            });
            List<KeyValuePair<string, object>> sorted = new(children.Count);
            foreach (int index in order)
            {
                sorted.Add(children[index]);
            }

            return sorted;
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
