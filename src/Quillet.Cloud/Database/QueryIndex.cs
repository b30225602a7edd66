namespace Quillet.Cloud;

/// <summary>
/// The children of one node kept in a query's order, for listeners of ordered, limited queries: a change
/// to one child moves one entry, so a listener costs O(log n + limit) per change instead of a sort of
/// the whole node. Shared by every listener of the same node and order, whatever their limits.
/// </summary>
internal sealed class QueryIndex
{
    private readonly string[] childPath;
    private SortedSet<QueryEntry> order;
    private readonly Dictionary<string, object?> orderValues = new(StringComparer.Ordinal);
    private readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    private readonly List<string> changedKeys = [];
    private readonly IComparer<QueryEntry> comparer;
    private bool rebuild = true;

    public QueryIndex(string[] path, QueryShape shape)
    {
        Path = path;
        Order = shape.Order;
        ChildPath = shape.ChildPath;
        childPath = shape.Order == QueryOrder.Child ? CloudPath.Parse(shape.ChildPath) : CloudPath.Root;
        comparer = QueryEntry.ComparerFor(shape.Order);
        order = new SortedSet<QueryEntry>(comparer);
    }

    public string[] Path { get; }

    public QueryOrder Order { get; }

    public string? ChildPath { get; }

    /// <summary>Listeners sharing this index.</summary>
    public int Users { get; set; }

    public int Count => order.Count;

    /// <summary>Whether the last refresh read the whole node again (so any listener may see a change).</summary>
    public bool WasRebuilt { get; private set; } = true;

    /// <summary>The children the last refresh moved, when it did not rebuild.</summary>
    public IReadOnlyList<string> ChangedKeys => changedKeys;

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
        WasRebuilt = rebuild;
        changedKeys.Clear();
        if (!rebuild)
        {
            changedKeys.AddRange(dirty);
        }

        if (rebuild)
        {
            orderValues.Clear();
            QueryEntry[] entries = new QueryEntry[node?.Count ?? 0];
            int i = 0;
            foreach (KeyValuePair<string, object> child in (IEnumerable<KeyValuePair<string, object>>?)node ?? [])
            {
                object? value = OrderValue(child.Value);
                orderValues[child.Key] = value;
                entries[i++] = new QueryEntry(value, child.Key);
            }

            // Built from all the entries at once (one sort, then a balanced tree), far cheaper than adding them one by one.
            order = new SortedSet<QueryEntry>(entries, comparer);
            work = entries.Length;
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

    /// <summary>
    /// The last <paramref name="limit"/> children of the node in this order (the node itself when it has
    /// no more), and the lowest entry kept when the window is full.
    /// </summary>
    public (object? Value, QueryEntry? Floor) Take(object? root, int limit)
    {
        object? node = TreeValue.At(root, Path);
        if (node is not TreeMap map || map.Count <= limit)
        {
            return (node, null);
        }

        var kept = TreeMap.CreateBuilder();
        QueryEntry floor = default;
        foreach (QueryEntry entry in order.Reverse())
        {
            if (kept.Count == limit)
            {
                break;
            }

            kept[entry.Key] = map[entry.Key];
            floor = entry;
        }

        return (TreeMap.From(kept), floor);
    }

    /// <summary>
    /// Whether the last refresh left a full window (one ending at <paramref name="floor"/>, holding
    /// <paramref name="window"/>) as it was: no moved child was in it, and none moved into it.
    /// </summary>
    public bool LeftWindowAlone(TreeMap window, QueryEntry floor)
    {
        if (WasRebuilt)
        {
            return false;
        }

        foreach (string key in changedKeys)
        {
            if (window.ContainsKey(key) || (orderValues.TryGetValue(key, out object? value) && comparer.Compare(new QueryEntry(value, key), floor) > 0))
            {
                return false;
            }
        }

        return true;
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
