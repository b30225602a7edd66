namespace Quillet.Cloud;

/// <summary>
/// The children of one node kept in a query's order, for listeners of ordered, limited queries: a change
/// to one child moves one entry, so a listener costs O(log n + limit) per change instead of a sort of
/// the whole node. Shared by every listener of the same node and order, whatever their limits.
/// </summary>
/// <remarks>
/// Entries live in sorted blocks of fixed arrays, so a change shifts part of one block and allocates
/// nothing; the old ordering value of a child is read from the node as last indexed, not kept aside.
/// A large node is first sorted away from the store's worker, on a snapshot; the changes made meanwhile
/// are applied when it is done, so one client subscribing to a huge node does not hold up a batch.
/// </remarks>
internal sealed class QueryIndex
{
    // Children past which the first build is sorted away from the worker.
    public const int BuildElsewhere = 4096;

    private const int BlockSize = 256;

    private readonly string[] childPath;
    private readonly List<Block> blocks = [];
    private readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    private readonly List<string> changedKeys = [];
    private readonly IComparer<QueryEntry> comparer;
    private TreeMap? node;
    private bool rebuild = true;
    private int count;
    private Task<QueryEntry[]>? sorting;
    private TreeMap? sortingNode;
    private bool queued;

    public QueryIndex(string[] path, QueryShape shape)
    {
        Path = path;
        Order = shape.Order;
        ChildPath = shape.ChildPath;
        childPath = shape.Order == QueryOrder.Child ? CloudPath.Parse(shape.ChildPath) : CloudPath.Root;
        comparer = QueryEntry.ComparerFor(shape.Order);
    }

    public string[] Path { get; }

    public QueryOrder Order { get; }

    public string? ChildPath { get; }

    /// <summary>Listeners sharing this index, attached or waiting for it.</summary>
    public int Users { get; set; }

    public int Count => count;

    /// <summary>Whether the index is in step with the tree (false while its first sort runs elsewhere).</summary>
    public bool Ready => sorting == null && !queued;

    /// <summary>Whether the index waits for its turn to be sorted elsewhere (see <see cref="Start"/>).</summary>
    public bool Queued => queued;

    /// <summary>The sort started by <see cref="Start"/>; a finished task when there is none.</summary>
    public Task SortTask => sorting ?? Task.CompletedTask;

    /// <summary>Whether the sort started by <see cref="Start"/> is done, so <see cref="Finish"/> will not wait.</summary>
    public bool SortDone => sorting?.IsCompleted ?? false;

    /// <summary>Whether the last refresh read the whole node again (so any listener may see a change).</summary>
    public bool WasRebuilt { get; private set; } = true;

    /// <summary>The children the last refresh moved, when it did not rebuild.</summary>
    public IReadOnlyList<string> ChangedKeys => changedKeys;

    /// <summary>Whether a change at <paramref name="changed"/> can move anything in this index.</summary>
    public bool Touches(string[] changed)
    {
        int shared = Math.Min(changed.Length, Path.Length);
        for (int i = 0; i < shared; i++)
        {
            if (!string.Equals(changed[i], Path[i], StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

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

    /// <summary>
    /// Builds the index for <paramref name="root"/>: at once for a small node, otherwise by a sort of the
    /// node elsewhere (see <see cref="Finish"/>), or, unless <paramref name="mayStartSort"/>, by one
    /// later, when <see cref="Start"/> is called again. Returns the entries read here.
    /// </summary>
    public int Start(object? root, bool mayStartSort)
    {
        TreeMap? current = TreeValue.At(root, Path) as TreeMap;
        if (current == null || current.Count <= BuildElsewhere)
        {
            queued = false;
            return Refresh(root);
        }

        if (!mayStartSort)
        {
            queued = true;
            return 0;
        }

        queued = false;
        sortingNode = current;
        rebuild = false;
        dirty.Clear();
        sorting = Task.Run(() => Sorted(current));
        return 0;
    }

    /// <summary>Takes in a finished sort and the changes made since it began, bringing the index up to <paramref name="root"/>.</summary>
    public int Finish(object? root)
    {
        if (sorting == null)
        {
            return 0;
        }

        QueryEntry[] entries = sorting.GetAwaiter().GetResult();
        sorting = null;
        Fill(entries);
        node = sortingNode;
        sortingNode = null;
        return Refresh(root);
    }

    /// <summary>Brings the index up to <paramref name="root"/>; returns roughly how many entries it touched.</summary>
    public int Refresh(object? root)
    {
        TreeMap? current = TreeValue.At(root, Path) as TreeMap;
        int work = dirty.Count;
        WasRebuilt = rebuild;
        changedKeys.Clear();
        if (rebuild)
        {
            QueryEntry[] entries = current == null ? [] : Sorted(current);
            Fill(entries);
            work = entries.Length;
        }
        else
        {
            object? old = null;
            object? child = null;
            changedKeys.AddRange(dirty);
            foreach (string key in dirty)
            {
                bool had = node != null && node.TryGetValue(key, out old);
                bool has = current != null && current.TryGetValue(key, out child);
                object? oldOrder = had ? OrderValue(old!) : null;
                object? newOrder = has ? OrderValue(child!) : null;

                // A child whose ordering value did not change keeps its place, however the rest of it changed.
                if (had && has && TreeValue.CompareForOrder(oldOrder, newOrder) == 0)
                {
                    continue;
                }

                if (had)
                {
                    Remove(new QueryEntry(oldOrder, key));
                }

                if (has)
                {
                    Insert(new QueryEntry(newOrder, key));
                }
            }
        }

        node = current;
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
        object? current = TreeValue.At(root, Path);
        if (current is not TreeMap map || map.Count <= limit)
        {
            return (current, null);
        }

        var kept = TreeMap.CreateBuilder();
        QueryEntry floor = default;
        for (int b = blocks.Count - 1; b >= 0 && kept.Count < limit; b--)
        {
            Block block = blocks[b];
            for (int i = block.Count - 1; i >= 0 && kept.Count < limit; i--)
            {
                floor = block.Items[i];
                kept[floor.Key] = map[floor.Key];
            }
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
            if (window.ContainsKey(key) || (node != null && node.TryGetValue(key, out object? child) && comparer.Compare(new QueryEntry(OrderValue(child), key), floor) > 0))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The entries in order, for checks.</summary>
    internal IEnumerable<QueryEntry> Entries()
    {
        foreach (Block block in blocks)
        {
            for (int i = 0; i < block.Count; i++)
            {
                yield return block.Items[i];
            }
        }
    }

    private QueryEntry[] Sorted(TreeMap map)
    {
        QueryEntry[] entries = new QueryEntry[map.Count];
        int i = 0;
        foreach (KeyValuePair<string, object> child in map)
        {
            entries[i++] = new QueryEntry(OrderValue(child.Value), child.Key);
        }

        // Children arrive in key order, which is already the order of a query by key.
        if (Order is QueryOrder.Child or QueryOrder.Value)
        {
            Array.Sort(entries, comparer);
        }

        return entries;
    }

    // Blocks filled to three quarters, so the first changes split none.
    private void Fill(QueryEntry[] entries)
    {
        blocks.Clear();
        const int fill = BlockSize * 3 / 4;
        for (int start = 0; start < entries.Length; start += fill)
        {
            Block block = new();
            block.Count = Math.Min(fill, entries.Length - start);
            Array.Copy(entries, start, block.Items, 0, block.Count);
            blocks.Add(block);
        }

        count = entries.Length;
    }

    // The first block whose last entry is not below the entry; the last block when all are.
    private int BlockFor(QueryEntry entry)
    {
        int low = 0;
        int high = blocks.Count - 1;
        while (low < high)
        {
            int middle = (low + high) / 2;
            Block block = blocks[middle];
            if (comparer.Compare(block.Items[block.Count - 1], entry) < 0)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }

    private void Insert(QueryEntry entry)
    {
        if (blocks.Count == 0)
        {
            blocks.Add(new Block());
        }

        int b = BlockFor(entry);
        Block block = blocks[b];
        if (block.Count == BlockSize)
        {
            // A full block splits in two; the only allocation a change may make.
            Block upper = new() { Count = BlockSize / 2 };
            Array.Copy(block.Items, BlockSize / 2, upper.Items, 0, upper.Count);
            Array.Clear(block.Items, BlockSize / 2, BlockSize / 2);
            block.Count = BlockSize / 2;
            blocks.Insert(b + 1, upper);
            if (comparer.Compare(block.Items[block.Count - 1], entry) < 0)
            {
                block = upper;
            }
        }

        int at = Array.BinarySearch(block.Items, 0, block.Count, entry, comparer);
        at = at < 0 ? ~at : at;
        Array.Copy(block.Items, at, block.Items, at + 1, block.Count - at);
        block.Items[at] = entry;
        block.Count++;
        count++;
    }

    private void Remove(QueryEntry entry)
    {
        if (blocks.Count == 0)
        {
            return;
        }

        int b = BlockFor(entry);
        Block block = blocks[b];
        int at = Array.BinarySearch(block.Items, 0, block.Count, entry, comparer);
        if (at < 0)
        {
            return;
        }

        block.Count--;
        Array.Copy(block.Items, at + 1, block.Items, at, block.Count - at);
        block.Items[block.Count] = default;
        count--;

        // Neighbours that fit in half a block are joined, so removals leave no trail of near-empty blocks.
        if (b + 1 < blocks.Count && block.Count + blocks[b + 1].Count <= BlockSize / 2)
        {
            Block next = blocks[b + 1];
            Array.Copy(next.Items, 0, block.Items, block.Count, next.Count);
            block.Count += next.Count;
            blocks.RemoveAt(b + 1);
        }
        else if (block.Count == 0 && blocks.Count > 1)
        {
            blocks.RemoveAt(b);
        }
    }

    private object? OrderValue(object child) => Order switch
    {
        QueryOrder.Child => TreeValue.At(child, childPath),
        QueryOrder.Value => child,
        _ => null,
    };

    private sealed class Block
    {
        public QueryEntry[] Items { get; } = new QueryEntry[BlockSize];

        public int Count { get; set; }
    }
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
