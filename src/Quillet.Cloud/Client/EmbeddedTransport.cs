namespace Quillet.Cloud;

/// <summary>The in-process transport: the tree store itself, with every task finishing on a worker thread.</summary>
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

    public Task<object?> GetAsync(string[] path, QuerySpec query) => Task.Run(() => store.Read(path, query));

    public Task SetAsync(string[] path, object? value) => Task.Run(() => store.SetAsync(path, value));

    public Task UpdateAsync(string[] path, IReadOnlyList<KeyValuePair<string[], object?>> children) =>
        Task.Run(() => store.UpdateAsync(path, children));

    public Task<CasOutcome> CompareAndSetAsync(string[] path, object? expected, object? value) =>
        Task.Run(() => store.CompareAndSetAsync(path, current => TreeValue.Equals(current, expected), value));

    public bool TryGetCached(string[] path, out object? value)
    {
        // The whole tree is local, so the freshest value is always at hand.
        value = store.Read(path);
        return true;
    }

    public IDisposable Listen(string[] path, QuerySpec query, Action<object?> onValue, Action<CloudException> onError) =>
        store.Subscribe(path, query, onValue);

    public void Dispose()
    {
        store.Dispose();
        owned?.Dispose();
    }
}
