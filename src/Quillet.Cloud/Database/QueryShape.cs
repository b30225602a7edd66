namespace Quillet.Cloud;

/// <summary>A query's order and limit; <see cref="Plain"/> reads the node as it is.</summary>
public sealed record QueryShape(QueryOrder Order, string? ChildPath, int? LimitToLast)
{
    public static readonly QueryShape Plain = new(QueryOrder.None, null, null);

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

        // Only the last n are kept while the children stream past: O(count · log n), not a sort of them all.
        string[] childPath = Order == QueryOrder.Child ? CloudPath.Parse(ChildPath) : CloudPath.Root;
        SortedSet<QueryEntry> last = new(QueryEntry.ComparerFor(Order));
        foreach (KeyValuePair<string, object> child in map)
        {
            object? orderValue = Order switch
            {
                QueryOrder.Child => TreeValue.At(child.Value, childPath),
                QueryOrder.Value => child.Value,
                _ => null,
            };
            last.Add(new QueryEntry(orderValue, child.Key));
            if (last.Count > limit)
            {
                last.Remove(last.Min);
            }
        }

        var kept = TreeMap.CreateBuilder();
        foreach (QueryEntry entry in last)
        {
            kept[entry.Key] = map[entry.Key];
        }

        return TreeMap.From(kept);
    }
}
