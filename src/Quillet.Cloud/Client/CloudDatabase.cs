/*
 * Turns reads, writes, transactions and listeners on tree paths into calls on one
 * IDatabaseTransport, which decides where the data lives. Reads and plain writes pass through
 * Ordered, which starts them on the calling thread; a transaction starts on a worker and loops on
 * compare-and-set. Writes and transactions also pass through Tracked, whose table Flush watches
 * before a close. Listeners are held in a dictionary under listenersGate, and their events go
 * through a dispatcher made for each. Call Flush before Dispose, because Dispose waits for no
 * write.
 */
using Quillet.Core;

namespace Quillet.Cloud;

/// <summary>The realtime tree database of a <see cref="CloudApp"/>: embedded or on a Quillet server.</summary>
public sealed class CloudDatabase : IDisposable
{
    /// <summary>
    /// Counts handler calls with the first included, so a handler may run 25 times for one
    /// transaction and should change nothing but its MutableData.
    /// </summary>
    public const int MaxTransactionRuns = 25;

    private readonly IDatabaseTransport transport;
    private readonly object listenersGate = new();
    /// <summary>
    /// Guarded by listenersGate. A list per key lets the same handler be added twice to one path
    /// and shape, each time with its own registration.
    /// </summary>
    private readonly Dictionary<ListenerKey, List<IDisposable>> listeners = [];
    private readonly System.Collections.Concurrent.ConcurrentDictionary<long, string> writes = new();
    private long nextWrite;
    private long acknowledged;
    /// <summary>
    /// Cancelled writes count here too, because only successful completion raises acknowledged.
    /// </summary>
    private long failed;

    internal CloudDatabase(IDatabaseTransport transport, string? url)
    {
        this.transport = transport;
        Url = url;
    }

    /// <summary>The database of the default app.</summary>
    public static CloudDatabase DefaultInstance => CloudApp.DefaultInstance.Database;

    /// <summary>The server URL, or null for the embedded store.</summary>
    public string? Url { get; }

    public IDatabaseTransport Transport => transport;

    /// <summary>
    /// The default app's database, first making sure the app uses <paramref name="url"/> (empty means
    /// embedded). Call it before anything else touches the cloud; later calls must name the same URL.
    /// </summary>
    public static CloudDatabase GetInstance(string? url) => CloudApp.EnsureDefault(url).Database;

    public DatabaseReference GetReference(string path = "") => new(this, CloudPath.Parse(path));

    /// <summary>Writes sent and not answered yet.</summary>
    public int PendingWrites => writes.Count;

    /// <summary>
    /// Waits up to <paramref name="limit"/> for every write sent so far to be answered and logs each
    /// one still unanswered as lost (before closing). Never waits longer than the limit.
    /// </summary>
    /// <returns>The number of writes reported lost.</returns>
    public int Flush(TimeSpan limit)
    {
        DateTime giveUp = DateTime.UtcNow + limit;
        // The wait ends at an empty table, so a write sent meanwhile is waited for as well; a
        // limit of zero skips the wait.
        while (!writes.IsEmpty && DateTime.UtcNow < giveUp)
        {
            Thread.Sleep(10);
        }

        string[] lost = [.. writes.Values];
        foreach (string write in lost)
        {
            Log.Error("Cloud: the " + write + " was not acknowledged before the game closed; it is lost.");
        }

        // The first two counts cover the life of this database, while lost covers only this call;
        // a transaction counts as one write however often it ran.
        Log.InfoFormat(
            "Cloud: closing with {0} writes acknowledged, {1} refused and {2} lost.",
            Interlocked.Read(ref acknowledged),
            Interlocked.Read(ref failed),
            lost.Length);
        return lost.Length;
    }

    public DatabaseReference RootReference => GetReference();

    public void Dispose()
    {
        lock (listenersGate)
        {
            foreach (IDisposable listener in listeners.Values.SelectMany(l => l))
            {
                listener.Dispose();
            }

            listeners.Clear();
        }

        transport.Dispose();
    }

    /// <summary>
    /// The async lambda runs on the caller's thread up to its await, so the transport call is still
    /// made in order with the writes.
    /// </summary>
    internal Task<DataSnapshot> GetAsync(string[] path, QueryShape shape) =>
        Ordered(async () => new DataSnapshot(KeyOf(path), await transport.GetAsync(path, shape).ConfigureAwait(false), shape));

    internal Task SetAsync(string[] path, object? value) =>
        Tracked("write of /" + CloudPath.Join(path), Ordered(() => transport.SetAsync(path, TreeValue.Normalize(value, CloudPath.MaxDepth - path.Length))));

    /// <summary>
    /// The dictionary is read before this method returns, so entries changed afterwards do not
    /// affect the update, and one bad entry faults the task before anything is sent.
    /// </summary>
    internal Task UpdateAsync(string[] path, IDictionary<string, object> update) =>
        Tracked("update of /" + CloudPath.Join(path), Ordered(() =>
        {
            ArgumentNullException.ThrowIfNull(update);
            List<KeyValuePair<string[], object?>> children = new(update.Count);
            foreach (KeyValuePair<string, object> entry in update)
            {
                string[] relative = CloudPath.Parse(entry.Key);
                if (relative.Length == 0)
                {
                    throw new CloudException(CloudErrorCode.InvalidPath, "an update names children by non-empty relative paths");
                }

                // Depth is counted from the root: a path of two segments and a relative path of
                // three leave the value MaxDepth - 5 levels.
                children.Add(new(relative, TreeValue.Normalize(entry.Value, CloudPath.MaxDepth - path.Length - relative.Length)));
            }

            return transport.UpdateAsync(path, children);
        }));

    /// <summary>
    /// Starts on a worker, so unlike SetAsync it is not held to the order of the caller's other
    /// requests, and the handler must not rely on the caller's thread.
    /// </summary>
    internal Task<DataSnapshot> RunTransactionAsync(string[] path, Func<MutableData, TransactionResult> handler) =>
        Tracked("transaction at /" + CloudPath.Join(path), Fault(async () =>
        {
            ArgumentNullException.ThrowIfNull(handler);
            // The first run may start from a missing or stale value. With null here and 5 in the
            // store, the compare-and-set fails, hands back 5 as Current, and the second run works
            // from 5.
            object? seen = transport.TryGetCached(path, out object? cached) ? cached : null;
            for (int run = 1; run <= MaxTransactionRuns; run++)
            {
                TransactionResult result = handler(new MutableData(KeyOf(path), seen));
                if (result is null || !result.IsSuccess || result.Data is null)
                {
                    throw new CloudException(CloudErrorCode.Aborted, $"the transaction at /{CloudPath.Join(path)} was aborted by its handler");
                }

                object? next = TreeValue.Normalize(result.Data.Value, CloudPath.MaxDepth - path.Length);
                CasOutcome outcome = await transport.CompareAndSetAsync(path, seen, next).ConfigureAwait(false);
                if (outcome.Committed)
                {
                    // The snapshot holds the normalised value just committed, without a second
                    // read.
                    return new DataSnapshot(KeyOf(path), next, QueryShape.Plain);
                }

                seen = outcome.Current;
            }

            throw new CloudException(CloudErrorCode.Conflict, $"the transaction at /{CloudPath.Join(path)} gave up after {MaxTransactionRuns} runs because other writers kept changing the node");
        }));

    internal void AddListener(string[] path, QueryShape shape, Query source, EventHandler<ValueChangedEventArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        SerialDispatcher dispatcher = new();
        string? key = KeyOf(path);
        ListenerKey listenerKey = new(CloudPath.Join(path), shape, handler);
        Registration registration = new();
        lock (listenersGate)
        {
            if (!listeners.TryGetValue(listenerKey, out List<IDisposable>? list))
            {
                list = [];
                listeners[listenerKey] = list;
            }

            // Added before Listen is called, so a removal that arrives while Listen is still
            // running finds the registration.
            list.Add(registration);
        }

        registration.Inner = transport.Listen(
            path,
            shape,
            value => dispatcher.Post(() =>
            {
                // Checked when the posted action runs, not when it is posted, so events still
                // queued at a removal are dropped.
                if (registration.Active)
                {
                    handler(source, new ValueChangedEventArgs(new DataSnapshot(key, value, shape), null));
                }
            }),
            error => dispatcher.Post(() =>
            {
                if (registration.Active)
                {
                    Log.Warning($"Listener at /{CloudPath.Join(path)} stopped: {error.Message}");
                    // The handler gets a null snapshot with the error, and the registration stays
                    // in the dictionary until RemoveListener or Dispose takes it out.
                    handler(source, new ValueChangedEventArgs(null, new DatabaseError(error.Code, error.Message)));
                }
            }));
        // If the registration was disposed before Inner was assigned, there was nothing to close
        // then, so the subscription is closed here. A removal at the same moment can reach it from
        // both sides, so Inner must accept a second Dispose.
        if (!registration.Active)
        {
            registration.Inner.Dispose();
        }
    }

    internal void RemoveListener(string[] path, QueryShape shape, EventHandler<ValueChangedEventArgs> handler)
    {
        IDisposable? registration = null;
        lock (listenersGate)
        {
            ListenerKey listenerKey = new(CloudPath.Join(path), shape, handler);
            if (listeners.TryGetValue(listenerKey, out List<IDisposable>? list) && list.Count > 0)
            {
                // The latest registration goes first, so a handler added twice needs two removals.
                // Handlers match by delegate equality: a lambda written out again finds no entry,
                // and the call does nothing.
                registration = list[^1];
                list.RemoveAt(list.Count - 1);
                if (list.Count == 0)
                {
                    listeners.Remove(listenerKey);
                }
            }
        }

        registration?.Dispose();
    }

    /// <summary>
    /// The root has no key and gives null; a path of "a", "b" gives "b".
    /// </summary>
    private static string? KeyOf(string[] path) => path.Length == 0 ? null : path[^1];

    // Every task ends on a worker thread, and argument errors fault the task instead of throwing at the caller.
    private static Task<T> Fault<T>(Func<Task<T>> work) => Task.Run(work);

    // Remembers a write until it is answered, so closing can tell what was acknowledged and what is lost.
    private T Tracked<T>(string what, T write)
        where T : Task
    {
        long id = Interlocked.Increment(ref nextWrite);
        // Entered before the continuation is attached: a write that has already finished may run
        // it at once, and an entry added after that would never be removed.
        writes[id] = what;
        write.ContinueWith(
            done =>
            {
                // Counted before the entry is removed, so once Flush sees an empty table the
                // totals include those writes.
                Interlocked.Increment(ref done.IsCompletedSuccessfully ? ref acknowledged : ref failed);
                writes.TryRemove(id, out _);
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return write;
    }

    // Starts a request on the caller's thread, so requests reach the store in the order they were made,
    // and always finishes it on a worker thread, never inline on the caller.
    private static async Task Ordered(Func<Task> start)
    {
        Task started;
        try
        {
            started = start();
        }
        catch (Exception failure)
        {
            started = Task.FromException(failure);
        }

        // ForceYielding makes even a completed task continue asynchronously, and leaving out
        // ContinueOnCapturedContext keeps the continuation off the caller's synchronisation
        // context.
        await started.ConfigureAwait(ConfigureAwaitOptions.ForceYielding);
    }

    private static async Task<T> Ordered<T>(Func<Task<T>> start)
    {
        Task<T> started;
        try
        {
            started = start();
        }
        catch (Exception failure)
        {
            started = Task.FromException<T>(failure);
        }

        return await started.ConfigureAwait(ConfigureAwaitOptions.ForceYielding);
    }

    private readonly record struct ListenerKey(string Path, QueryShape Shape, Delegate Handler);

    private sealed class Registration : IDisposable
    {
        private volatile bool active = true;

        public IDisposable? Inner { get; set; }

        public bool Active => active;

        public void Dispose()
        {
            // Cleared before Inner is read: in the other order, a subscription assigned in between
            // could be missed both here and by the check at the end of AddListener.
            active = false;
            Inner?.Dispose();
        }
    }
}
