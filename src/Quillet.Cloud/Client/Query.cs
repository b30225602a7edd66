namespace Quillet.Cloud;

/// <summary>A read of one node, optionally ordered and limited. Queries are immutable; each call returns a new one.</summary>
public class Query
{
    internal Query(CloudDatabase database, string[] path, QuerySpec spec)
    {
        Database = database;
        PathKeys = path;
        Spec = spec;
    }

    public CloudDatabase Database { get; }

    /// <summary>The node's key; null for the root.</summary>
    public string? Key => PathKeys.Length == 0 ? null : PathKeys[^1];

    /// <summary>The node's '/'-joined path.</summary>
    public string Path => CloudPath.Join(PathKeys);

    internal string[] PathKeys { get; }

    internal QuerySpec Spec { get; }

    /// <summary>Fires with the current value soon after a handler is added, then after each change.</summary>
    public event EventHandler<ValueChangedEventArgs> ValueChanged
    {
        add => Database.AddListener(PathKeys, Spec, this, value);
        remove => Database.RemoveListener(PathKeys, Spec, value);
    }

    /// <summary>Orders children by the value of their child at <paramref name="path"/>, ties by key.</summary>
    public Query OrderByChild(string path)
    {
        CloudPath.Parse(path);
        return new Query(Database, PathKeys, Spec with { Order = QueryOrder.Child, ChildPath = path });
    }

    public Query OrderByKey() => new(Database, PathKeys, Spec with { Order = QueryOrder.Key, ChildPath = null });

    public Query OrderByValue() => new(Database, PathKeys, Spec with { Order = QueryOrder.Value, ChildPath = null });

    /// <summary>Keeps only the last <paramref name="limit"/> children in the query's order.</summary>
    public Query LimitToLast(int limit)
    {
        if (limit <= 0)
        {
            throw new CloudException(CloudErrorCode.BadRequest, "LimitToLast needs a positive count, not " + limit);
        }

        return new Query(Database, PathKeys, Spec with { LimitToLast = limit });
    }

    public Task<DataSnapshot> GetValueAsync() => Database.GetAsync(PathKeys, Spec);
}
