namespace Quillet.Cloud;

/// <summary>The in-process transport: the tree store itself, whose tasks finish on the store's threads.</summary>
public sealed class EmbeddedTransport : IDatabaseTransport
{
    private readonly TreeStore store;
    private readonly IDisposable? owned;

    public EmbeddedTransport(TreeStore store, IDisposable? owned = null)
    {
        this.store = store;
        this.owned = owned;
    }

    public TreeStore Store => store;

    // Requests go to the store in the caller's order; the store's tasks finish on its own threads.
    public Task<object?> GetAsync(string[] path, QueryShape query) => store.ReadInOrderAsync(path, query);

    public Task SetAsync(string[] path, object? value) => store.SetAsync(path, value);

    public Task UpdateAsync(string[] path, IReadOnlyList<KeyValuePair<string[], object?>> children) => store.UpdateAsync(path, children);

    public Task<CasOutcome> CompareAndSetAsync(string[] path, object? expected, object? value) =>
        store.CompareAndSetAsync(path, current => TreeValue.Equals(current, expected), value);

    public bool TryGetCached(string[] path, out object? value)
    {
        // The whole tree is local, so the freshest value is always at hand.
        value = store.Read(path);
        return true;
    }

    public IDisposable Listen(string[] path, QueryShape query, Action<object?> onValue, Action<CloudException> onError) =>
        store.Subscribe(path, query, onValue);

    public void Dispose()
    {
        store.Dispose();
        owned?.Dispose();
    }
}
