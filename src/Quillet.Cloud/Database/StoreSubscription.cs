namespace Quillet.Cloud;

/// <summary>A listener registered with a <see cref="TreeStore"/>; dispose to stop delivery.</summary>
public sealed class StoreSubscription : IDisposable
{
    private readonly TreeStore store;
    private volatile bool active = true;

    internal StoreSubscription(TreeStore store, string[] path, QueryShape query, Action<object?> callback)
    {
        this.store = store;
        Path = path;
        Query = query;
        Callback = callback;
    }

    public string[] Path { get; }

    public QueryShape Query { get; }

    internal Action<object?> Callback { get; }

    internal bool Active => active;

    // The last value delivered or queued, so listeners only hear of real changes.
    internal object? LastValue { get; set; }

    // The shared order of the node's children, for an ordered, limited query.
    internal QueryIndex? Index { get; set; }

    // The lowest entry of the last full window of an indexed listener; null when the node fitted whole.
    internal QueryEntry? WindowFloor { get; set; }

    public void Dispose()
    {
        if (active)
        {
            active = false;
            store.Unsubscribe(this);
        }
    }
}
