namespace Quillet.Cloud;

/// <summary>How many listener indexes each node has, so a write finds those it moves without a lookup per ancestor.</summary>
internal sealed class IndexCounts
{
    private readonly Dictionary<string, IndexCounts> children = new(StringComparer.Ordinal);
    private int here;

    public void Add(string[] path, int delta)
    {
        IndexCounts[] spine = new IndexCounts[path.Length + 1];
        IndexCounts node = this;
        spine[0] = node;
        for (int i = 0; i < path.Length; i++)
        {
            if (!node.children.TryGetValue(path[i], out IndexCounts? next))
            {
                next = new IndexCounts();
                node.children[path[i]] = next;
            }

            node = next;
            spine[i + 1] = node;
        }

        node.here += delta;

        // Nodes left with no index at or below them go, so the map does not grow with every path ever indexed.
        for (int i = path.Length; i > 0 && spine[i].here == 0 && spine[i].children.Count == 0; i--)
        {
            spine[i - 1].children.Remove(path[i - 1]);
        }
    }

    /// <summary>Indexes on the nodes strictly above <paramref name="path"/>: those a change there moves an entry of.</summary>
    public int Above(string[] path)
    {
        int total = 0;
        IndexCounts node = this;
        for (int i = 0; i < path.Length; i++)
        {
            total += node.here;
            if (!node.children.TryGetValue(path[i], out IndexCounts? next))
            {
                break;
            }

            node = next;
        }

        return total;
    }
}
