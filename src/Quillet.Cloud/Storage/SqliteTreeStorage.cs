using Microsoft.Data.Sqlite;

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

    /// <param name="syncEveryCommit">True (the default) flushes every commit to disk, so an acknowledged write
    /// survives a power cut; false keeps it safe from a crash of the process but not of the machine.</param>
    public SqliteTreeStorage(string file, bool syncEveryCommit = true)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }

        OwnerOnly.PrepareFile(file);
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute(syncEveryCommit ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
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
    }

    public string FilePath => connection.DataSource;

    public IEnumerable<KeyValuePair<string, object>> LoadAll()
    {
        List<KeyValuePair<string, object>> leaves = [];
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT path, kind, value FROM leaves;";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            string path = reader.GetString(0);
            object value = reader.GetInt32(1) switch
            {
                0 => reader.GetString(2),
                1 => reader.GetInt64(2),
                _ => reader.GetInt64(2) != 0,
            };
            leaves.Add(new KeyValuePair<string, object>(path, value));
        }

        return leaves;
    }

    public void Commit(IReadOnlyList<StorageOp> ops)
    {
        using SqliteTransaction transaction = connection.BeginTransaction();
        deleteCommand.Transaction = transaction;
        putCommand.Transaction = transaction;
        foreach (StorageOp op in ops)
        {
            if (op.IsDelete)
            {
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
                deleteCommand.Parameters[1].Value = op.Path + "/";
                deleteCommand.Parameters[2].Value = op.Path + "0";
                deleteCommand.ExecuteNonQuery();
            }
            else
            {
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
                    case bool b:
                        putCommand.Parameters[1].Value = 2;
                        putCommand.Parameters[2].Value = b ? 1L : 0L;
                        break;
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
        connection.Close();
        connection.Dispose();
    }

    private void Execute(string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
