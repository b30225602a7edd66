/*
 * Stores the leaves of a tree in PostgreSQL and lets several server processes write to it in turn.
 * A write begins with Lock, which takes the row lock on quillet_head and returns the changes the
 * caller has not seen, and ends with CommitLocked or Unlock; Commit runs the whole cycle in one
 * call. LoadAll reads the full tree and must run before LoadUsage has anything to give. Meanwhile
 * a background thread listens for commit notifications and raises ChangedElsewhere, after which
 * ChangesAfter can fetch what is new. A null list of changes means that only a new full load will
 * do.
 */
using System.Text;
using System.Text.Json;
using Npgsql;
using NpgsqlTypes;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Server;

/// <summary>
/// The tree in PostgreSQL, shared by any number of server nodes: a leaf per row keyed by (first key, path),
/// so the table can be partitioned by the first key; each commit is one transaction that holds the row
/// lock of the change sequence, records its changes under the next number and notifies the other nodes
/// with that number (the changes themselves are read from the table, never carried in the notification).
/// </summary>
public sealed class PostgresTreeStorage : ISharedTreeStorage
{
    /// <summary>The channel on which each commit announces its sequence.</summary>
    public const string Channel = "quillet_changes";

    // Changes are kept this long for nodes that catch up; a node further behind loads the tree again.
    private static readonly TimeSpan KeepChanges = TimeSpan.FromMinutes(30);

    private readonly NpgsqlDataSource dataSource;
    private readonly Thread listener;
    private readonly CancellationTokenSource stopping = new();
    /// <summary>
    /// Not null exactly while the write lock is held from Lock to CommitLocked or Unlock. These
    /// fields have no guard of their own, so those calls must come from one caller at a time.
    /// </summary>
    private NpgsqlConnection? lockedConnection;
    private NpgsqlTransaction? lockedTransaction;
    /// <summary>
    /// The sequence read under the row lock; it means something only while lockedConnection is set.
    /// </summary>
    private long lockedHead;
    private Dictionary<string, long> loadedUsage = [];
    private long commits;
    /// <summary>
    /// The highest sequence this process has committed itself. The committing thread writes it and
    /// the listener thread reads it, hence the Interlocked calls.
    /// </summary>
    private long known;

    public PostgresTreeStorage(string connectionString)
    {
        NpgsqlConnectionStringBuilder builder = new(connectionString);
        // Keeps the connections out of an ambient TransactionScope, as this class decides itself
        // when each transaction commits.
        builder.Enlist = false;
        dataSource = NpgsqlDataSource.Create(builder.ConnectionString);
        // The schema comes before the listener thread starts, so an unreachable database makes the
        // constructor throw with no thread left running.
        CreateSchema();
        listener = new Thread(ListenLoop) { IsBackground = true, Name = "postgres-changes" };
        listener.Start();
    }

    /// <summary>
    /// Raised on the listener thread, and also after each connect and each quiet period, so a
    /// handler must take it as a prompt to look for changes and expect to find none at times.
    /// </summary>
    public event Action? ChangedElsewhere;

    /// <summary>
    /// Set by LoadAll alone; later commits do not move it.
    /// </summary>
    public long LoadedSequence { get; private set; }

    /// <summary>
    /// Builds the complete list before returning, so the connection is closed by the time the
    /// caller enumerates. Repeatable read gives the three queries one snapshot: otherwise a commit
    /// numbered 8 landing between them could pair LoadedSequence 7 with leaves from 8, and change 8
    /// would then be applied a second time.
    /// </summary>
    public IEnumerable<KeyValuePair<string, object>> LoadAll()
    {
        List<KeyValuePair<string, object>> leaves = [];
        using NpgsqlConnection connection = dataSource.OpenConnection();
        using NpgsqlTransaction transaction = connection.BeginTransaction(System.Data.IsolationLevel.RepeatableRead);
        using (NpgsqlCommand head = new("SELECT seq FROM quillet_head WHERE id = 1", connection, transaction))
        {
            LoadedSequence = (long)head.ExecuteScalar()!;
        }

        using (NpgsqlCommand rows = new("SELECT path, kind, text_value, number_value FROM quillet_leaves", connection, transaction))
        using (NpgsqlDataReader reader = rows.ExecuteReader())
        {
            while (reader.Read())
            {
                // The kind picks the column: 0 is text, 1 a number, 2 a boolean kept as 0 or 1 in
                // the number column. An unknown kind, or a null in the column it points to, yields
                // null and the row is left out of the result.
                object? value = reader.GetInt16(1) switch
                {
                    0 when !reader.IsDBNull(2) => reader.GetString(2),
                    1 when !reader.IsDBNull(3) => reader.GetInt64(3),
                    2 when !reader.IsDBNull(3) => reader.GetInt64(3) != 0,
                    _ => null,
                };
                if (value == null)
                {
                    Log.Warning($"A stored entry at \"{reader.GetString(0)}\" could not be read and was skipped.");
                    continue;
                }

                leaves.Add(new KeyValuePair<string, object>(reader.GetString(0), value));
            }
        }

        Dictionary<string, long> totals = new(StringComparer.Ordinal);
        using (NpgsqlCommand usage = new("SELECT owner, bytes FROM quillet_usage", connection, transaction))
        using (NpgsqlDataReader reader = usage.ExecuteReader())
        {
            while (reader.Read())
            {
                totals[reader.GetString(0)] = reader.GetInt64(1);
            }
        }

        transaction.Commit();
        // Replaced only once the whole load has succeeded; until the first one LoadUsage gives an
        // empty set.
        loadedUsage = totals;
        return leaves;
    }

    public IEnumerable<KeyValuePair<string, long>> LoadUsage() => loadedUsage;

    public void Commit(IReadOnlyList<StorageOp> ops) => Commit(ops, new Dictionary<string, long>());

    /// <summary>
    /// Passing long.MaxValue makes Lock see the caller as up to date whatever the head is, so no
    /// missed changes are read or reported here.
    /// </summary>
    public void Commit(IReadOnlyList<StorageOp> ops, IReadOnlyDictionary<string, long> usage)
    {
        Lock(long.MaxValue);
        CommitLocked(ops, usage);
    }

    /// <summary>
    /// Blocks while another node holds the row lock. An empty list means the caller is up to date
    /// and null means the changes it needs are gone; the lock is held in both cases, so the caller
    /// still has to finish with CommitLocked or Unlock. Only an exception leaves it unheld.
    /// </summary>
    public IReadOnlyList<SharedChange>? Lock(long afterSequence)
    {
        if (lockedConnection != null)
        {
            throw new InvalidOperationException("the write lock is already held");
        }

        NpgsqlConnection connection = dataSource.OpenConnection();
        try
        {
            NpgsqlTransaction transaction = connection.BeginTransaction();
            // FOR UPDATE waits for the other writer's transaction to end and then returns the
            // sequence it committed. At read committed, PostgreSQL's default level, the later
            // query for changes sees that writer's rows too.
            using (NpgsqlCommand head = new("SELECT seq FROM quillet_head WHERE id = 1 FOR UPDATE", connection, transaction))
            {
                lockedHead = (long)head.ExecuteScalar()!;
            }

            lockedConnection = connection;
            lockedTransaction = transaction;
            // With the head at 12, a caller at 12 gets an empty list without a query, and a caller
            // at 10 gets changes 11 and 12.
            return afterSequence >= lockedHead ? [] : ReadChanges(connection, transaction, afterSequence);
        }
        catch (Exception)
        {
            Abandon(connection);
            lockedConnection = null;
            lockedTransaction = null;
            throw;
        }
    }

    /// <summary>
    /// Writes the leaves, the usage totals, the change record and the new head in one transaction,
    /// so other nodes see all of them or none. Returns the sequence given to this commit.
    /// </summary>
    public long CommitLocked(IReadOnlyList<StorageOp> ops, IReadOnlyDictionary<string, long> usage)
    {
        NpgsqlConnection connection = lockedConnection ?? throw new InvalidOperationException("the write lock is not held");
        NpgsqlTransaction transaction = lockedTransaction!;
        // Cleared before any work, so the lock counts as given up whether the commit succeeds or
        // throws; a later Unlock then does nothing.
        lockedConnection = null;
        lockedTransaction = null;
        // The row lock keeps every other node from taking the same number: a locked head of 41
        // makes this commit 42, and the sequence has no holes for ReadChanges to mistake for
        // pruning.
        long next = lockedHead + 1;
        try
        {
            using NpgsqlBatch batch = new(connection, transaction);
            // The batch runs in the order of the list, so deleting a subtree and then putting a
            // leaf below it keeps the new leaf. The reverse order would remove it.
            foreach (StorageOp op in ops)
            {
                batch.BatchCommands.Add(LeafCommand(op));
            }

            foreach (KeyValuePair<string, long> total in usage)
            {
                NpgsqlBatchCommand command = new("INSERT INTO quillet_usage (owner, bytes) VALUES ($1, $2) ON CONFLICT (owner) DO UPDATE SET bytes = excluded.bytes");
                command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = total.Key });
                command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = total.Value });
                batch.BatchCommands.Add(command);
            }

            NpgsqlBatchCommand record = new("INSERT INTO quillet_changes (seq, changes) VALUES ($1, $2)");
            record.Parameters.Add(new NpgsqlParameter<long> { TypedValue = next });
            record.Parameters.Add(new NpgsqlParameter<string> { TypedValue = Encode(ops, usage) });
            batch.BatchCommands.Add(record);
            NpgsqlBatchCommand head = new("UPDATE quillet_head SET seq = $1 WHERE id = 1");
            head.Parameters.Add(new NpgsqlParameter<long> { TypedValue = next });
            batch.BatchCommands.Add(head);
            // PostgreSQL delivers a notification only when its transaction commits, so a node that
            // hears the number can already read the change, and a rollback announces nothing.
            NpgsqlBatchCommand notify = new("SELECT pg_notify($1, $2)");
            notify.Parameters.Add(new NpgsqlParameter<string> { TypedValue = Channel });
            notify.Parameters.Add(new NpgsqlParameter<string> { TypedValue = NotifyPayload(next, ops) });
            batch.BatchCommands.Add(notify);
            // Pruning rides along with every thousandth commit attempt of this process. The change
            // recorded in this same batch is too new to be deleted, so at least one row remains,
            // and a node that fell behind finds a gap instead of an empty result that would look
            // up to date.
            if (++commits % 1000 == 0)
            {
                NpgsqlBatchCommand prune = new("DELETE FROM quillet_changes WHERE at < now() - $1::interval");
                prune.Parameters.Add(new NpgsqlParameter<TimeSpan> { TypedValue = KeepChanges });
                batch.BatchCommands.Add(prune);
            }

            batch.ExecuteNonQuery();
            transaction.Commit();
            connection.Dispose();
            // Done only after the commit succeeded. If the listener hears the notification before
            // this line runs, it raises ChangedElsewhere for this node's own commit as well.
            Interlocked.Exchange(ref known, next);
            return next;
        }
        catch (Exception)
        {
            // Closing the connection makes the server roll back what was not committed, which also
            // frees the row lock for the other nodes.
            Abandon(connection);
            throw;
        }
    }

    /// <summary>
    /// Gives up the lock without writing. It does nothing when no lock is held, so it may also
    /// follow a CommitLocked that has already ended the cycle.
    /// </summary>
    public void Unlock()
    {
        NpgsqlConnection? connection = lockedConnection;
        NpgsqlTransaction? transaction = lockedTransaction;
        lockedConnection = null;
        lockedTransaction = null;
        if (connection == null)
        {
            return;
        }

        try
        {
            transaction!.Rollback();
            connection.Dispose();
        }
        catch (Exception)
        {
            Abandon(connection);
            throw;
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> only while this node holds the session advisory lock named
    /// <paramref name="name"/>, so a job runs on one node at a time; false (work not run) when another node holds it.
    /// </summary>
    public async Task<bool> RunAloneAsync(string name, Func<Task> work)
    {
        // A session advisory lock belongs to the connection that took it, so this one stays open
        // for as long as the work runs and must also be the one that releases it. Work gets no
        // access to it and needs its own connections.
        await using NpgsqlConnection connection = await dataSource.OpenConnectionAsync().ConfigureAwait(false);
        // The try variant answers at once instead of queueing, so a node that loses skips this
        // pass. The lock is keyed by a hash of the name, so two names that hash alike would
        // exclude each other.
        await using (NpgsqlCommand take = new("SELECT pg_try_advisory_lock(7340202, hashtext($1))", connection))
        {
            take.Parameters.Add(new NpgsqlParameter<string> { TypedValue = name });
            if (!(bool)(await take.ExecuteScalarAsync().ConfigureAwait(false))!)
            {
                return false;
            }
        }

        try
        {
            await work().ConfigureAwait(false);
            return true;
        }
        finally
        {
            // Runs when the work throws too, so a failed job does not keep the other nodes out;
            // the exception still reaches the caller.
            await using NpgsqlCommand release = new("SELECT pg_advisory_unlock(7340202, hashtext($1))", connection);
            release.Parameters.Add(new NpgsqlParameter<string> { TypedValue = name });
            await release.ExecuteScalarAsync().ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Reads without the write lock, so another commit may follow at once. Gives an empty list when
    /// nothing is newer and null when the chain has a gap.
    /// </summary>
    public IReadOnlyList<SharedChange>? ChangesAfter(long afterSequence)
    {
        using NpgsqlConnection connection = dataSource.OpenConnection();
        return ReadChanges(connection, null, afterSequence);
    }

    public void Dispose()
    {
        stopping.Cancel();
        // The loop checks the token after each wait of at most two seconds, so five normally
        // suffice. The thread has to be done before the data source and the token source it uses
        // are disposed.
        listener.Join(TimeSpan.FromSeconds(5));
        if (lockedConnection != null)
        {
            Abandon(lockedConnection);
        }

        dataSource.Dispose();
        stopping.Dispose();
    }

    // "seq path" of the first change: enough to tell what moved; the rest is read from the table.
    private static string NotifyPayload(long sequence, IReadOnlyList<StorageOp> ops)
    {
        // ListenLoop parses only the number before the space. The cut at 200 characters keeps a
        // long path well below PostgreSQL's limit on payload size; commit 42 on a/b sends "42
        // /a/b", and one without operations "42 /".
        string path = ops.Count > 0 ? ops[0].Path : "";
        return sequence + " /" + (path.Length > 200 ? path[..200] : path);
    }

    private static NpgsqlBatchCommand LeafCommand(StorageOp op)
    {
        // The first key leads the primary key, so each statement names it to reach its rows
        // through the index: a/b/c gives a, and a path without a slash is its own first key.
        string top = op.Path.Split('/', 2)[0];
        NpgsqlBatchCommand command;
        if (op.IsDelete)
        {
            // The root has no first key to match, so deleting it means emptying the table.
            if (op.Path.Length == 0)
            {
                return new NpgsqlBatchCommand("DELETE FROM quillet_leaves");
            }

            // '0' follows '/' in code order, so [p/, p0) is exactly the subtree below p.
            command = new NpgsqlBatchCommand("DELETE FROM quillet_leaves WHERE top = $1 AND (path = $2 OR (path >= $3 AND path < $4))");
            command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = top });
            command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = op.Path });
            // For a/b this removes a/b and a/b/c but keeps a/b-x and a/bc, which sort outside the
            // range. That holds only because the path column is compared byte by byte, through
            // COLLATE "C".
            command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = op.Path + "/" });
            command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = op.Path + "0" });
            return command;
        }

        // All three value columns are overwritten, so a leaf that turns from text into a number
        // does not keep its old text.
        command = new NpgsqlBatchCommand(
            "INSERT INTO quillet_leaves (top, path, kind, text_value, number_value) VALUES ($1, $2, $3, $4, $5) "
            + "ON CONFLICT (top, path) DO UPDATE SET kind = excluded.kind, text_value = excluded.text_value, number_value = excluded.number_value");
        command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = top });
        command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = op.Path });
        (short kind, string? text, long? number) = op.Leaf switch
        {
            string s => ((short)0, s, (long?)null),
            long l => ((short)1, (string?)null, l),
            bool b => ((short)2, (string?)null, b ? 1L : 0L),
            _ => throw new InvalidOperationException("only leaves are stored"),
        };
        command.Parameters.Add(new NpgsqlParameter<short> { TypedValue = kind });
        // The type is given explicitly because DBNull carries none to infer it from. One of the
        // two value columns is null for each kind.
        command.Parameters.Add(new NpgsqlParameter { Value = (object?)text ?? DBNull.Value, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = (object?)number ?? DBNull.Value, NpgsqlDbType = NpgsqlDbType.Bigint });
        return command;
    }

    /// <summary>
    /// Returns the changes only if they form an unbroken run from afterSequence + 1. After 5, rows
    /// 6 and 7 are returned, while rows 8 and 9 give null because 6 and 7 are missing; no rows at
    /// all give an empty list.
    /// </summary>
    private static List<SharedChange>? ReadChanges(NpgsqlConnection connection, NpgsqlTransaction? transaction, long afterSequence)
    {
        List<SharedChange> changes = [];
        using NpgsqlCommand command = new("SELECT seq, changes FROM quillet_changes WHERE seq > $1 ORDER BY seq", connection, transaction);
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = afterSequence });
        using NpgsqlDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            long seq = reader.GetInt64(0);
            if (changes.Count == 0 ? seq != afterSequence + 1 : seq != changes[^1].Sequence + 1)
            {
                // A gap: the changes were pruned, so only a full load is exact.
                return null;
            }

            changes.Add(Decode(seq, reader.GetString(1)));
        }

        return changes;
    }

    /// <summary>
    /// Writes the form that Decode reads, such as
    /// {"ops":[["s","a/b","x"],["d","c"]],"usage":{"a":12}}; a change to either method must keep
    /// rows already stored readable. Unsupported leaf types do not get this far, since CommitLocked
    /// builds every LeafCommand first and that throws.
    /// </summary>
    private static string Encode(IReadOnlyList<StorageOp> ops, IReadOnlyDictionary<string, long> usage)
    {
        using MemoryStream buffer = new();
        // The writer has its own scope because disposing it flushes the last bytes, which must
        // happen before the buffer is read.
        using (Utf8JsonWriter json = new(buffer))
        {
            json.WriteStartObject();
            json.WriteStartArray("ops");
            foreach (StorageOp op in ops)
            {
                json.WriteStartArray();
                switch (op.Leaf)
                {
                    case null:
                        json.WriteStringValue("d");
                        json.WriteStringValue(op.Path);
                        break;
                    case string s:
                        json.WriteStringValue("s");
                        json.WriteStringValue(op.Path);
                        json.WriteStringValue(s);
                        break;
                    case long l:
                        json.WriteStringValue("n");
                        json.WriteStringValue(op.Path);
                        json.WriteNumberValue(l);
                        break;
                    case bool b:
                        json.WriteStringValue("b");
                        json.WriteStringValue(op.Path);
                        json.WriteBooleanValue(b);
                        break;
                }

                json.WriteEndArray();
            }

            json.WriteEndArray();
            json.WriteStartObject("usage");
            foreach (KeyValuePair<string, long> total in usage)
            {
                json.WriteNumber(total.Key, total.Value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static SharedChange Decode(long sequence, string text)
    {
        using JsonDocument document = JsonDocument.Parse(text);
        List<StorageOp> ops = [];
        foreach (JsonElement op in document.RootElement.GetProperty("ops").EnumerateArray())
        {
            string path = op[1].GetString()!;
            // A delete has only two elements, so op[2] is read just for the puts. Any tag other
            // than d, s or n is read as a boolean.
            ops.Add(op[0].GetString() switch
            {
                "d" => StorageOp.Delete(path),
                "s" => StorageOp.Put(path, op[2].GetString()!),
                "n" => StorageOp.Put(path, op[2].GetInt64()),
                _ => StorageOp.Put(path, op[2].GetBoolean()),
            });
        }

        Dictionary<string, long> usage = new(StringComparer.Ordinal);
        foreach (JsonProperty total in document.RootElement.GetProperty("usage").EnumerateObject())
        {
            usage[total.Name] = total.Value.GetInt64();
        }

        return new SharedChange(sequence, ops, usage);
    }

    /// <summary>
    /// Swallows its own errors so that callers can rethrow the failure that brought them here.
    /// ClearPool comes before Dispose: it marks connections in use, and a marked one is closed on
    /// return instead of being pooled.
    /// </summary>
    private static void Abandon(NpgsqlConnection connection)
    {
        // A connection that failed mid-transaction may be broken; the pool must not hand it out again.
        try
        {
            NpgsqlConnection.ClearPool(connection);
            connection.Dispose();
        }
        catch (Exception)
        {
        }
    }

    /// <summary>
    /// The advisory lock lasts until the commit, so a second node waits and then finds the tables
    /// in place. An existing head row keeps its sequence, and the check on id allows just that one
    /// row for all writers to lock. COLLATE "C" gives the byte order that subtree deletes rely on.
    /// </summary>
    private void CreateSchema()
    {
        using NpgsqlConnection connection = dataSource.OpenConnection();
        using NpgsqlTransaction transaction = connection.BeginTransaction();

        // Nodes starting together must not race to create the same tables.
        using NpgsqlCommand command = new(
            """
            SELECT pg_advisory_xact_lock(7340201);
            CREATE TABLE IF NOT EXISTS quillet_leaves (
                top text COLLATE "C" NOT NULL,
                path text COLLATE "C" NOT NULL,
                kind smallint NOT NULL,
                text_value text,
                number_value bigint,
                PRIMARY KEY (top, path));
            CREATE TABLE IF NOT EXISTS quillet_usage (owner text COLLATE "C" PRIMARY KEY, bytes bigint NOT NULL CHECK (bytes >= 0));
            CREATE TABLE IF NOT EXISTS quillet_head (id int PRIMARY KEY CHECK (id = 1), seq bigint NOT NULL);
            INSERT INTO quillet_head (id, seq) VALUES (1, 0) ON CONFLICT (id) DO NOTHING;
            CREATE TABLE IF NOT EXISTS quillet_changes (seq bigint PRIMARY KEY, at timestamptz NOT NULL DEFAULT now(), changes text NOT NULL);
            CREATE INDEX IF NOT EXISTS quillet_changes_at ON quillet_changes (at);
            """,
            connection,
            transaction);
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    // Hears the other nodes' commits; after losing the connection it reconnects and has the store catch up.
    private void ListenLoop()
    {
        CancellationToken token = stopping.Token;
        // True from the first failure until listening works again, so an outage logs one error and
        // one recovery however many retries it takes.
        bool reported = false;
        while (!token.IsCancellationRequested)
        {
            try
            {
                using NpgsqlConnection connection = dataSource.OpenConnection();
                // Runs on this thread while Wait reads from the connection. With known at 42, "42
                // /a" is ignored and "43 /a" raises the event; a payload without a number raises
                // it too, as a needless look costs less than a missed change.
                connection.Notification += (_, e) =>
                {
                    // This node's own commits need no catching up.
                    if (!long.TryParse(e.Payload.Split(' ', 2)[0], out long seq) || seq > Interlocked.Read(ref known))
                    {
                        ChangedElsewhere?.Invoke();
                    }
                };
                // LISTEN has to come before the first ChangedElsewhere: a commit before it is
                // found by that look, and one after it sends a notification. The other way round,
                // a commit between the two would go unheard until the next quiet period.
                using (NpgsqlCommand listen = new("LISTEN " + Channel, connection))
                {
                    listen.ExecuteNonQuery();
                }

                if (reported)
                {
                    Log.Info("Shared database: listening for changes again.");
                    reported = false;
                }

                // Whatever was committed while not listening is read now.
                ChangedElsewhere?.Invoke();
                while (!token.IsCancellationRequested)
                {
                    if (!connection.Wait(TimeSpan.FromSeconds(2)))
                    {
                        // A quiet period also checks the sequence, in case a notification was missed.
                        ChangedElsewhere?.Invoke();
                    }
                }
            }
            catch (Exception error) when (!token.IsCancellationRequested)
            {
                if (!reported)
                {
                    Log.Error("Shared database: lost the change notifications, reconnecting: " + error.Message);
                    reported = true;
                }

                // Waits on the token instead of sleeping, so Dispose ends the pause at once.
                token.WaitHandle.WaitOne(TimeSpan.FromMilliseconds(500));
            }
        }
    }
}
