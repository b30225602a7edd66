using Quillet.Cloud;

namespace Quillet.Online;

/// <summary>Turns a database value listener into main-thread callbacks, optionally skipping the first delivery.</summary>
public sealed class DatabaseListener
{
    public ValueChangedEventArgs? localArgs;
    public SnapDelegate localCallback;
    public Query reference;
    public bool ignoreNextShot;

    private volatile bool removed;

    /// <summary>Starts listening to <paramref name="reference"/>.</summary>
    public DatabaseListener(Query reference, SnapDelegate callback, bool ignoreFirstShot)
    {
        ArgumentNullException.ThrowIfNull(reference);
        ArgumentNullException.ThrowIfNull(callback);
        this.reference = reference;
        localCallback = callback;
        ignoreNextShot = ignoreFirstShot;
        reference.ValueChanged += OnValueChanged;
    }

    public delegate void SnapDelegate(DataSnapshot snapshot);

    /// <summary>Stops listening; events still queued for the main thread are dropped.</summary>
    public void Remove()
    {
        removed = true;
        reference.ValueChanged -= OnValueChanged;
    }

    private void OnValueChanged(object? sender, ValueChangedEventArgs args)
    {
        Volatile.Write(ref localArgs, args);
        StoreAccess.Main(Deliver);
    }

    private void Deliver()
    {
        ValueChangedEventArgs? args = Volatile.Read(ref localArgs);
        if (removed || args == null)
        {
            return;
        }

        if (args.DatabaseError != null)
        {
            Core.Log.Error(args.DatabaseError.Message);
            return;
        }

        DataSnapshot? snapshot = args.Snapshot;
        if (snapshot == null || !snapshot.Exists)
        {
            // A missing node is neither passed on nor counted as the skipped first delivery.
            return;
        }

        if (ignoreNextShot)
        {
            ignoreNextShot = false;
            return;
        }

        localCallback(snapshot);
    }
}
