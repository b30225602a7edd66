namespace Quillet.Cloud;

/// <summary>A listener's event: either a snapshot of the node or an error.</summary>
public sealed class ValueChangedEventArgs : EventArgs
{
    public ValueChangedEventArgs(DataSnapshot? snapshot, DatabaseError? databaseError)
    {
        Snapshot = snapshot;
        DatabaseError = databaseError;
    }

    public DataSnapshot? Snapshot { get; }

    public DatabaseError? DatabaseError { get; }
}
