namespace Quillet.Cloud;

/// <summary>A listener held by the remote transport; re-registered on every new connection.</summary>
internal sealed class RemoteListener : IDisposable
{
    private readonly RemoteTransport owner;
    private readonly object gate = new();
    private bool hasValue;
    private object? last;
    private volatile bool active = true;
    private RemoteConnection? subscribedOn;

    public RemoteListener(RemoteTransport owner, long id, string[] path, QuerySpec query, Action<object?> onValue, Action<CloudException> onError)
    {
        this.owner = owner;
        Id = id;
        Path = path;
        Query = query;
        OnValue = onValue;
        OnError = onError;
    }

    public long Id { get; }

    public string[] Path { get; }

    public QuerySpec Query { get; }

    public bool Active => active;

    private Action<object?> OnValue { get; }

    private Action<CloudException> OnError { get; }

    /// <summary>True the first time for a connection, so each connection hears of the listener once.</summary>
    public bool MarkSubscribed(RemoteConnection connection) =>
        Interlocked.Exchange(ref subscribedOn, connection) != connection;

    public bool TryGetLast(out object? value)
    {
        lock (gate)
        {
            value = last;
            return hasValue;
        }
    }

    // A reconnect sends the current value again; the listener only hears of it when it differs.
    public void Deliver(object? value)
    {
        lock (gate)
        {
            if (!active || (hasValue && TreeValue.Equals(last, value)))
            {
                return;
            }

            hasValue = true;
            last = value;
            OnValue(value);
        }
    }

    public void Fail(CloudException error)
    {
        lock (gate)
        {
            if (!active)
            {
                return;
            }

            active = false;
            OnError(error);
        }

        owner.Forget(this, sendUnsubscribe: false);
    }

    public void Dispose()
    {
        if (active)
        {
            active = false;
            owner.Forget(this, sendUnsubscribe: true);
        }
    }
}
