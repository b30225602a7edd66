namespace Quillet.Cloud;

/// <summary>
/// The in-process transport: the tree store itself, whose tasks finish on the store's threads. It judges
/// every request by the same access rules as the server, for the session it is given (the signed-in
/// player, or the service for in-process jobs), before the store does any work.
/// </summary>
public sealed class EmbeddedTransport : IDatabaseTransport
{
    private readonly TreeStore store;
    private readonly IDisposable? owned;
    private readonly AccessRules? rules;
    private readonly Func<RuleAuth?> session;
    private readonly bool ownsStore;
    private readonly List<Listener> listeners = [];

    /// <summary>A transport that trusts every request (no rules).</summary>
    public EmbeddedTransport(TreeStore store, IDisposable? owned = null)
        : this(store, null, () => RuleAuth.Service, owned)
    {
    }

    /// <param name="rules">The rules to judge by; null trusts every request.</param>
    /// <param name="session">Who is asking, read at each request.</param>
    /// <param name="ownsStore">False for a second transport over a store another one closes.</param>
    public EmbeddedTransport(TreeStore store, AccessRules? rules, Func<RuleAuth?> session, IDisposable? owned = null, bool ownsStore = true)
    {
        this.store = store;
        this.rules = rules;
        this.session = session;
        this.owned = owned;
        this.ownsStore = ownsStore;
    }

    public TreeStore Store => store;

    // Requests go to the store in the caller's order; the store's tasks finish on its own threads.
    public Task<object?> GetAsync(string[] path, QueryShape query)
    {
        RequireRead(session(), path);
        return store.ReadInOrderAsync(path, query);
    }

    public Task SetAsync(string[] path, object? value)
    {
        RuleAuth? auth = session();
        rules?.CheckBeforeWrite(auth, path, value);
        return store.SetAsync(path, value, rules?.WriterFor(auth));
    }

    public Task UpdateAsync(string[] path, IReadOnlyList<KeyValuePair<string[], object?>> children)
    {
        RuleAuth? auth = session();
        rules?.CheckBeforeUpdate(auth, path, children);
        return store.UpdateAsync(path, children, rules?.WriterFor(auth));
    }

    public Task<CasOutcome> CompareAndSetAsync(string[] path, object? expected, object? value)
    {
        RuleAuth? auth = session();
        RequireRead(auth, path);
        rules?.CheckBeforeWrite(auth, path, value, compared: true);
        return store.CompareAndSetAsync(path, current => TreeValue.Equals(current, expected), value, rules?.WriterFor(auth));
    }

    public bool TryGetCached(string[] path, out object? value)
    {
        // The whole tree is local, so the freshest value is always at hand, for whoever may read it.
        value = rules == null || rules.CanRead(session(), path, store.ReadRoot()) ? store.Read(path) : null;
        return true;
    }

    public IDisposable Listen(string[] path, QueryShape query, Action<object?> onValue, Action<CloudException> onError)
    {
        if (rules != null && !rules.CanRead(session(), path, store.ReadRoot()))
        {
            CloudException refused = new(CloudErrorCode.PermissionDenied, $"no read access to /{CloudPath.Join(path)}");
            Task.Run(() => onError(refused));
            return new Listener(this, path, onError);
        }

        Listener listener = new(this, path, onError);
        lock (listeners)
        {
            listeners.Add(listener);
        }

        listener.Subscription = store.Subscribe(path, query, onValue);
        if (!listener.Active)
        {
            listener.Subscription.Dispose();
        }

        return listener;
    }

    /// <summary>Checks every listener again after the session changed; those that may no longer read stop with an error.</summary>
    public void SessionChanged()
    {
        if (rules == null)
        {
            return;
        }

        RuleAuth? auth = session();
        List<Listener> stopped;
        lock (listeners)
        {
            stopped = listeners.Where(l => !rules.CanRead(auth, l.Path, store.ReadRoot())).ToList();
        }

        foreach (Listener listener in stopped)
        {
            listener.Fail(new CloudException(CloudErrorCode.PermissionDenied, $"this sign-in may not read here; the listener stopped: /{CloudPath.Join(listener.Path)}"));
        }
    }

    public void Dispose()
    {
        lock (listeners)
        {
            listeners.Clear();
        }

        if (ownsStore)
        {
            store.Dispose();
            owned?.Dispose();
        }
    }

    private void RequireRead(RuleAuth? auth, string[] path)
    {
        if (rules != null && !rules.CanRead(auth, path, store.ReadRoot()))
        {
            throw new CloudException(CloudErrorCode.PermissionDenied, $"no read access to /{CloudPath.Join(path)}");
        }
    }

    private void Forget(Listener listener)
    {
        lock (listeners)
        {
            listeners.Remove(listener);
        }
    }

    private sealed class Listener(EmbeddedTransport owner, string[] path, Action<CloudException> onError) : IDisposable
    {
        private int stopped;

        public string[] Path { get; } = path;

        public StoreSubscription? Subscription { get; set; }

        public bool Active => Volatile.Read(ref stopped) == 0;

        public void Fail(CloudException error)
        {
            if (Stop())
            {
                Task.Run(() => onError(error));
            }
        }

        public void Dispose() => Stop();

        private bool Stop()
        {
            if (Interlocked.Exchange(ref stopped, 1) != 0)
            {
                return false;
            }

            Subscription?.Dispose();
            owner.Forget(this);
            return true;
        }
    }
}
