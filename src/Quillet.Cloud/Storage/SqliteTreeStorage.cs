/*
 * Keeps the tree's leaves and the byte totals of their owners in two SQLite tables behind one open
 * connection. The constructor prepares the file, settings, tables and three reusable commands;
 * Commit fills in those commands' parameters and runs them in one transaction. LoadAll and
 * LoadUsage read the tables back into lists. OpenRecovering is the way in for a file that may be
 * damaged: it salvages readable leaves, moves the file aside and commits them to a new one. Since
 * commits share the connection and the commands, they must run one at a time.
 */
using Microsoft.Data.Sqlite;
using Quillet.Core;

namespace Quillet.Cloud;

/// <summary>
/// The tree in SQLite (WAL, full sync): a leaf per row, a subtree is a range of paths. Each commit is one
/// SQLite transaction, so a batch is either wholly visible after a crash or not at all.
/// </summary>
public sealed class SqliteTreeStorage : ITreeStorage
{
    private readonly SqliteConnection connection;
    private readonly SqliteCommand deleteCommand;
    private readonly SqliteCommand putCommand;
    private readonly SqliteCommand usageCommand;

    /// <param name="syncEveryCommit">True (the default) flushes every commit to disk, so an acknowledged write
    /// survives a power cut; false keeps it safe from a crash of the process but not of the machine.</param>
    public SqliteTreeStorage(string file, bool syncEveryCommit = true)
    {
        // The full path is taken first so that a bare name such as "tree.db" yields a real folder
        // instead of an empty string, which CreateDirectory rejects.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }

        // Must come before the connection opens: outside Windows a new file then exists with
        // owner-only rights before SQLite writes to it. SQLite takes the empty file as a new
        // database.
        OwnerOnly.PrepareFile(file);
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        // SQLite remembers WAL mode in the file but not the synchronous setting, so this has to be
        // set on every open.
        Execute(syncEveryCommit ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
        // The value column has no declared type, so SQLite keeps text as text and integers as
        // integers, which ReadLeaf checks against kind. Without a rowid the rows lie in path
        // order, so a subtree is one adjacent run.
        Execute("CREATE TABLE IF NOT EXISTS leaves (path TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
        deleteCommand = connection.CreateCommand();
        deleteCommand.CommandText = "DELETE FROM leaves WHERE path = $p OR (path >= $lo AND path < $hi);";
        deleteCommand.Parameters.Add("$p", SqliteType.Text);
        deleteCommand.Parameters.Add("$lo", SqliteType.Text);
        deleteCommand.Parameters.Add("$hi", SqliteType.Text);
        putCommand = connection.CreateCommand();
        putCommand.CommandText = "INSERT INTO leaves (path, kind, value) VALUES ($p, $k, $v) ON CONFLICT(path) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        putCommand.Parameters.Add("$p", SqliteType.Text);
        putCommand.Parameters.Add("$k", SqliteType.Integer);
        putCommand.Parameters.Add("$v", SqliteType.Blob);
        // OpenRecovering only requires the leaves table, so a file that lacks this one still opens
        // and gains it here, empty.
        Execute("CREATE TABLE IF NOT EXISTS usage (owner TEXT PRIMARY KEY NOT NULL, bytes INTEGER NOT NULL) WITHOUT ROWID;");
        usageCommand = connection.CreateCommand();
        usageCommand.CommandText = "INSERT INTO usage (owner, bytes) VALUES ($o, $b) ON CONFLICT(owner) DO UPDATE SET bytes = excluded.bytes;";
        usageCommand.Parameters.Add("$o", SqliteType.Text);
        usageCommand.Parameters.Add("$b", SqliteType.Integer);
    }

    public string FilePath => connection.DataSource;

    /// <summary>
    /// Opens <paramref name="file"/>; when it is damaged (SQLite cannot read it, it is empty or its table is
    /// missing) it is moved aside, what can still be read from it is kept, and a fresh file takes its place.
    /// </summary>
    public static SqliteTreeStorage OpenRecovering(string file, bool syncEveryCommit, out StorageRecovery? recovery)
    {
        recovery = null;
        string? problem = DamagedDatabase.Problem(file, "leaves");
        // A file that does not exist yet also counts as no problem, and the constructor creates
        // it. A null recovery tells the caller that nothing was moved aside.
        if (problem == null)
        {
            return new SqliteTreeStorage(file, syncEveryCommit);
        }

        // Salvaging has to come before the move, because it reads the file under its old name; its
        // connection is closed again by the time the file is renamed.
        List<KeyValuePair<string, object>> salvaged = Salvage(file);
        string movedTo = DamagedDatabase.MoveAside(file);
        Log.Error($"The database {file} could not be used: {problem}. It was moved aside as {movedTo}; a fresh one is started with the {salvaged.Count} entries that could be read.");
        SqliteTreeStorage fresh = new(file, syncEveryCommit);
        if (salvaged.Count > 0)
        {
            // The salvaged leaves go in as one transaction. Byte totals are not carried over, so
            // LoadUsage on the fresh store is empty until a commit sets some.
            fresh.Commit(salvaged.Select(leaf => StorageOp.Put(leaf.Key, leaf.Value)).ToList());
        }

        recovery = new StorageRecovery(file, movedTo, problem, salvaged.Count);
        return fresh;
    }

    /// <summary>
    /// Reads everything into a list, so the reader is closed before the caller sees a leaf. The
    /// query sets no order, so callers must not count on one.
    /// </summary>
    public IEnumerable<KeyValuePair<string, object>> LoadAll()
    {
        List<KeyValuePair<string, object>> leaves = [];
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT path, kind, value FROM leaves;";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (ReadLeaf(reader) is { } leaf)
            {
                leaves.Add(leaf);
            }
        }

        return leaves;
    }

    // One row as a leaf, or null (logged) when the row holds something this store never writes: one odd
    // row must not keep the rest of the player's data from opening.
    private static KeyValuePair<string, object>? ReadLeaf(SqliteDataReader reader)
    {
        string? path = reader.IsDBNull(0) ? null : reader.GetValue(0) as string;
        string? problem = path == null ? "no path" : PathProblem(path);
        object? value = null;
        if (problem == null)
        {
            object raw = reader.GetValue(2);
            // A missing or non-integer kind becomes -1, which matches no case below, so the row is
            // skipped.
            long kind = reader.IsDBNull(1) || reader.GetValue(1) is not long k ? -1 : k;
            // Kind and stored type must agree, and these numbers must match the ones Commit
            // writes. Kind 2 with 1 gives true, but kind 2 with 5, or kind 1 with the text "7",
            // gives null and the row is skipped.
            value = (kind, raw) switch
            {
                (0, string s) => s,
                (1, long l) => l,
                (2, long b) when b is 0 or 1 => b != 0,
                _ => null,
            };
            if (value == null)
            {
                problem = $"kind {kind} with a value of type {reader.GetDataTypeName(2)}";
            }
        }

        if (problem != null)
        {
            Log.Warning($"A stored entry at \"{path}\" could not be read and was skipped: {problem}.");
            return null;
        }

        return new KeyValuePair<string, object>(path!, value!);
    }

    /// <summary>
    /// Checks each key between slashes and returns the first problem, or null when there is none;
    /// "a//b" is checked as "a", an empty key and "b".
    /// </summary>
    private static string? PathProblem(string path)
    {
        foreach (string key in path.Split('/'))
        {
            if (CloudPath.KeyProblem(key) is { } problem)
            {
                return problem;
            }
        }

        return null;
    }

    // Reads rows until SQLite gives up: a damaged page loses the rows on it, not the whole tree.
    private static List<KeyValuePair<string, object>> Salvage(string file)
    {
        // Declared outside the try so that rows read before a failure are still returned. A
        // failure to open the file or a missing table ends in the same catch, with an empty list.
        List<KeyValuePair<string, object>> leaves = [];
        try
        {
            using SqliteConnection source = DamagedDatabase.OpenExisting(file);
            using SqliteCommand command = source.CreateCommand();
            command.CommandText = "SELECT path, kind, value FROM leaves;";
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (ReadLeaf(reader) is { } leaf)
                {
                    leaves.Add(leaf);
                }
            }
        }
        catch (SqliteException failure)
        {
            Log.Warning($"Reading {file} stopped after {leaves.Count} entries: {failure.Message}");
        }

        return leaves;
    }

    public IEnumerable<KeyValuePair<string, long>> LoadUsage()
    {
        List<KeyValuePair<string, long>> totals = [];
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT owner, bytes FROM usage;";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            totals.Add(new KeyValuePair<string, long>(reader.GetString(0), reader.GetInt64(1)));
        }

        return totals;
    }

    /// <summary>
    /// An empty usage map leaves the stored totals as they are.
    /// </summary>
    public void Commit(IReadOnlyList<StorageOp> ops) => Commit(ops, new Dictionary<string, long>());

    /// <summary>
    /// Applies the operations in list order: deleting "a" and then putting "a/b" keeps "a/b", while
    /// the reverse loses it. If anything throws, the transaction is disposed uncommitted and rolls
    /// back, totals included. Each total replaces the stored one and is not added to it.
    /// </summary>
    public void Commit(IReadOnlyList<StorageOp> ops, IReadOnlyDictionary<string, long> usage)
    {
        using SqliteTransaction transaction = connection.BeginTransaction();
        // The commands outlive each transaction, and the provider refuses to run a command that
        // does not carry the connection's current one, so all three are given it on every commit.
        usageCommand.Transaction = transaction;
        foreach (KeyValuePair<string, long> total in usage)
        {
            usageCommand.Parameters[0].Value = total.Key;
            usageCommand.Parameters[1].Value = total.Value;
            usageCommand.ExecuteNonQuery();
        }

        deleteCommand.Transaction = transaction;
        putCommand.Transaction = transaction;
        foreach (StorageOp op in ops)
        {
            if (op.IsDelete)
            {
                // The empty path is the root and needs its own statement: the range would run from
                // "/" to "0" and miss paths such as "users/al".
                if (op.Path.Length == 0)
                {
                    using SqliteCommand all = connection.CreateCommand();
                    all.Transaction = transaction;
                    all.CommandText = "DELETE FROM leaves;";
                    all.ExecuteNonQuery();
                    continue;
                }

                // '0' follows '/' in code order, so [p/, p0) is exactly the subtree below p.
                deleteCommand.Parameters[0].Value = op.Path;
                // Deleting "users/al" takes that row and "users/al/name" but leaves "users/alice"
                // and "users/al-x", which sort outside the range.
                deleteCommand.Parameters[1].Value = op.Path + "/";
                deleteCommand.Parameters[2].Value = op.Path + "0";
                deleteCommand.ExecuteNonQuery();
            }
            else
            {
                // A put touches only its own row. Where a leaf replaces a subtree, the batch must
                // delete the path first, or the old rows below it stay.
                putCommand.Parameters[0].Value = op.Path;
                switch (op.Leaf)
                {
                    case string s:
                        putCommand.Parameters[1].Value = 0;
                        putCommand.Parameters[2].Value = s;
                        break;
                    case long l:
                        putCommand.Parameters[1].Value = 1;
                        putCommand.Parameters[2].Value = l;
                        break;
                    // Stored as 1 or 0 under its own kind, so that true does not come back as the
                    // number 1.
                    case bool b:
                        putCommand.Parameters[1].Value = 2;
                        putCommand.Parameters[2].Value = b ? 1L : 0L;
                        break;
                    // Reached by null and by other number types too, since a boxed int is not a
                    // long. Throwing here undoes the whole batch.
                    default:
                        throw new InvalidOperationException("only leaves are stored");
                }

                putCommand.ExecuteNonQuery();
            }
        }

        transaction.Commit();
    }

    public void Dispose()
    {
        deleteCommand.Dispose();
        putCommand.Dispose();
        usageCommand.Dispose();
        connection.Close();
        connection.Dispose();
    }

    /// <summary>
    /// For the constructor's settings and tables, run outside any transaction; SQLite cannot switch
    /// to WAL inside one.
    /// </summary>
    private void Execute(string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
