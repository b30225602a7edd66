namespace Quillet.Cloud;

/// <summary>A node of the tree by path: reads, writes, transactions and listeners.</summary>
public sealed class DatabaseReference : Query
{
    internal DatabaseReference(CloudDatabase database, string[] path)
        : base(database, path, QuerySpec.Plain)
    {
    }

    public DatabaseReference? Parent => PathKeys.Length == 0 ? null : new DatabaseReference(Database, PathKeys[..^1]);

    public DatabaseReference Root => new(Database, CloudPath.Root);

    /// <summary>A node below this one; <paramref name="path"/> may hold several '/'-separated keys.</summary>
    public DatabaseReference Child(string path) => new(Database, CloudPath.Concat(PathKeys, CloudPath.Parse(path)));

    /// <summary>Replaces the node; null or an empty map removes it.</summary>
    public Task SetValueAsync(object? value) => Database.SetAsync(PathKeys, value);

    /// <summary>Writes only the named children (keys may be relative paths), all at once.</summary>
    public Task UpdateChildrenAsync(IDictionary<string, object> update) => Database.UpdateAsync(PathKeys, update);

    public Task RemoveValueAsync() => Database.SetAsync(PathKeys, null);

    /// <summary>
    /// Runs <paramref name="handler"/> on the node's value (first the cached one, absent when none) and
    /// stores its result if nobody changed the node meanwhile; otherwise runs it again on the new value,
    /// at most 25 times. Completes with the stored value; faults when aborted or after 25 conflicts.
    /// </summary>
    public Task<DataSnapshot> RunTransaction(Func<MutableData, TransactionResult> handler) => Database.RunTransactionAsync(PathKeys, handler);

    public override string ToString() => "/" + Path;
}
