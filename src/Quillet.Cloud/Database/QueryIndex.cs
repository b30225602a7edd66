namespace Quillet.Cloud;

/// <summary>
/// The children of one node kept in a query's order, for listeners of ordered, limited queries: a change
/// to one child moves one entry, so a listener costs O(log n + limit) per change instead of a sort of
/// the whole node. Shared by every listener of the same node and order, whatever their limits.
/// </summary>
internal sealed class QueryIndex
{
    private readonly string[] childPath;
    private readonly SortedSet<QueryEntry> order;
    private readonly Dictionary<string, object?> orderValues = new(StringComparer.Ordinal);
    private readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    private bool rebuild = true;

    public QueryIndex(string[] path, QueryShape shape)
    {
        Path = path;
        Order = shape.Order;
        ChildPath = shape.ChildPath;
        childPath = shape.Order == QueryOrder.Child ? CloudPath.Parse(shape.ChildPath) : CloudPath.Root;
        order = new SortedSet<QueryEntry>(QueryEntry.ComparerFor(shape.Order));
    }

    public string[] Path { get; }

    public QueryOrder Order { get; }

    public string? ChildPath { get; }

    /// <summary>Listeners sharing this index.</summary>
    public int Users { get; set; }

    public int Count => order.Count;

    /// <summary>Notes a change at <paramref name="changed"/>, a path at, above or below this node.</summary>
    public void MarkChanged(string[] changed)
    {
        if (changed.Length <= Path.Length)
        {
            rebuild = true;
        }
        else if (!rebuild)
        {
            dirty.Add(changed[Path.Length]);
        }
    }

    /// <summary>Brings the index up to <paramref name="root"/>; returns roughly how many entries it touched.</summary>
    public int Refresh(object? root)
    {
        TreeMap? node = TreeValue.At(root, Path) as TreeMap;
        int work = dirty.Count;
        if (rebuild)
        {
            order.Clear();
            orderValues.Clear();
            if (node != null)
            {
                foreach (KeyValuePair<string, object> child in node)
                {
                    object? value = OrderValue(child.Value);
                    orderValues[child.Key] = value;
                    order.Add(new QueryEntry(value, child.Key));
                }

                work = node.Count;
            }
        }
        else
        {
            foreach (string key in dirty)
            {
                if (orderValues.Remove(key, out object? old))
                {
                    order.Remove(new QueryEntry(old, key));
                }

                if (node != null && node.TryGetValue(key, out object child))
                {
                    object? value = OrderValue(child);
                    orderValues[key] = value;
                    order.Add(new QueryEntry(value, key));
                }
            }
        }

        rebuild = false;
        dirty.Clear();
        return work;
    }

    /// <summary>The last <paramref name="limit"/> children of the node in this order (the node itself when it has no more).</summary>
    public object? Take(object? root, int limit)
    {
        object? node = TreeValue.At(root, Path);
        if (node is not TreeMap map || map.Count <= limit)
        {
            return node;
        }

        var kept = TreeMap.CreateBuilder();
        foreach (QueryEntry entry in order.Reverse())
        {
            if (kept.Count == limit)
            {
                break;
            }

            kept[entry.Key] = map[entry.Key];
        }

        return TreeMap.From(kept);
    }

    private object? OrderValue(object child) => Order switch
    {
        QueryOrder.Child => TreeValue.At(child, childPath),
        QueryOrder.Value => child,
        _ => null,
    };
}

/// <summary>A child in a query's order: its ordering value, ties broken by key.</summary>
internal readonly record struct QueryEntry(object? Value, string Key)
{
    private static readonly IComparer<QueryEntry> ByKey = Comparer<QueryEntry>.Create((a, b) => KeyComparer.Instance.Compare(a.Key, b.Key));

    private static readonly IComparer<QueryEntry> ByValue = Comparer<QueryEntry>.Create((a, b) =>
    {
        int byValue = TreeValue.CompareForOrder(a.Value, b.Value);
        return byValue != 0 ? byValue : KeyComparer.Instance.Compare(a.Key, b.Key);
    });

    public static IComparer<QueryEntry> ComparerFor(QueryOrder order) => order is QueryOrder.Child or QueryOrder.Value ? ByValue : ByKey;
}
