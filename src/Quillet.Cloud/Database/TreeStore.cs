using System.Text;
using System.Threading.Channels;
using Quillet.Core;

namespace Quillet.Cloud;

/// <summary>
/// The tree: an immutable in-memory copy for reads and listeners, made durable through an
/// <see cref="ITreeStorage"/>. Writes are applied in order by one applier thread (many threads queueing
/// work beats many threads fighting over a lock), committed in batches by one writer thread (group
/// commit), and acknowledged only after their batch is durable. Listeners hear of a change after it is
/// committed, in commit order, on the store's dispatcher thread.
/// </summary>
public sealed class TreeStore : IDisposable
{
    private const int MaxBatchOps = 20000;

    private readonly ITreeStorage storage;
    private readonly object gate = new();
    private readonly SubscriptionTrie subscriptions = new();
    // Channels, not blocking collections: adding under the lock must not cost a kernel wake-up each time.
    private readonly Channel<PendingWrite> writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Channel<Notification[]> notifications = Channel.CreateUnbounded<Notification[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Channel<Action> commands = Channel.CreateUnbounded<Action>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Thread applier;
    private readonly Thread writer;
    private readonly Thread dispatcher;
    private object? root;
    private bool closed;
    private Exception? storageFailure;
    private long requestsTaken;

    public TreeStore(ITreeStorage storage)
    {
        this.storage = storage;
        root = Load(storage);
        applier = new Thread(ApplyLoop) { IsBackground = true, Name = "tree-store-apply" };
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "tree-store-writer" };
        dispatcher = new Thread(DispatchLoop) { IsBackground = true, Name = "tree-store-events" };
        applier.Start();
        writer.Start();
        dispatcher.Start();
    }

    /// <summary>Opens (or creates) a SQLite-backed store at <paramref name="file"/>.</summary>
    public static TreeStore OpenSqlite(string file, bool syncEveryCommit = true) => new(new SqliteTreeStorage(file, syncEveryCommit));

    /// <summary>Requests the store has taken on (reads in order, writes, flushes): what access checks must spare it.</summary>
    public long RequestsTaken => Interlocked.Read(ref requestsTaken);

    public int SubscriptionCount
    {
        get
        {
            lock (gate)
            {
                return subscriptions.Count;
            }
        }
    }

    /// <summary>The current value at a path (immutable; null when absent).</summary>
    public object? Read(string[] path) => TreeValue.At(Volatile.Read(ref root), path);

    public object? Read(string[] path, QueryShape query) => query.Apply(Read(path));

    /// <summary>The whole tree as it stands, for rule conditions that look elsewhere.</summary>
    public object? ReadRoot() => Volatile.Read(ref root);

    /// <summary>A read that sees every write queued before it (reads through <see cref="Read(string[])"/> may not yet).</summary>
    public Task<object?> ReadInOrderAsync(string[] path, QueryShape query) => OnApplier(() => Read(path, query));

    public Task SetAsync(string[] path, object? value, WriteAuthorizer? authorize = null)
    {
        CheckDepth(path, value);
        return OnApplier(() =>
        {
            lock (gate)
            {
                CheckOpen();
                object? old = TreeValue.At(root, path);
                Authorize(authorize, path, old, value);
                List<StorageOp> ops = [];
                AddAncestorLeafDeletes(path, ops);
                AddReplaceOps(path, old, value, ops);
                return Apply([path], TreeValue.Replace(root, path, 0, value), ops);
            }
        }).Unwrap();
    }

    /// <summary>Writes only the named children (relative paths) of a node, as one atomic write.</summary>
    public Task UpdateAsync(string[] path, IReadOnlyList<KeyValuePair<string[], object?>> children, WriteAuthorizer? authorize = null)
    {
        foreach (KeyValuePair<string[], object?> child in children)
        {
            if (child.Key.Length == 0)
            {
                throw new CloudException(CloudErrorCode.InvalidPath, "an update names children by non-empty relative paths");
            }

            CheckDepth(CloudPath.Concat(path, child.Key), child.Value);
        }

        if (children.Count == 0)
        {
            return Task.CompletedTask;
        }

        CheckNoOverlap(children);
        return OnApplier(() =>
        {
            lock (gate)
            {
                CheckOpen();
                object? old = TreeValue.At(root, path);
                object? merged = old;
                foreach (KeyValuePair<string[], object?> child in children)
                {
                    merged = TreeValue.Replace(merged, child.Key, 0, child.Value);
                }

                Authorize(authorize, path, old, merged);
                List<StorageOp> ops = [];
                AddAncestorLeafDeletes(path, ops);
                string[][] changed = new string[children.Count][];
                for (int i = 0; i < children.Count; i++)
                {
                    string[] full = CloudPath.Concat(path, children[i].Key);
                    changed[i] = full;
                    AddAncestorLeafDeletes(full, ops);
                    AddReplaceOps(full, TreeValue.At(root, full), children[i].Value, ops);
                }

                return Apply(changed, TreeValue.Replace(root, path, 0, merged), ops);
            }
        }).Unwrap();
    }

    /// <summary>Replaces the node only when <paramref name="matches"/> accepts its current value.</summary>
    public Task<CasOutcome> CompareAndSetAsync(string[] path, Func<object?, bool> matches, object? value, WriteAuthorizer? authorize = null)
    {
        CheckDepth(path, value);
        return OnApplier(() =>
        {
            lock (gate)
            {
                CheckOpen();
                object? current = TreeValue.At(root, path);
                if (!matches(current))
                {
                    return Task.FromResult(new CasOutcome(false, current));
                }

                Authorize(authorize, path, current, value);
                List<StorageOp> ops = [];
                AddAncestorLeafDeletes(path, ops);
                AddReplaceOps(path, current, value, ops);
                return Committed(Apply([path], TreeValue.Replace(root, path, 0, value), ops), value);
            }
        }).Unwrap();

        static async Task<CasOutcome> Committed(Task commit, object? value)
        {
            await commit.ConfigureAwait(false);
            return new CasOutcome(true, value);
        }
    }

    /// <summary>Listens to a node: the callback gets the current value first, then each changed value.</summary>
    public StoreSubscription Subscribe(string[] path, QueryShape query, Action<object?> callback)
    {
        StoreSubscription subscription = new(this, path, query, callback);
        lock (gate)
        {
            CheckOpen();
        }

        // Registered in order with the writes, so the first value and the changes after it line up.
        Post(() =>
        {
            lock (gate)
            {
                if (closed || !subscription.Active)
                {
                    return;
                }

                subscription.LastValue = query.Apply(TreeValue.At(root, path));
                subscriptions.Add(subscription);
                notifications.Writer.TryWrite([new Notification(subscription, subscription.LastValue)]);
            }
        });
        return subscription;
    }

    /// <summary>Completes once every write accepted so far is durable.</summary>
    public Task FlushAsync() => OnApplier(() =>
    {
        lock (gate)
        {
            if (closed)
            {
                return Task.CompletedTask;
            }

            PendingWrite marker = new([], []);
            writes.Writer.TryWrite(marker);
            return marker.Done.Task;
        }
    }).Unwrap();

    /// <summary>Stops taking writes, commits the ones already taken, and closes the storage.</summary>
    public void Dispose()
    {
        if (!commands.Writer.TryComplete())
        {
            return;
        }

        applier.Join();
        lock (gate)
        {
            closed = true;
            writes.Writer.TryComplete();
        }

        writer.Join();
        notifications.Writer.TryComplete();
        dispatcher.Join();
        storage.Dispose();
    }

    internal void Unsubscribe(StoreSubscription subscription) => Post(() =>
    {
        lock (gate)
        {
            subscriptions.Remove(subscription);
        }
    });

    private Task<T> OnApplier<T>(Func<T> body)
    {
        Interlocked.Increment(ref requestsTaken);
        TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        bool queued = commands.Writer.TryWrite(() =>
        {
            try
            {
                done.SetResult(body());
            }
            catch (Exception failure)
            {
                done.SetException(failure);
            }
        });
        if (!queued)
        {
            done.SetException(new CloudException(CloudErrorCode.Unavailable, "the database is closed"));
        }

        return done.Task;
    }

    private void Post(Action action) => commands.Writer.TryWrite(action);

    private void ApplyLoop()
    {
        ChannelReader<Action> reader = commands.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (reader.TryRead(out Action? command))
            {
                try
                {
                    command();
                }
                catch (Exception failure)
                {
                    Log.Error("The database could not apply a change: " + failure);
                }
            }
        }
    }

    private static object? Load(ITreeStorage storage)
    {
        object? tree = null;
        foreach (KeyValuePair<string, object> leaf in storage.LoadAll())
        {
            tree = TreeValue.Replace(tree, leaf.Key.Split('/'), 0, leaf.Value);
        }

        return tree;
    }

    // "a" and "a/b" in one update would leave the result to the order of the children.
    private static void CheckNoOverlap(IReadOnlyList<KeyValuePair<string[], object?>> children)
    {
        if (children.Count < 2)
        {
            return;
        }

        List<string> joined = children.Select(c => CloudPath.Join(c.Key) + "/").ToList();
        joined.Sort(StringComparer.Ordinal);
        for (int i = 1; i < joined.Count; i++)
        {
            if (joined[i].StartsWith(joined[i - 1], StringComparison.Ordinal))
            {
                throw new CloudException(CloudErrorCode.InvalidPath, $"the update names both /{joined[i - 1].TrimEnd('/')} and a path inside it");
            }
        }
    }

    private static void CheckDepth(string[] path, object? value)
    {
        if (path.Length + TreeValue.Depth(value) > CloudPath.MaxDepth)
        {
            throw new CloudException(CloudErrorCode.InvalidValue, $"the write reaches deeper than {CloudPath.MaxDepth} keys");
        }
    }

    private void Authorize(WriteAuthorizer? authorize, string[] path, object? old, object? value)
    {
        string? refusal = authorize?.Invoke(path, old, value, root);
        if (refusal != null)
        {
            throw new CloudException(CloudErrorCode.PermissionDenied, refusal);
        }
    }

    private void CheckOpen()
    {
        if (closed)
        {
            throw new CloudException(CloudErrorCode.Unavailable, "the database is closed");
        }

        if (storageFailure != null)
        {
            throw new CloudException(CloudErrorCode.Unavailable, "the database could not save a change and stopped taking writes: " + storageFailure.Message);
        }
    }

    // A leaf standing where a map must now be is replaced by that map.
    private void AddAncestorLeafDeletes(string[] path, List<StorageOp> ops)
    {
        object? node = root;
        for (int i = 0; i < path.Length; i++)
        {
            if (node is not TreeMap map)
            {
                if (node != null)
                {
                    ops.Add(StorageOp.Delete(string.Join('/', path, 0, i)));
                }

                return;
            }

            node = map.TryGetValue(path[i], out object child) ? child : null;
        }
    }

    private static void AddReplaceOps(string[] path, object? oldValue, object? value, List<StorageOp> ops)
    {
        string joined = CloudPath.Join(path);
        if (oldValue is TreeMap || (oldValue != null && value is not (null or string or long or bool)) || (oldValue != null && value == null))
        {
            ops.Add(StorageOp.Delete(joined));
        }

        if (value != null)
        {
            StringBuilder builder = new(joined);
            AddLeaves(builder, value, ops);
        }
    }

    private static void AddLeaves(StringBuilder path, object value, List<StorageOp> ops)
    {
        if (value is not TreeMap map)
        {
            ops.Add(StorageOp.Put(path.ToString(), value));
            return;
        }

        int length = path.Length;
        foreach (KeyValuePair<string, object> child in map)
        {
            if (length > 0)
            {
                path.Append('/');
            }

            path.Append(child.Key);
            AddLeaves(path, child.Value, ops);
            path.Length = length;
        }
    }

    // Called under the lock: swaps the tree, works out which listeners see a new value, queues the commit.
    private Task Apply(string[][] changedPaths, object? newRoot, List<StorageOp> ops)
    {
        root = newRoot;
        List<Notification> heard = [];
        if (subscriptions.Count > 0)
        {
            HashSet<StoreSubscription> affected = [];
            foreach (string[] changed in changedPaths)
            {
                subscriptions.CollectAffected(changed, affected);
            }

            foreach (StoreSubscription subscription in affected)
            {
                object? value = subscription.Query.Apply(TreeValue.At(newRoot, subscription.Path));
                if (!TreeValue.Equals(value, subscription.LastValue))
                {
                    subscription.LastValue = value;
                    heard.Add(new Notification(subscription, value));
                }
            }
        }

        PendingWrite pending = new(ops, heard);
        writes.Writer.TryWrite(pending);
        return pending.Done.Task;
    }

    private void WriteLoop()
    {
        List<PendingWrite> batch = [];
        List<StorageOp> ops = [];
        ChannelReader<PendingWrite> reader = writes.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            if (!reader.TryRead(out PendingWrite? first))
            {
                continue;
            }

            batch.Clear();
            ops.Clear();
            batch.Add(first);
            ops.AddRange(first.Ops);
            while (ops.Count < MaxBatchOps && reader.TryRead(out PendingWrite? next))
            {
                batch.Add(next);
                ops.AddRange(next.Ops);
            }

            try
            {
                if (ops.Count > 0)
                {
                    storage.Commit(ops);
                }
            }
            catch (Exception failure)
            {
                storageFailure ??= failure;
                Log.Error("The database could not commit a batch of writes: " + failure.Message);
                foreach (PendingWrite pending in batch)
                {
                    pending.Done.TrySetException(new CloudException(CloudErrorCode.Unavailable, "the change was not saved: " + failure.Message, failure));
                }

                continue;
            }

            List<Notification> heard = [];
            foreach (PendingWrite pending in batch)
            {
                heard.AddRange(pending.Heard);
            }

            if (heard.Count > 0)
            {
                notifications.Writer.TryWrite([.. heard]);
            }

            foreach (PendingWrite pending in batch)
            {
                pending.Done.TrySetResult();
            }
        }
    }

    private void DispatchLoop()
    {
        ChannelReader<Notification[]> reader = notifications.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            if (!reader.TryRead(out Notification[]? group))
            {
                continue;
            }

            foreach (Notification notification in group)
            {
                if (!notification.Subscription.Active)
                {
                    continue;
                }

                try
                {
                    notification.Subscription.Callback(notification.Value);
                }
                catch (Exception failure)
                {
                    Log.Error("A database listener failed: " + failure);
                }
            }
        }
    }

    private readonly record struct Notification(StoreSubscription Subscription, object? Value);

    private sealed class PendingWrite(List<StorageOp> ops, List<Notification> heard)
    {
        public List<StorageOp> Ops { get; } = ops;

        public List<Notification> Heard { get; } = heard;

        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
