/*
 * Hands out sign-in sessions and checks the refresh tokens that stand for them, over one SQLite
 * connection guarded by one lock. The constructor prepares the schema; after that, the creating
 * and sign-in methods write an account and its token in a single transaction, and Resolve turns a
 * token back into a session by looking up its hash. Prove ties another account to a session's
 * token rather than to its user, so a new sign-in starts with no proofs. Revoke removes a token
 * together with the proofs that depend on it. The private helpers take no lock and rely on their
 * caller for it.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Quillet.Cloud;

/// <summary>
/// Sign-in accounts in SQLite: one row per user id, refresh tokens kept only as SHA-256 hashes (they are
/// long random strings, so a fast hash suffices), and the accounts each refresh token proved it owns.
/// </summary>
public sealed class AccountStore : IDisposable
{
    /// <summary>
    /// Letters and digits only, so a guest id contains none of the characters that
    /// KeyForProviderUser has to spell out.
    /// </summary>
    private const string UidAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    private readonly SqliteConnection connection;
    /// <summary>
    /// Held while accounts are read or written: a SqliteConnection must not be used by several
    /// threads at once, and the transactions here share the one connection.
    /// </summary>
    private readonly object gate = new();

    public AccountStore(string file)
    {
        // A bare file name is resolved against the current directory first; the folder is null
        // only for a root path.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }

        OwnerOnly.PrepareFile(file);
        // Without pooling, closing the connection really releases the file instead of leaving it
        // open in a pool.
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        // The journal mode cannot be switched to WAL inside a transaction, so this runs on its own
        // before the schema is made.
        Execute("PRAGMA journal_mode=WAL;");
        // In WAL mode, FULL syncs the log at each commit, so a token already handed out is still
        // known after a power loss.
        Execute("PRAGMA synchronous=FULL;");
        // Each statement does nothing when its object exists, so this runs at every start. The
        // unique index covers only rows with a provider_uid; guests store NULL there and stay
        // outside it.
        Execute("""
            CREATE TABLE IF NOT EXISTS accounts (uid TEXT PRIMARY KEY NOT NULL, provider TEXT NOT NULL, provider_uid TEXT, created TEXT NOT NULL);
            CREATE UNIQUE INDEX IF NOT EXISTS accounts_provider ON accounts (provider, provider_uid) WHERE provider_uid IS NOT NULL;
            CREATE TABLE IF NOT EXISTS refresh_tokens (hash TEXT PRIMARY KEY NOT NULL, uid TEXT NOT NULL, created TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS owned (hash TEXT NOT NULL, owned_uid TEXT NOT NULL, PRIMARY KEY (hash, owned_uid));
            """);

        // Which refresh token proved each ownership, so revoking that token ends the proof too.
        using (SqliteCommand columns = connection.CreateCommand())
        {
            // The CREATE TABLE above does not include proof_hash, so a fresh file counts 0 here
            // and gains the column the same way as an existing file without it. Rows already
            // present get NULL and can be removed only through their own hash.
            columns.CommandText = "SELECT COUNT(*) FROM pragma_table_info('owned') WHERE name = 'proof_hash';";
            if (Convert.ToInt64(columns.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0)
            {
                Execute("ALTER TABLE owned ADD COLUMN proof_hash TEXT;");
            }
        }

        // Must follow the column check, since the index cannot be created before proof_hash
        // exists. It serves the proof_hash half of the delete in Revoke.
        Execute("CREATE INDEX IF NOT EXISTS owned_proof ON owned (proof_hash);");
    }

    /// <summary>
    /// Opens <paramref name="file"/>, moving it aside and starting a fresh one when SQLite cannot use it
    /// (damaged, empty, or without its tables).
    /// </summary>
    public static AccountStore OpenRecovering(string file, out StorageRecovery? recovery)
    {
        recovery = null;
        string? problem = DamagedDatabase.Problem(file, "accounts");
        if (problem != null)
        {
            // The move has to come before the constructor below, which would otherwise open the
            // unusable file instead of creating a new one.
            string movedTo = DamagedDatabase.MoveAside(file);
            Quillet.Core.Log.Error($"The sign-in accounts {file} could not be used: {problem}. They were moved aside as {movedTo}; a fresh file is started.");
            recovery = new StorageRecovery(file, movedTo, problem, 0);
        }

        return new AccountStore(file);
    }

    /// <summary>
    /// Registers a guest this device already knew (its id and refresh token from the device's own saved
    /// sign-in) after the accounts file had to be started afresh, so the player keeps their data. Does
    /// nothing when the id is known.
    /// </summary>
    public void RestoreGuest(string uid, string refreshToken)
    {
        // An unusable id or an empty token is ignored silently; the caller gets no sign that
        // nothing was restored.
        if (CloudPath.KeyProblem(uid) != null || string.IsNullOrEmpty(refreshToken))
        {
            return;
        }

        lock (gate)
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            // Returning here disposes the uncommitted transaction, which rolls it back. The
            // offered token is not added to the existing account.
            if (Scalar(transaction, "SELECT provider FROM accounts WHERE uid = $a;", uid) != null)
            {
                return;
            }

            Run(transaction, "INSERT INTO accounts (uid, provider, provider_uid, created) VALUES ($a, $b, NULL, $c);", uid, AuthSession.AnonymousProvider, Now());
            // A hash that is already stored keeps its row and its uid, rather than failing on the
            // primary key and undoing the account insert.
            Run(transaction, "INSERT OR IGNORE INTO refresh_tokens (hash, uid, created) VALUES ($a, $b, $c);", HashToken(refreshToken), uid, Now());
            transaction.Commit();
        }
    }

    /// <summary>The player key of a provider's user id: '.', '#' and '$' spelled out so the id is a valid key.</summary>
    public static string KeyForProviderUser(string providerUserId) =>
        providerUserId.Replace(".", "_dot_", StringComparison.Ordinal)
            .Replace("#", "_hash_", StringComparison.Ordinal)
            .Replace("$", "_dollar_", StringComparison.Ordinal);

    public AuthSession CreateGuest()
    {
        lock (gate)
        {
            // Drawn from the cryptographic generator. Should an id ever repeat, the primary key
            // makes the insert throw and nothing is committed.
            string uid = RandomNumberGenerator.GetString(UidAlphabet, 28);
            using SqliteTransaction transaction = connection.BeginTransaction();
            Run(transaction, "INSERT INTO accounts (uid, provider, provider_uid, created) VALUES ($a, $b, NULL, $c);", uid, AuthSession.AnonymousProvider, Now());
            // Shares the transaction with the account insert, so a guest is never stored without
            // the token that is its only way back in.
            string token = IssueToken(transaction, uid);
            transaction.Commit();
            return new AuthSession(uid, AuthSession.AnonymousProvider, token, []);
        }
    }

    /// <summary>Signs a provider's user in, creating the account on first sight, with a fresh refresh token.</summary>
    public AuthSession SignInProvider(string providerId, string providerUserId)
    {
        // For example, "a.b#1" becomes "a_dot_b_hash_1". The result is still checked, because
        // replacing three characters does not rule out other problems, such as those of an empty
        // id.
        string uid = KeyForProviderUser(providerUserId);
        string? problem = CloudPath.KeyProblem(uid);
        if (problem != null)
        {
            throw new CloudException(CloudErrorCode.Unauthenticated, $"the {providerId} user id cannot be used as a player key: {problem}");
        }

        lock (gate)
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            string? holder = Scalar(transaction, "SELECT provider FROM accounts WHERE uid = $a;", uid);
            if (holder == null)
            {
                // The key goes in uid, while provider_uid keeps the provider's id as it was given.
                Run(transaction, "INSERT INTO accounts (uid, provider, provider_uid, created) VALUES ($a, $b, $c, $d);", uid, providerId, providerUserId, Now());
            }
            else if (holder != providerId)
            {
                // The key does not include the provider: if "42" first signed in through one
                // provider, "42" from another is refused here instead of being let into that
                // account. The throw rolls the transaction back.
                throw new CloudException(CloudErrorCode.Conflict, $"the user id {uid} already belongs to a {holder} account");
            }

            // Adds a token without touching earlier ones, so the user's sessions on other devices
            // stay valid.
            string token = IssueToken(transaction, uid);
            transaction.Commit();
            // The owned list is empty because proofs are stored under a token's hash, and this
            // token is new.
            return new AuthSession(uid, providerId, token, []);
        }
    }

    /// <summary>The sign-in provider of an account, or null when there is no such account.</summary>
    public string? ProviderOf(string uid)
    {
        lock (gate)
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "SELECT provider FROM accounts WHERE uid = $a;";
            command.Parameters.AddWithValue("$a", uid);
            return command.ExecuteScalar() as string;
        }
    }

    /// <summary>The session a refresh token stands for, or null when the token is unknown.</summary>
    public AuthSession? Resolve(string refreshToken)
    {
        lock (gate)
        {
            string hash = HashToken(refreshToken);
            using SqliteCommand command = connection.CreateCommand();
            // The join yields a row only when both the token and its account exist; a token whose
            // account is missing counts as unknown.
            command.CommandText = "SELECT a.uid, a.provider FROM refresh_tokens t JOIN accounts a ON a.uid = t.uid WHERE t.hash = $a;";
            command.Parameters.AddWithValue("$a", hash);
            using SqliteDataReader reader = command.ExecuteReader();
            if (!reader.Read())
            {
                return null;
            }

            string uid = reader.GetString(0);
            string provider = reader.GetString(1);
            reader.Close();
            // The caller's own token goes back into the session, since the table holds only its
            // hash.
            return new AuthSession(uid, provider, refreshToken, OwnedBy(hash));
        }
    }

    /// <summary>Records that the session of <paramref name="sessionToken"/> owns the account of <paramref name="otherToken"/>.</summary>
    public AuthSession Prove(string sessionToken, string otherToken)
    {
        AuthSession session = Resolve(sessionToken) ?? throw new CloudException(CloudErrorCode.Unauthenticated, "the session's refresh token is not known; sign in again");
        // Holding a live token of the other account is the whole proof, so an unknown one is
        // refused with a different code from an unknown session.
        AuthSession other = Resolve(otherToken) ?? throw new CloudException(CloudErrorCode.PermissionDenied, "the refresh token offered as proof of ownership is not valid");
        lock (gate)
        {
            using SqliteCommand command = connection.CreateCommand();
            // The key is (hash, owned_uid), so proving the same account again replaces proof_hash.
            // After proofs with token A and then B, revoking A leaves the ownership in place and
            // revoking B ends it.
            command.CommandText = "INSERT OR REPLACE INTO owned (hash, owned_uid, proof_hash) VALUES ($a, $b, $c);";
            command.Parameters.AddWithValue("$a", HashToken(sessionToken));
            command.Parameters.AddWithValue("$b", other.Uid);
            command.Parameters.AddWithValue("$c", HashToken(otherToken));
            command.ExecuteNonQuery();
        }

        // Read again so that the owned list includes the new row; the earlier session is returned
        // if the token has disappeared meanwhile.
        return Resolve(sessionToken) ?? session;
    }

    /// <summary>Forgets a refresh token, the proofs its session made and the proofs made with it; false when it was not known.</summary>
    public bool Revoke(string refreshToken)
    {
        string hash = HashToken(refreshToken);
        lock (gate)
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            // The one value matches both roles a token can have: the session that made a proof,
            // and the evidence another session used.
            Run(transaction, "DELETE FROM owned WHERE hash = $a OR proof_hash = $a;", hash);
            using SqliteCommand delete = Prepare(transaction, "DELETE FROM refresh_tokens WHERE hash = $a;", [hash]);
            // Only the token row decides the result; deleted proofs do not count.
            bool known = delete.ExecuteNonQuery() > 0;
            transaction.Commit();
            return known;
        }
    }

    public void Dispose()
    {
        connection.Close();
        connection.Dispose();
    }

    /// <summary>
    /// Stored hashes are compared as text, so changing the hash, the encoding or the upper-case hex
    /// would make every saved token unknown.
    /// </summary>
    private static string HashToken(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Now() => Quillet.Core.Clock.Current.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Called by Resolve, which already holds the lock.
    /// </summary>
    private List<string> OwnedBy(string hash)
    {
        List<string> owned = [];
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT owned_uid FROM owned WHERE hash = $a ORDER BY owned_uid;";
        command.Parameters.AddWithValue("$a", hash);
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            owned.Add(reader.GetString(0));
        }

        return owned;
    }

    private string IssueToken(SqliteTransaction transaction, string uid)
    {
        // 32 random bytes give 44 Base64 characters, the last of them padding, so a token has 43.
        // Replacing '+' and '/' keeps it usable in URLs.
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        Run(transaction, "INSERT INTO refresh_tokens (hash, uid, created) VALUES ($a, $b, $c);", HashToken(token), uid, Now());
        return token;
    }

    private void Run(SqliteTransaction transaction, string sql, params object?[] values)
    {
        using SqliteCommand command = Prepare(transaction, sql, values);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives the first column of the first row as text, or null when there is no row.
    /// </summary>
    private string? Scalar(SqliteTransaction transaction, string sql, params object?[] values)
    {
        using SqliteCommand command = Prepare(transaction, sql, values);
        return command.ExecuteScalar() as string;
    }

    /// <summary>
    /// Values bind by position: the first to $a, the second to $b, up to four; a fifth would run
    /// past the names array. A null becomes DBNull, and the caller disposes the command.
    /// </summary>
    private SqliteCommand Prepare(SqliteTransaction transaction, string sql, object?[] values)
    {
        SqliteCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        string[] names = ["$a", "$b", "$c", "$d"];
        for (int i = 0; i < values.Length; i++)
        {
            command.Parameters.AddWithValue(names[i], values[i] ?? DBNull.Value);
        }

        return command;
    }

    private void Execute(string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
