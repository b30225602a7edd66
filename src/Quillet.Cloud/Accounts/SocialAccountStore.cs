/*
 * Keeps accounts, sessions, friendships and requests in one SQLite file. The constructor prepares
 * the folder and the file, builds the connection string and creates missing tables, so the other
 * methods can rely on the schema. Each public operation then opens its own connection, and those
 * whose statements must stand or fall together wrap them in a transaction. The tables hold many of
 * the rules themselves: unique keys refuse duplicates, and foreign keys carry an account's
 * deletion through to its other rows. Times are stored as UTC text that sorts in time order.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Quillet.Cloud;

/// <summary>
/// The SQLite file behind Quillet accounts. It lives apart from the game's tree so that no client
/// can read it through the database. Every statement is parameterised; one connection per call.
/// </summary>
public sealed class SocialAccountStore
{
    private readonly string connectionString;

    public SocialAccountStore(string databaseFile)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(databaseFile);
        // The full path is taken first so that a bare file name still yields a folder, the current
        // one. At a file system root there is no parent, hence the null check below.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(databaseFile));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Must come before CreateSchema, whose first open would otherwise be what creates the
        // file.
        OwnerOnly.PrepareFile(databaseFile);
        // SQLite enforces foreign keys per connection, so the setting belongs here, where every
        // Open picks it up; without it, deleting an account would leave its sessions, friendships
        // and requests behind. The timeout is in seconds and lets a call wait for another
        // connection's lock before it fails.
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databaseFile,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
            ForeignKeys = true,
        }.ToString();
        CreateSchema();
    }

    public sealed record AccountRow(string Id, string UserName, string DisplayName, string PasswordHash, bool PlaysGame);

    public sealed record RequestRow(string Id, string FromId, string ToId, string Message, string Title, string Data, DateTime CreatedTime);

    /// <summary>
    /// False when the id or the user name is already taken: OR IGNORE turns the conflict into zero
    /// changed rows. The insert itself settles a race between two sign-ups for one name, so its
    /// result must be checked even after UserNameExists said no. New accounts start with plays_game
    /// at 0.
    /// </summary>
    public bool InsertAccount(string id, string userName, string displayName, string passwordHash, DateTime now)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "INSERT OR IGNORE INTO accounts (id, user_name, display_name, password_hash, created_time, plays_game) VALUES ($id, $user, $name, $hash, $now, 0)";
        command.Parameters.AddWithValue("$id", id);
        command.Parameters.AddWithValue("$user", userName);
        command.Parameters.AddWithValue("$name", displayName);
        command.Parameters.AddWithValue("$hash", passwordHash);
        command.Parameters.AddWithValue("$now", Stamp(now));
        return command.ExecuteNonQuery() == 1;
    }

    /// <summary>
    /// Matches exactly, as the column has SQLite's default binary collation: "Ann" and "ann" are
    /// two names here, and the UNIQUE constraint sees them the same way. Any case folding has to
    /// happen before the name reaches the store.
    /// </summary>
    public bool UserNameExists(string userName) =>
        Scalar("SELECT COUNT(*) FROM accounts WHERE user_name = $v", userName) > 0;

    public bool AccountIdExists(string id) =>
        Scalar("SELECT COUNT(*) FROM accounts WHERE id = $v", id) > 0;

    public AccountRow? FindByUserName(string userName) => FindAccount("user_name = $v", userName);

    public AccountRow? FindById(string id) => FindAccount("id = $v", id);

    /// <summary>Removes an account; its sessions, friendships and requests go with it.</summary>
    public bool DeleteAccount(string id) =>
        Execute("DELETE FROM accounts WHERE id = $a", id, null) == 1;

    public void UpdatePasswordHash(string id, string passwordHash) =>
        Execute("UPDATE accounts SET password_hash = $a WHERE id = $b", passwordHash, id);

    /// <summary>
    /// The plays_game = 0 condition makes repeated calls match no row, so only the first one
    /// changes the account. An unknown id is silently ignored.
    /// </summary>
    public void MarkPlaysGame(string id) =>
        Execute("UPDATE accounts SET plays_game = 1 WHERE id = $a AND plays_game = 0", id, null);

    /// <summary>
    /// A plain INSERT, so a repeated token hash or an unknown account id throws a SqliteException.
    /// Both times start equal, which lets a session that is never used again expire counting from
    /// its creation.
    /// </summary>
    public void InsertSession(string tokenHash, string accountId, DateTime now)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "INSERT INTO sessions (token_hash, account_id, created_time, last_used) VALUES ($t, $a, $now, $now)";
        command.Parameters.AddWithValue("$t", tokenHash);
        command.Parameters.AddWithValue("$a", accountId);
        command.Parameters.AddWithValue("$now", Stamp(now));
        command.ExecuteNonQuery();
    }

    /// <summary>The account of a session used since <paramref name="notBefore"/>; refreshes its last use.</summary>
    public string? TouchSession(string tokenHash, DateTime now, DateTime notBefore)
    {
        using SqliteConnection connection = Open();
        using SqliteTransaction transaction = connection.BeginTransaction();
        using SqliteCommand read = connection.CreateCommand();
        // Reading and writing in one transaction keeps another connection from deleting or
        // refreshing the session between the two steps.
        read.Transaction = transaction;
        read.CommandText = "SELECT account_id, last_used FROM sessions WHERE token_hash = $t";
        read.Parameters.AddWithValue("$t", tokenHash);
        string? accountId = null;
        DateTime lastUsed = DateTime.MinValue;
        using (SqliteDataReader reader = read.ExecuteReader())
        {
            if (reader.Read())
            {
                accountId = reader.GetString(0);
                lastUsed = ParseStamp(reader.GetString(1));
            }
        }

        using SqliteCommand write = connection.CreateCommand();
        write.Transaction = transaction;
        write.Parameters.AddWithValue("$t", tokenHash);
        if (accountId == null)
        {
            // Nothing has been written for an unknown token, so leaving without a commit merely
            // rolls back an empty transaction.
            return null;
        }

        // A session last used exactly at notBefore is still valid; only an older one is deleted.
        // The commit is needed before returning null, or the deletion would be rolled back on
        // dispose.
        if (lastUsed < notBefore)
        {
            write.CommandText = "DELETE FROM sessions WHERE token_hash = $t";
            write.ExecuteNonQuery();
            transaction.Commit();
            return null;
        }

        // The last use only decides expiry, so refreshing it hourly spares a write on every call.
        if (now - lastUsed >= TimeSpan.FromHours(1))
        {
            // With a stored use at 10:00, a call at 10:40 writes nothing and one at 11:00 stores
            // 11:00. The stored time can thus trail the real last use by almost an hour, so an
            // expiry window shorter than that would end sessions still in use.
            write.CommandText = "UPDATE sessions SET last_used = $now WHERE token_hash = $t";
            write.Parameters.AddWithValue("$now", Stamp(now));
            write.ExecuteNonQuery();
        }

        transaction.Commit();
        return accountId;
    }

    public void DeleteSession(string tokenHash) =>
        Execute("DELETE FROM sessions WHERE token_hash = $a", tokenHash, null);

    /// <summary>The friendship state between two accounts as seen from <paramref name="me"/>.</summary>
    public (bool Exists, bool Accepted, bool InvitedByMe) GetFriendship(string me, string other)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        // A pair is stored once under its inviter, so both directions are searched. Only the first
        // row found is read.
        command.CommandText = "SELECT from_id, accepted FROM friendships WHERE (from_id = $a AND to_id = $b) OR (from_id = $b AND to_id = $a)";
        command.Parameters.AddWithValue("$a", me);
        command.Parameters.AddWithValue("$b", other);
        using SqliteDataReader reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return (false, false, false);
        }

        // Accepting leaves from_id alone, so InvitedByMe still tells who invited whom after the
        // two have become friends.
        return (true, reader.GetInt64(1) == 1, reader.GetString(0) == me);
    }

    /// <summary>
    /// OR IGNORE makes a repeated invitation harmless and keeps the first one's time. The key
    /// covers one direction only: an existing row from A to B does not stop one from B to A, so
    /// look at GetFriendship first. An unknown account id still throws, because OR IGNORE does not
    /// cover foreign keys.
    /// </summary>
    public void InsertInvitation(string fromId, string toId, DateTime now)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "INSERT OR IGNORE INTO friendships (from_id, to_id, accepted, created_time) VALUES ($a, $b, 0, $now)";
        command.Parameters.AddWithValue("$a", fromId);
        command.Parameters.AddWithValue("$b", toId);
        command.Parameters.AddWithValue("$now", Stamp(now));
        command.ExecuteNonQuery();
    }

    /// <summary>Accepts the invitation <paramref name="fromId"/> sent to <paramref name="toId"/>; false when there is none.</summary>
    public bool AcceptInvitation(string fromId, string toId) =>
        Execute("UPDATE friendships SET accepted = 1 WHERE from_id = $a AND to_id = $b", fromId, toId) == 1;

    /// <summary>
    /// Works in either argument order and for pending and accepted rows alike, so one call serves
    /// to unfriend, decline or withdraw.
    /// </summary>
    public bool DeleteFriendship(string a, string b) =>
        Execute("DELETE FROM friendships WHERE (from_id = $a AND to_id = $b) OR (from_id = $b AND to_id = $a)", a, b) > 0;

    /// <summary>
    /// The CASE picks the other end of the row: for an accepted row from A to B, A's list shows B
    /// and B's list shows A. Names sort without regard to ASCII case, and the id settles ties so
    /// the order is stable.
    /// </summary>
    public IReadOnlyList<FriendInfo> ListFriends(string me) => ListPeople(
        "SELECT a.id, a.user_name, a.display_name, a.plays_game FROM friendships f JOIN accounts a ON a.id = CASE WHEN f.from_id = $me THEN f.to_id ELSE f.from_id END " +
        "WHERE (f.from_id = $me OR f.to_id = $me) AND f.accepted = 1 ORDER BY a.display_name COLLATE NOCASE, a.id", me);

    /// <summary>
    /// Looks only at to_id, so invitations sent by this account are left out. Oldest come first.
    /// </summary>
    public IReadOnlyList<FriendInfo> ListInvitationsTo(string me) => ListPeople(
        "SELECT a.id, a.user_name, a.display_name, a.plays_game FROM friendships f JOIN accounts a ON a.id = f.from_id " +
        "WHERE f.to_id = $me AND f.accepted = 0 ORDER BY f.created_time, a.id", me);

    /// <summary>
    /// All rows or none: if one fails, say on a duplicate id or an unknown recipient, the exception
    /// skips the commit and disposing the transaction undoes the earlier inserts.
    /// </summary>
    public void InsertRequests(IReadOnlyList<RequestRow> rows)
    {
        using SqliteConnection connection = Open();
        using SqliteTransaction transaction = connection.BeginTransaction();
        foreach (RequestRow row in rows)
        {
            using SqliteCommand command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = "INSERT INTO requests (id, from_id, to_id, message, title, data, created_time) VALUES ($id, $from, $to, $m, $t, $d, $c)";
            command.Parameters.AddWithValue("$id", row.Id);
            command.Parameters.AddWithValue("$from", row.FromId);
            command.Parameters.AddWithValue("$to", row.ToId);
            command.Parameters.AddWithValue("$m", row.Message);
            command.Parameters.AddWithValue("$t", row.Title);
            command.Parameters.AddWithValue("$d", row.Data);
            command.Parameters.AddWithValue("$c", Stamp(row.CreatedTime));
            command.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    public bool RequestIdExists(string id) => Scalar("SELECT COUNT(*) FROM requests WHERE id = $v", id) > 0;

    public IReadOnlyList<RequestRow> ListRequestsTo(string toId)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        // The column order must match the positions ReadRequest uses; FindRequest selects the same
        // list. Ordering by the text time gives oldest first, with the id breaking ties.
        command.CommandText = "SELECT id, from_id, to_id, message, title, data, created_time FROM requests WHERE to_id = $v ORDER BY created_time, id";
        command.Parameters.AddWithValue("$v", toId);
        using SqliteDataReader reader = command.ExecuteReader();
        List<RequestRow> rows = [];
        while (reader.Read())
        {
            rows.Add(ReadRequest(reader));
        }

        return rows;
    }

    public RequestRow? FindRequest(string id)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT id, from_id, to_id, message, title, data, created_time FROM requests WHERE id = $v";
        command.Parameters.AddWithValue("$v", id);
        using SqliteDataReader reader = command.ExecuteReader();
        return reader.Read() ? ReadRequest(reader) : null;
    }

    public bool DeleteRequest(string id) => Execute("DELETE FROM requests WHERE id = $a", id, null) == 1;

    private static RequestRow ReadRequest(SqliteDataReader reader) => new(
        reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
        reader.GetString(4), reader.GetString(5), ParseStamp(reader.GetString(6)));

    /// <summary>
    /// The SQL must name $me and select id, user name, display name and plays_game in that order,
    /// since columns are read by position.
    /// </summary>
    private IReadOnlyList<FriendInfo> ListPeople(string sql, string me)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$me", me);
        using SqliteDataReader reader = command.ExecuteReader();
        List<FriendInfo> people = [];
        while (reader.Read())
        {
            people.Add(new FriendInfo(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3) == 1));
        }

        return people;
    }

    /// <summary>
    /// The condition is joined into the SQL text, so it must stay a fixed fragment from this class
    /// that compares with $v; outside input belongs in value only.
    /// </summary>
    private AccountRow? FindAccount(string condition, string value)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT id, user_name, display_name, password_hash, plays_game FROM accounts WHERE " + condition;
        command.Parameters.AddWithValue("$v", value);
        using SqliteDataReader reader = command.ExecuteReader();
        return reader.Read()
            ? new AccountRow(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt64(4) == 1)
            : null;
    }

    /// <summary>
    /// Meant for COUNT(*) queries, which return a number even when no row matches.
    /// </summary>
    private long Scalar(string sql, string value)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$v", value);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Returns the number of changed rows, which callers turn into their true or false. A statement
    /// that names $b needs a non-null b, as a parameter without a value makes the command fail.
    /// </summary>
    private int Execute(string sql, string a, string? b)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$a", a);
        if (b != null)
        {
            command.Parameters.AddWithValue("$b", b);
        }

        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// The caller owns the connection and must dispose it, which hands it back to the pool.
    /// </summary>
    private SqliteConnection Open()
    {
        SqliteConnection connection = new(connectionString);
        connection.Open();
        return connection;
    }

    private void CreateSchema()
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        // Runs on each construction and leaves existing tables as they are, so adding a column
        // here does not change a file that already has the table. WAL mode lets readers carry on
        // while one connection writes. The index matches ListRequestsTo, which filters by
        // recipient and sorts by time.
        command.CommandText = """
            PRAGMA journal_mode = WAL;
            PRAGMA foreign_keys = ON;
            CREATE TABLE IF NOT EXISTS accounts (
                id TEXT PRIMARY KEY,
                user_name TEXT NOT NULL UNIQUE,
                display_name TEXT NOT NULL,
                password_hash TEXT NOT NULL,
                created_time TEXT NOT NULL,
                plays_game INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS sessions (
                token_hash TEXT PRIMARY KEY,
                account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                created_time TEXT NOT NULL,
                last_used TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS friendships (
                from_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                to_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                accepted INTEGER NOT NULL,
                created_time TEXT NOT NULL,
                PRIMARY KEY (from_id, to_id));
            CREATE TABLE IF NOT EXISTS requests (
                id TEXT PRIMARY KEY,
                from_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                to_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                message TEXT NOT NULL,
                title TEXT NOT NULL,
                data TEXT NOT NULL,
                created_time TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS requests_to ON requests (to_id, created_time);
            """;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The "O" format in UTC has a fixed width, so comparing two stamps as text gives their time
    /// order; the ORDER BY clauses on created_time depend on that. A time of unspecified kind is
    /// taken as local.
    /// </summary>
    private static string Stamp(DateTime time) =>
        time.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns a UTC time, so comparisons with stored times need UTC values on the other side too:
    /// DateTime comparison ignores the kind.
    /// </summary>
    private static DateTime ParseStamp(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
}
