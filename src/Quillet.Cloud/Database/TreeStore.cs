using System.Text;
using System.Threading.Channels;
using Quillet.Core;

namespace Quillet.Cloud;

/// <summary>
/// The tree: an immutable in-memory copy for reads and listeners, made durable through an
/// <see cref="ITreeStorage"/>. Requests wait in lanes (one per client); one worker thread takes them in
/// turn, a bounded amount of work per lane per turn, applies a batch of them to a working copy of the
/// tree, commits the batch in one storage transaction (group commit) and only then publishes the new
/// tree. Readers, rules and compare-and-set therefore never see a change that is later lost: a failed
/// commit discards the working copy and fails exactly the writes of that batch. Listeners hear of a
/// change after it is committed, in commit order, on the store's dispatcher thread.
/// </summary>
public sealed class TreeStore : IDisposable
{
    /// <summary>Requests that may wait in the lane of callers that name none.</summary>
    public const int DefaultLaneCapacity = 1 << 16;

    private const int MaxBatchOps = 20000;
    private const int MaxBatchCommands = 8192;

    // A lane's turn ends once its requests cost this much (one per request, one per stored leaf).
    private const int TurnBudget = 256;

    // Every waiting lane gets one turn per batch; further rounds only while the batch is this small, so a
    // batch, and with it the wait of everyone in it, stays short however much one lane has queued.
    private const int MaxBatchCost = 1024;

    // What keeping one index in order costs a write that moves one of its entries, in the writer's turn.
    private const int IndexUpkeepCost = 4;

    // Bytes of a written value that cost as much as one stored leaf.
    private const int CostBytes = 4096;

    private readonly ITreeStorage storage;
    private readonly ISharedTreeStorage? shared;
    private readonly object gate = new();
    private readonly Queue<StoreLane> ready = new();
    private readonly StoreLane defaultLane;
    private readonly SubscriptionTrie subscriptions = new();
    private readonly Dictionary<(string Path, QueryOrder Order, string? Child), QueryIndex> indexes = [];
    private readonly Queue<StoreSubscription> unsubscribed = new();

    // Listeners whose index is still being sorted away from the worker, so that the requests of everyone
    // else are not held up behind a client that subscribes to a huge node.
    private readonly List<StoreSubscription> deferred = [];
    private readonly List<QueryIndex> sorting = [];
    private readonly IndexCounts indexCounts = new();
    private readonly Dictionary<string, long> usage = new(StringComparer.Ordinal);

    // Bounded: when listeners fall behind, the worker waits, and so in turn do the writers.
    private readonly Channel<Notification[]> notifications = Channel.CreateBounded<Notification[]>(
        new BoundedChannelOptions(4096) { SingleReader = true, SingleWriter = true, FullMode = BoundedChannelFullMode.Wait });

    private readonly Thread worker;
    private readonly Thread dispatcher;
    private readonly Batch batch = new();
    private object? root;
    private bool closed;
    private bool idle;
    private int subscriptionCount;
    private List<Command>? inProgress;
    private StoreLane? serving;
    private long sequence;
    private int pendingWrites;
    private int syncQueued;
    private long requestsTaken;

    // Set when a sort elsewhere is done, so the worker wakes to take it in.
    private bool sortFinished;

    public TreeStore(ITreeStorage storage)
    {
        this.storage = storage;
        shared = storage as ISharedTreeStorage;
        root = Load(storage);
        foreach (KeyValuePair<string, long> total in storage.LoadUsage())
        {
            usage[total.Key] = total.Value;
        }

        sequence = shared?.LoadedSequence ?? 0;

        defaultLane = new StoreLane(DefaultLaneCapacity);
        worker = new Thread(WorkLoop) { IsBackground = true, Name = "tree-store-worker" };
        dispatcher = new Thread(DispatchLoop) { IsBackground = true, Name = "tree-store-events" };
        worker.Start();
        dispatcher.Start();
        if (shared != null)
        {
            shared.ChangedElsewhere += QueueSync;
        }
    }

    /// <summary>The change sequence of the shared storage this store's tree is up to date with (0 when not shared).</summary>
    public long Sequence => Interlocked.Read(ref sequence);

    // Another node committed: an empty request makes the worker read what changed and tell the listeners.
    private void QueueSync()
    {
        if (Interlocked.Exchange(ref syncQueued, 1) == 1)
        {
            return;
        }

        try
        {
            _ = Enqueue(null, isWrite: false, _ =>
            {
                Volatile.Write(ref syncQueued, 0);
                return (null, 1);
            });
        }
        catch (CloudException)
        {
            // Closed or the default lane is full; the queued requests bring the tree up to date anyway.
            Volatile.Write(ref syncQueued, 0);
        }
    }

    /// <summary>Opens (or creates) a SQLite-backed store at <paramref name="file"/>.</summary>
    public static TreeStore OpenSqlite(string file, bool syncEveryCommit = true) => new(new SqliteTreeStorage(file, syncEveryCommit));

    /// <summary>Bytes each player may keep stored through writes of their lanes; 0 means no limit.</summary>
    public long QuotaBytes { get; set; }

    public int SubscriptionCount => Volatile.Read(ref subscriptionCount);

    /// <summary>Requests the store has taken on (reads in order, writes, flushes): what access checks must spare it.</summary>
    public long RequestsTaken => Interlocked.Read(ref requestsTaken);

    /// <summary>A new lane for one client; at most <paramref name="capacity"/> of its requests may wait.</summary>
    public StoreLane OpenLane(int capacity) => new(capacity);

    /// <summary>The bytes a player's writes have stored, as committed.</summary>
    public long UsageOf(string owner)
    {
        lock (usage)
        {
            return usage.TryGetValue(owner, out long bytes) ? bytes : 0;
        }
    }

    /// <summary>The current committed value at a path (immutable; null when absent).</summary>
    public object? Read(string[] path) => TreeValue.At(Volatile.Read(ref root), path);

    public object? Read(string[] path, QueryShape query) => query.Apply(Read(path));

    /// <summary>The whole committed tree, for rule conditions that look elsewhere.</summary>
    public object? ReadRoot() => Volatile.Read(ref root);

    /// <summary>A read that sees every write of its lane queued before it (reads through <see cref="Read(string[])"/> may not yet).</summary>
    public Task<object?> ReadInOrderAsync(string[] path, QueryShape query, StoreLane? lane = null) =>
        Enqueue(lane, isWrite: false, b =>
        {
            object? node = TreeValue.At(b.Working, path);

            // A limited query looks at every child of the node, so it spends more of the lane's turn.
            int cost = query.LimitToLast != null && node is TreeMap map ? map.Count / 64 : 0;
            return (query.Apply(node), cost);
        }, committed => query.Apply(TreeValue.At(committed, path)));

    public Task SetAsync(string[] path, object? value, WriteAuthorizer? authorize = null, StoreLane? lane = null)
    {
        CheckDepth(path, value);
        CheckSize(TreeMap.SizeOf(value));
        return Enqueue(lane, isWrite: true, b =>
        {
            object? old = TreeValue.At(b.Working, path);
            Authorize(authorize, path, old, value, b.Working);
            List<StorageOp> ops = [];
            AddAncestorLeafDeletes(b.Working, path, ops);
            AddReplaceOps(path, old, value, ops);
            int upkeep = b.Apply(this, lane, [path], TreeValue.Replace(b.Working, path, 0, value), ops);
            return (null, ops.Count + WriteCost(value) + upkeep);
        });
    }

    /// <summary>Writes only the named children (relative paths) of a node, as one atomic write.</summary>
    public Task UpdateAsync(string[] path, IReadOnlyList<KeyValuePair<string[], object?>> children, WriteAuthorizer? authorize = null, StoreLane? lane = null)
    {
        long size = 0;
        foreach (KeyValuePair<string[], object?> child in children)
        {
            if (child.Key.Length == 0)
            {
                throw new CloudException(CloudErrorCode.InvalidPath, "an update names children by non-empty relative paths");
            }

            CheckDepth(CloudPath.Concat(path, child.Key), child.Value);
            size += TreeMap.SizeOf(child.Value);
        }

        CheckSize(size);
        if (children.Count == 0)
        {
            return Task.CompletedTask;
        }

        CheckNoOverlap(children);
        return Enqueue(lane, isWrite: true, b =>
        {
            object? old = TreeValue.At(b.Working, path);
            object? merged = old;
            foreach (KeyValuePair<string[], object?> child in children)
            {
                merged = TreeValue.Replace(merged, child.Key, 0, child.Value);
            }

            Authorize(authorize, path, old, merged, b.Working);
            List<StorageOp> ops = [];
            AddAncestorLeafDeletes(b.Working, path, ops);
            string[][] changed = new string[children.Count][];
            for (int i = 0; i < children.Count; i++)
            {
                string[] full = CloudPath.Concat(path, children[i].Key);
                changed[i] = full;
                AddAncestorLeafDeletes(b.Working, full, ops);
                AddReplaceOps(full, TreeValue.At(b.Working, full), children[i].Value, ops);
            }

            int upkeep = b.Apply(this, lane, changed, TreeValue.Replace(b.Working, path, 0, merged), ops);
            return (null, ops.Count + (int)(size / CostBytes) + upkeep);
        });
    }

    /// <summary>Replaces the node only when <paramref name="matches"/> accepts its current value.</summary>
    public async Task<CasOutcome> CompareAndSetAsync(string[] path, Func<object?, bool> matches, object? value, WriteAuthorizer? authorize = null, StoreLane? lane = null)
    {
        CheckDepth(path, value);
        CheckSize(TreeMap.SizeOf(value));
        object? outcome = await Enqueue(lane, isWrite: true, b =>
        {
            object? current = TreeValue.At(b.Working, path);
            if (!matches(current))
            {
                return (new CasOutcome(false, current), 1);
            }

            Authorize(authorize, path, current, value, b.Working);
            List<StorageOp> ops = [];
            AddAncestorLeafDeletes(b.Working, path, ops);
            AddReplaceOps(path, current, value, ops);
            int upkeep = b.Apply(this, lane, [path], TreeValue.Replace(b.Working, path, 0, value), ops);
            return (new CasOutcome(true, value), ops.Count + WriteCost(value) + upkeep);
        }).ConfigureAwait(false);
        return (CasOutcome)outcome!;
    }

    /// <summary>Listens to a node: the callback gets the current value first, then each changed value.</summary>
    public StoreSubscription Subscribe(string[] path, QueryShape query, Action<object?> callback, StoreLane? lane = null)
    {
        StoreSubscription subscription = new(this, path, query, callback);

        // Registered in order with the lane's writes, so the first value and the changes after it line up.
        _ = Enqueue(lane, isWrite: false, b =>
        {
            b.Added.Add(subscription);
            return (null, 1);
        });
        return subscription;
    }

    /// <summary>Completes once every write accepted so far is durable.</summary>
    public Task FlushAsync()
    {
        List<Task> pending = [];
        lock (gate)
        {
            foreach (StoreLane lane in ready)
            {
                if (lane.Last != null)
                {
                    pending.Add(lane.Last.Done.Task);
                }
            }

            if (serving?.Last != null)
            {
                pending.Add(serving.Last.Done.Task);
            }

            if (inProgress != null)
            {
                pending.AddRange(inProgress.Select(c => c.Done.Task));
            }
        }

        // Flushing is about durability, not about whether each write was allowed.
        return Task.WhenAll(pending.Select(t => t.ContinueWith(static _ => { }, TaskScheduler.Default)));
    }

    /// <summary>Stops taking requests, carries out the ones already taken, and closes the storage.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (closed)
            {
                return;
            }

            closed = true;
            Monitor.PulseAll(gate);
        }

        worker.Join();
        notifications.Writer.TryComplete();
        dispatcher.Join();
        storage.Dispose();
    }

    internal void Unsubscribe(StoreSubscription subscription)
    {
        lock (gate)
        {
            unsubscribed.Enqueue(subscription);
            if (idle)
            {
                Monitor.Pulse(gate);
            }
        }
    }

    private Task<object?> Enqueue(StoreLane? lane, bool isWrite, Func<Batch, (object? Result, int Cost)> body, Func<object?, object?>? reread = null)
    {
        Interlocked.Increment(ref requestsTaken);
        lane ??= defaultLane;
        Command command = new(body, reread, isWrite);
        lock (gate)
        {
            if (closed)
            {
                throw new CloudException(CloudErrorCode.Unavailable, "the database is closed");
            }

            if (lane.Waiting.Count >= lane.Capacity)
            {
                throw new CloudException(CloudErrorCode.RateLimited, $"more than {lane.Capacity} requests are waiting; wait for answers before sending more");
            }

            lane.Waiting.Enqueue(command);
            lane.Last = command;
            if (isWrite)
            {
                pendingWrites++;
            }

            if (!lane.Scheduled)
            {
                lane.Scheduled = true;
                ready.Enqueue(lane);
            }

            if (idle)
            {
                Monitor.Pulse(gate);
            }
        }

        return command.Done.Task;
    }

    private void WorkLoop()
    {
        List<Command> taken = [];
        while (true)
        {
            List<StoreSubscription> leaving = [];
            lock (gate)
            {
                while (ready.Count == 0 && unsubscribed.Count == 0 && !sortFinished)
                {
                    if (closed)
                    {
                        return;
                    }

                    idle = true;
                    Monitor.Wait(gate);
                    idle = false;
                }

                while (unsubscribed.Count > 0)
                {
                    leaving.Add(unsubscribed.Dequeue());
                }

                sortFinished = false;

                inProgress = taken;
            }

            foreach (StoreSubscription subscription in leaving)
            {
                RemoveSubscription(subscription);
            }

            try
            {
                RunBatch(taken);
            }
            catch (Exception failure)
            {
                Log.Error("The database could not carry out a batch of requests: " + failure);
                foreach (Command command in taken)
                {
                    command.Done.TrySetException(new CloudException(CloudErrorCode.Internal, "the request failed: " + failure.Message, failure));
                }
            }

            lock (gate)
            {
                inProgress = null;
            }

            taken.Clear();
        }
    }

    // Takes lanes in turn until the batch is full, running each request against the working tree.
    private void RunBatch(List<Command> taken)
    {
        object? committed = root;
        List<string[]> caughtUp = [];
        bool locked = false;
        Exception? unavailable = null;
        if (shared != null)
        {
            bool writing;
            lock (gate)
            {
                writing = pendingWrites > 0;
            }

            try
            {
                IReadOnlyList<SharedChange>? missed = writing ? shared.Lock(sequence) : shared.ChangesAfter(sequence);
                locked = writing;
                committed = CatchUp(committed, missed, caughtUp);
                Volatile.Write(ref root, committed);
            }
            catch (Exception error)
            {
                // Reads are answered from the last copy; writes fail, since they could not be checked against the others'.
                unavailable = error;
                ThrottledFailure("The shared database cannot be reached: " + error.Message);
            }
        }

        batch.Reset(committed);
        batch.Changed.AddRange(caughtUp);
        batch.Added.AddRange(deferred);
        deferred.Clear();
        int firstRound;
        lock (gate)
        {
            firstRound = ready.Count;
        }

        bool writesWait = false;

        int turns = 0;
        int cost = 0;
        while (!writesWait && batch.Ops.Count < MaxBatchOps && taken.Count < MaxBatchCommands && (turns < firstRound || cost < MaxBatchCost))
        {
            StoreLane lane;
            lock (gate)
            {
                if (!ready.TryDequeue(out StoreLane? next))
                {
                    break;
                }

                lane = next;
                serving = lane;
            }

            int spent = 0;
            while (spent < TurnBudget && batch.Ops.Count < MaxBatchOps)
            {
                Command? command;
                lock (gate)
                {
                    // A write that came after the batch started without the shared lock waits for the next one.
                    if (shared != null && !locked && unavailable == null && lane.Waiting.TryPeek(out Command? next) && next.IsWrite)
                    {
                        writesWait = true;
                        break;
                    }

                    if (!lane.Waiting.TryDequeue(out command))
                    {
                        break;
                    }

                    if (command.IsWrite)
                    {
                        pendingWrites--;
                    }

                    taken.Add(command);
                }

                spent += Run(command);
            }

            turns++;
            cost += spent;

            lock (gate)
            {
                serving = null;
                if (lane.Waiting.Count > 0)
                {
                    ready.Enqueue(lane);
                }
                else
                {
                    lane.Scheduled = false;
                    lane.Last = null;
                }
            }
        }

        bool saved = unavailable == null;
        Exception? failure = unavailable;
        if (taken.Count == 0 && batch.Added.Count == 0 && caughtUp.Count == 0)
        {
            if (locked)
            {
                ReleaseLock();
            }

            return;
        }

        if (saved && (batch.Ops.Count > 0 || batch.Usage.Count > 0))
        {
            try
            {
                if (shared != null)
                {
                    locked = false;
                    Interlocked.Exchange(ref sequence, shared.CommitLocked(batch.Ops, batch.Usage));
                }
                else
                {
                    storage.Commit(batch.Ops, batch.Usage);
                }
            }
            catch (Exception error)
            {
                saved = false;
                failure = error;
                Log.Error("The database could not commit a batch of writes; they are undone: " + error.Message);
            }
        }

        if (locked)
        {
            ReleaseLock();
        }

        object? final = saved ? batch.Working : committed;
        if (saved)
        {
            Volatile.Write(ref root, final);
            lock (usage)
            {
                foreach (KeyValuePair<string, long> total in batch.Usage)
                {
                    usage[total.Key] = total.Value;
                }
            }
        }

        // After a failed commit the changed nodes are looked at again, so indexes and listeners return to the committed tree.
        List<Notification> heard = Notify(final);
        if (heard.Count > 0 && !notifications.Writer.TryWrite([.. heard]))
        {
            notifications.Writer.WriteAsync([.. heard]).AsTask().GetAwaiter().GetResult();
        }

        foreach (Command command in taken)
        {
            if (command.Failure != null)
            {
                command.Done.TrySetException(command.Failure);
            }
            else if (saved)
            {
                command.Done.TrySetResult(command.Result);
            }
            else if (command.IsWrite)
            {
                command.Done.TrySetException(new CloudException(CloudErrorCode.Unavailable, "the change was not saved: " + failure!.Message, failure));
            }
            else
            {
                command.Done.TrySetResult(command.Reread?.Invoke(final));
            }
        }
    }

    private void ReleaseLock()
    {
        try
        {
            shared!.Unlock();
        }
        catch (Exception error)
        {
            ThrottledFailure("The shared database lock could not be released: " + error.Message);
        }
    }

    private long lastFailureLog;

    private void ThrottledFailure(string message)
    {
        long now = Environment.TickCount64;
        if (now - lastFailureLog > 5000)
        {
            lastFailureLog = now;
            Log.Error(message);
        }
    }

    // Applies what other nodes committed since this tree's sequence, noting each changed path for the listeners.
    private object? CatchUp(object? tree, IReadOnlyList<SharedChange>? missed, List<string[]> changed)
    {
        if (missed == null)
        {
            object? reloaded = Load(shared!);
            lock (usage)
            {
                usage.Clear();
                foreach (KeyValuePair<string, long> total in shared!.LoadUsage())
                {
                    usage[total.Key] = total.Value;
                }
            }

            Interlocked.Exchange(ref sequence, shared!.LoadedSequence);
            changed.Add([]);
            return reloaded;
        }

        foreach (SharedChange change in missed)
        {
            foreach (StorageOp op in change.Ops)
            {
                string[] path = op.Path.Length == 0 ? [] : op.Path.Split('/');
                tree = path.Length == 0 ? (op.IsDelete ? null : tree) : TreeValue.Replace(tree, path, 0, op.IsDelete ? null : op.Leaf);
                changed.Add(path);
            }

            lock (usage)
            {
                foreach (KeyValuePair<string, long> total in change.Usage)
                {
                    usage[total.Key] = total.Value;
                }
            }

            Interlocked.Exchange(ref sequence, change.Sequence);
        }

        return tree;
    }

    private int Run(Command command)
    {
        try
        {
            (object? result, int cost) = command.Body(batch);
            command.Result = result;
            return 1 + cost;
        }
        catch (Exception failure)
        {
            command.Failure = failure;
            return 1;
        }
    }

    private List<Notification> Notify(object? final)
    {
        List<Notification> heard = [];

        // Indexes still being sorted take note of what changed since their snapshot.
        foreach (QueryIndex index in sorting)
        {
            foreach (string[] changed in batch.Changed)
            {
                if (index.Touches(changed))
                {
                    index.MarkChanged(changed);
                }
            }
        }

        if (subscriptionCount > 0 && batch.Changed.Count > 0)
        {
            HashSet<StoreSubscription> affected = [];
            HashSet<StoreSubscription> here = [];
            HashSet<QueryIndex> stale = [];
            foreach (string[] changed in batch.Changed)
            {
                here.Clear();
                subscriptions.CollectAffected(changed, here);
                foreach (StoreSubscription subscription in here)
                {
                    if (subscription.Index != null)
                    {
                        stale.Add(subscription.Index);
                        subscription.Index.MarkChanged(changed);
                    }
                }

                affected.UnionWith(here);
            }

            foreach (QueryIndex index in stale)
            {
                index.Refresh(final);
            }

            foreach (StoreSubscription subscription in affected)
            {
                // A change to a child outside a full window that stays outside it changes nothing this listener sees.
                if (subscription.Index != null && subscription.WindowFloor is QueryEntry floor && subscription.LastValue is TreeMap window
                    && subscription.Index.LeftWindowAlone(window, floor))
                {
                    continue;
                }

                object? value = Evaluate(subscription, final);
                if (!TreeValue.Equals(value, subscription.LastValue))
                {
                    subscription.LastValue = value;
                    heard.Add(new Notification(subscription, value));
                }
            }
        }

        AdvanceSorts(final);

        foreach (StoreSubscription subscription in batch.Added)
        {
            if (!subscription.Active)
            {
                continue;
            }

            if (subscription.Index == null && subscription.Query.LimitToLast != null && subscription.Query.Order != QueryOrder.None)
            {
                var key = (CloudPath.Join(subscription.Path), subscription.Query.Order, subscription.Query.ChildPath);
                if (!indexes.TryGetValue(key, out QueryIndex? index))
                {
                    index = new QueryIndex(subscription.Path, subscription.Query);
                    indexes[key] = index;
                    indexCounts.Add(index.Path, 1);
                    if (sorting.Count > 0)
                    {
                        index.Start(final, mayStartSort: false);
                    }
                    else
                    {
                        StartSort(index, final);
                    }

                    if (!index.Ready && !sorting.Contains(index))
                    {
                        sorting.Add(index);
                    }
                }

                index.Users++;
                subscription.Index = index;
            }

            if (subscription.Index is { Ready: false })
            {
                deferred.Add(subscription);
                continue;
            }

            subscription.LastValue = Evaluate(subscription, final);
            subscriptions.Add(subscription);
            Interlocked.Increment(ref subscriptionCount);
            heard.Add(new Notification(subscription, subscription.LastValue));
        }

        return heard;
    }

    private static object? Evaluate(StoreSubscription subscription, object? tree)
    {
        if (subscription.Index != null && subscription.Query.LimitToLast is int limit)
        {
            (object? value, QueryEntry? floor) = subscription.Index.Take(tree, limit);
            subscription.WindowFloor = floor;
            return value;
        }

        return subscription.Query.Apply(TreeValue.At(tree, subscription.Path));
    }

    private void RemoveSubscription(StoreSubscription subscription)
    {
        if (subscriptions.Remove(subscription))
        {
            Interlocked.Decrement(ref subscriptionCount);
        }

        // A listener still waiting for its index holds it too.
        if (subscription.Index is QueryIndex index)
        {
            subscription.Index = null;
            if (--index.Users == 0)
            {
                indexes.Remove((CloudPath.Join(index.Path), index.Order, index.ChildPath));
                indexCounts.Add(index.Path, -1);
                sorting.Remove(index);
            }
        }
    }

    // Takes in finished sorts and starts the next: one at a time, so a client subscribing to many huge
    // nodes keeps one core busy, not all of them.
    private void AdvanceSorts(object? final)
    {
        for (int i = sorting.Count - 1; i >= 0; i--)
        {
            if (sorting[i].SortDone)
            {
                sorting[i].Finish(final);
                sorting.RemoveAt(i);
            }
            else if (sorting[i].Ready)
            {
                sorting.RemoveAt(i);
            }
        }

        while (sorting.Count > 0 && sorting.TrueForAll(i => i.Queued))
        {
            StartSort(sorting[0], final);
            if (sorting[0].Ready)
            {
                sorting.RemoveAt(0);
            }
        }
    }

    private void StartSort(QueryIndex index, object? final)
    {
        index.Start(final, mayStartSort: true);
        if (!index.Ready)
        {
            index.SortTask.ContinueWith(_ => SortDone(), TaskScheduler.Default);
        }
    }

    private void SortDone()
    {
        lock (gate)
        {
            sortFinished = true;
            if (idle)
            {
                Monitor.Pulse(gate);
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

    // A large value costs its lane's turn by its size too, so one turn stores at most about a MiB.
    private static int WriteCost(object? value) => (int)(TreeMap.SizeOf(value) / CostBytes);

    private static void CheckDepth(string[] path, object? value)
    {
        if (path.Length + TreeValue.Depth(value) > CloudPath.MaxDepth)
        {
            throw new CloudException(CloudErrorCode.InvalidValue, $"the write reaches deeper than {CloudPath.MaxDepth} keys");
        }
    }

    private static void CheckSize(long bytes)
    {
        if (bytes > TreeValue.MaxWriteBytes)
        {
            throw new CloudException(CloudErrorCode.TooLarge, $"the write is larger than {TreeValue.MaxWriteBytes} bytes");
        }
    }

    private static void Authorize(WriteAuthorizer? authorize, string[] path, object? old, object? value, object? tree)
    {
        string? refusal = authorize?.Invoke(path, old, value, tree);
        if (refusal != null)
        {
            throw new CloudException(CloudErrorCode.PermissionDenied, refusal);
        }
    }

    // A leaf standing where a map must now be is replaced by that map.
    private static void AddAncestorLeafDeletes(object? tree, string[] path, List<StorageOp> ops)
    {
        object? node = tree;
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

    private long CommittedUsage(string owner)
    {
        lock (usage)
        {
            return usage.TryGetValue(owner, out long bytes) ? bytes : 0;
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

    internal sealed class Command(Func<Batch, (object? Result, int Cost)> body, Func<object?, object?>? reread, bool isWrite)
    {
        public Func<Batch, (object? Result, int Cost)> Body { get; } = body;

        // A read runs again on the committed tree when its batch could not be saved.
        public Func<object?, object?>? Reread { get; } = reread;

        public bool IsWrite { get; } = isWrite;

        public TaskCompletionSource<object?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public object? Result { get; set; }

        public Exception? Failure { get; set; }
    }

    /// <summary>The requests being gathered into one commit: the working tree and what it changes.</summary>
    internal sealed class Batch
    {
        public object? Working { get; private set; }

        public List<StorageOp> Ops { get; } = [];

        public List<string[]> Changed { get; } = [];

        public List<StoreSubscription> Added { get; } = [];

        /// <summary>New byte totals of the players whose writes are in this batch.</summary>
        public Dictionary<string, long> Usage { get; } = new(StringComparer.Ordinal);

        public void Reset(object? committed)
        {
            Working = committed;
            Ops.Clear();
            Changed.Clear();
            Added.Clear();
            Usage.Clear();
        }

        // Takes one request's change into the batch, once it has passed every check.
        public int Apply(TreeStore store, StoreLane? lane, string[][] changedPaths, object? newRoot, List<StorageOp> ops)
        {
            string? owner = lane?.QuotaOwner;
            if (owner != null)
            {
                long delta = TreeMap.SizeOf(newRoot) - TreeMap.SizeOf(Working);
                long before = Usage.TryGetValue(owner, out long pending) ? pending : store.CommittedUsage(owner);
                long after = Math.Max(0, before + delta);
                if (delta > 0 && store.QuotaBytes > 0 && after > store.QuotaBytes)
                {
                    throw new CloudException(CloudErrorCode.TooLarge, $"the player's storage quota of {store.QuotaBytes} bytes is used up ({before} bytes stored); remove data to write more");
                }

                if (after != before || Usage.ContainsKey(owner))
                {
                    Usage[owner] = after;
                }
            }

            Working = newRoot;
            Ops.AddRange(ops);
            Changed.AddRange(changedPaths);

            // Keeping listeners' indexes in order is the writer's work, so it is spent from the writer's turn.
            int upkeep = 0;
            foreach (string[] changed in changedPaths)
            {
                upkeep += store.indexCounts.Above(changed);
            }

            return upkeep * IndexUpkeepCost;
        }
    }

    private readonly record struct Notification(StoreSubscription Subscription, object? Value);
}
