/*
 * Applies the rules for accounts, sessions, friendships and app requests on top of the store. The
 * async calls do their store work through Run, which moves it to the thread pool and turns SQLite
 * failures into Unavailable; other refusals are thrown as AccountException. Calls made for a
 * signed-in player begin with Authenticate, which maps the token to an account row. Sign-up and
 * log-in both end in NewSession, which creates that token. Failed log-ins are kept only in memory,
 * so a restart forgets them, while friendship changes and account deletion take turns on
 * friendGate.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Quillet.Core;

namespace Quillet.Cloud;

/// <summary>
/// Quillet accounts themselves: the rules over <see cref="SocialAccountStore"/>. The server hosts one and
/// the embedded default runs one in process; either way callers get their results on worker threads.
/// Passwords and tokens are never logged; only token hashes are stored.
/// </summary>
public sealed class AccountService : IAccountService
{
    /// <summary>
    /// The user name limits apply to the name after NormaliseUserName, and the display name limit
    /// after trimming.
    /// </summary>
    public const int MinUserNameLength = 3;
    public const int MaxUserNameLength = 24;
    public const int MaxDisplayNameLength = 32;
    public const int MinPasswordLength = 8;
    /// <summary>
    /// Log-in applies this limit too, before any hashing, so an oversized password costs no hash.
    /// </summary>
    public const int MaxPasswordLength = 128;
    public const int MaxTextLength = 1024;
    private const string TokenPrefix = "qa_";

    private readonly SocialAccountStore store;
    private readonly AccountOptions options;
    /// <summary>
    /// Holds three kinds of key side by side, built by PairKey, NameKey and AddressKey. Each list
    /// is guarded by a lock on the list itself, and new times are added at its end.
    /// </summary>
    private readonly ConcurrentDictionary<string, List<DateTime>> failedLogins = new(StringComparer.Ordinal);

    // Friend rows are read then written; one writer at a time keeps two crossing invitations from making two rows.
    private readonly object friendGate = new();

    /// <summary>
    /// When null, Clock.Current is looked up again at each reading of the time.
    /// </summary>
    private readonly IClock? clock;
    private readonly Lazy<string> dummyHash;

    /// <param name="clock">The time source; <see cref="Clock.Current"/> when absent.</param>
    public AccountService(SocialAccountStore store, AccountOptions? options = null, IClock? clock = null)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        this.options = options ?? new AccountOptions();
        this.clock = clock;
        AccountOptions settings = this.options;
        // Computed at the first log-in with an unknown name and then reused. It uses the same
        // rounds as new passwords, so that verifying against it takes about as long as verifying a
        // real one.
        dummyHash = new Lazy<string>(() => PasswordHasher.Hash(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)), settings.PasswordIterations));
    }

    private DateTime UtcNow => (clock ?? Clock.Current).UtcNow;

    /// <summary>The service on its own file in the data folder (or the given file).</summary>
    public static AccountService Open(AccountOptions? options = null)
    {
        AccountOptions settings = options ?? new AccountOptions();
        string file = Path.IsPathRooted(settings.DatabaseFile) ? settings.DatabaseFile : DataPaths.Combine(settings.DatabaseFile);
        return new AccountService(new SocialAccountStore(file), settings);
    }

    public Task<AccountSession> SignUpAsync(string userName, string displayName, string password, CancellationToken cancellationToken = default) =>
        Run(() => SignUp(userName, displayName, password), cancellationToken);

    /// <summary>
    /// Without an address there is no delay and no address count. Failures still count for the
    /// name, and the lock after too many failures still applies.
    /// </summary>
    public Task<AccountSession> LogInAsync(string userName, string password, CancellationToken cancellationToken = default) =>
        Run(() => LogIn(userName, password, null), cancellationToken);

    /// <summary>
    /// A log-in from a network address. Failures lock the name only for that address, so guesses from
    /// elsewhere never lock the owner out; each address and each much-guessed name also answers more
    /// slowly the more it fails (up to <see cref="AccountOptions.MaxLogInDelay"/>).
    /// </summary>
    public async Task<AccountSession> LogInAsync(string userName, string password, string? from, CancellationToken cancellationToken = default)
    {
        string name = NormaliseUserName(userName);
        // The wait is worked out before the password is looked at, so right and wrong passwords
        // wait alike. It runs outside Run and holds no pool thread.
        TimeSpan delay = LogInDelay(name, from ?? string.Empty, UtcNow);
        if (delay > TimeSpan.Zero)
        {
            await Task.Delay(delay, cancellationToken).ConfigureAwait(false);
        }

        // A missing address becomes an empty one, so such callers share a single address count.
        return await Run(() => LogIn(userName, password, from ?? string.Empty), cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Does not authenticate first, so logging out with an unknown or expired token is no error.
    /// The returned true only gives Run a result type.
    /// </summary>
    public Task LogOutAsync(string accessToken, CancellationToken cancellationToken = default) =>
        Run(() =>
        {
            if (!string.IsNullOrEmpty(accessToken))
            {
                store.DeleteSession(HashToken(accessToken));
            }

            return true;
        }, cancellationToken);

    public Task DeleteAccountAsync(string accessToken, CancellationToken cancellationToken = default) =>
        Run(() =>
        {
            SocialAccountStore.AccountRow me = Authenticate(accessToken);
            // Keeps the deletion from falling between the read and the write of a friendship
            // change in this service.
            lock (friendGate)
            {
                store.DeleteAccount(me.Id);
            }

            Log.InfoFormat("Quillet account {0} deleted.", me.Id);
            return true;
        }, cancellationToken);

    public Task<AccountProfile> GetMeAsync(string accessToken, CancellationToken cancellationToken = default) =>
        Run(() => ToProfile(Authenticate(accessToken)), cancellationToken);

    public Task<IReadOnlyDictionary<string, string>> GetNamesAsync(string accessToken, IReadOnlyList<string> ids, CancellationToken cancellationToken = default) =>
        Run<IReadOnlyDictionary<string, string>>(() =>
        {
            // Called for its check alone; the row is not needed.
            Authenticate(accessToken);
            // The limit counts the list as sent, before blanks and duplicates are dropped, so 101
            // copies of one id are refused.
            if (ids == null || ids.Count > 100)
            {
                throw new AccountException(AccountError.InvalidInput, "Between 0 and 100 ids can be looked up at once.");
            }

            Dictionary<string, string> names = new(StringComparer.Ordinal);
            foreach (string id in ids.Where(i => !string.IsNullOrEmpty(i)).Distinct(StringComparer.Ordinal))
            {
                SocialAccountStore.AccountRow? row = store.FindById(id);
                // Unknown ids are left out of the result and are no error, so callers must expect
                // missing keys.
                if (row != null)
                {
                    names[row.Id] = row.DisplayName;
                }
            }

            return names;
        }, cancellationToken);

    public Task<FriendInvitationResult> AddFriendAsync(string accessToken, string friendUserName, CancellationToken cancellationToken = default) =>
        Run(() =>
        {
            SocialAccountStore.AccountRow me = Authenticate(accessToken);
            SocialAccountStore.AccountRow other = store.FindByUserName(NormaliseUserName(friendUserName))
                ?? throw new AccountException(AccountError.NotFound, "There is no player with that user name.");
            if (other.Id == me.Id)
            {
                throw new AccountException(AccountError.InvalidInput, "You cannot add yourself as a friend.");
            }

            // Covers the read and the write that depends on it. If A and B invite each other at
            // once, the second to enter sees the first one's row and accepts it, and no second row
            // is made.
            lock (friendGate)
            {
                (bool exists, bool accepted, bool invitedByMe) = store.GetFriendship(me.Id, other.Id);
                if (exists && accepted)
                {
                    return FriendInvitationResult.Friends;
                }

                // The other player has already invited this one, so adding them back counts as
                // accepting. The inviter is the first argument of AcceptInvitation.
                if (exists && !invitedByMe)
                {
                    store.AcceptInvitation(other.Id, me.Id);
                    return FriendInvitationResult.Friends;
                }

                // Repeating one's own pending invitation writes nothing and still answers Invited.
                if (!exists)
                {
                    store.InsertInvitation(me.Id, other.Id, UtcNow);
                }

                return FriendInvitationResult.Invited;
            }
        }, cancellationToken);

    public Task AcceptFriendAsync(string accessToken, string friendId, CancellationToken cancellationToken = default) =>
        Run(() =>
        {
            SocialAccountStore.AccountRow me = Authenticate(accessToken);
            lock (friendGate)
            {
                // The caller is passed as the invited side, so players cannot accept an invitation
                // they sent themselves.
                if (!store.AcceptInvitation(friendId ?? string.Empty, me.Id))
                {
                    throw new AccountException(AccountError.NotFound, "There is no invitation from that player.");
                }
            }

            return true;
        }, cancellationToken);

    public Task RemoveFriendAsync(string accessToken, string friendId, CancellationToken cancellationToken = default) =>
        Run(() =>
        {
            SocialAccountStore.AccountRow me = Authenticate(accessToken);
            lock (friendGate)
            {
                // The store's false, meaning nothing was deleted, becomes NotFound. A null id is
                // looked up as an empty one.
                if (!store.DeleteFriendship(me.Id, friendId ?? string.Empty))
                {
                    throw new AccountException(AccountError.NotFound, "That player is not on your friend list.");
                }
            }

            return true;
        }, cancellationToken);

    public Task<IReadOnlyList<FriendInfo>> GetFriendsAsync(string accessToken, CancellationToken cancellationToken = default) =>
        Run(() => store.ListFriends(Authenticate(accessToken).Id), cancellationToken);

    public Task<IReadOnlyList<FriendInfo>> GetFriendInvitationsAsync(string accessToken, CancellationToken cancellationToken = default) =>
        Run(() => store.ListInvitationsTo(Authenticate(accessToken).Id), cancellationToken);

    public Task<AppRequestResult> SendAppRequestAsync(string accessToken, IReadOnlyList<string> to, string message, string title, string data, CancellationToken cancellationToken = default) =>
        Run(() => SendAppRequest(accessToken, to, message, title, data), cancellationToken);

    public Task<IReadOnlyList<AppRequestInfo>> GetAppRequestsAsync(string accessToken, CancellationToken cancellationToken = default) =>
        Run<IReadOnlyList<AppRequestInfo>>(() =>
        {
            SocialAccountStore.AccountRow me = Authenticate(accessToken);
            AccountProfile meProfile = ToProfile(me);
            // Remembers each sender's profile, so several requests from one player need a single
            // account lookup.
            Dictionary<string, AccountProfile> senders = new(StringComparer.Ordinal);
            List<AppRequestInfo> list = [];
            foreach (SocialAccountStore.RequestRow row in store.ListRequestsTo(me.Id))
            {
                if (!senders.TryGetValue(row.FromId, out AccountProfile? from))
                {
                    SocialAccountStore.AccountRow? sender = store.FindById(row.FromId);
                    // A request whose sender no longer has an account is left out of the list but
                    // not deleted.
                    if (sender == null)
                    {
                        continue;
                    }

                    from = ToProfile(sender);
                    senders[row.FromId] = from;
                }

                list.Add(new AppRequestInfo(row.Id, from, meProfile, row.Message, row.Title, row.Data, row.CreatedTime));
            }

            return list;
        }, cancellationToken);

    public Task DeleteAppRequestAsync(string accessToken, string requestId, CancellationToken cancellationToken = default) =>
        Run(() =>
        {
            SocialAccountStore.AccountRow me = Authenticate(accessToken);
            SocialAccountStore.RequestRow request = store.FindRequest(requestId ?? string.Empty)
                ?? throw new AccountException(AccountError.NotFound, "That request does not exist.");
            // Checked after the lookup, so an id that does not exist gives NotFound and someone
            // else's request gives PermissionDenied.
            if (request.FromId != me.Id && request.ToId != me.Id)
            {
                throw new AccountException(AccountError.PermissionDenied, "Only the sender or the recipient may delete a request.");
            }

            store.DeleteRequest(request.Id);
            return true;
        }, cancellationToken);

    /// <summary>
    /// Checks an access token for the cloud's sign-in and remembers that its account plays the game.
    /// Returns the account's id, which is the player ID.
    /// </summary>
    public Task<AccountProfile> VerifyForGameAsync(string accessToken, CancellationToken cancellationToken = default) =>
        Run(() =>
        {
            SocialAccountStore.AccountRow me = Authenticate(accessToken);
            // Runs only after the token was accepted, so a refused token marks no account.
            store.MarkPlaysGame(me.Id);
            return ToProfile(me);
        }, cancellationToken);

    /// <summary>
    /// Validates everything before touching the store, and checks the name before the costly
    /// password hash. That early check only saves work: what settles two sign-ups racing for one
    /// name is the result of InsertAccount.
    /// </summary>
    private AccountSession SignUp(string userName, string displayName, string password)
    {
        string name = NormaliseUserName(userName);
        ValidateUserName(name);
        string display = ValidateDisplayName(displayName);
        ValidatePassword(password);
        if (store.UserNameExists(name))
        {
            throw new AccountException(AccountError.UserNameTaken, "That user name is already taken.");
        }

        string hash = PasswordHasher.Hash(password, options.PasswordIterations);
        // Tries up to eight random ids. A taken id moves on to the next one, a taken name ends the
        // loop at once, and running out of tries gives Unavailable.
        for (int attempt = 0; attempt < 8; attempt++)
        {
            string id = NewNumericId(15);
            if (store.AccountIdExists(id))
            {
                continue;
            }

            if (store.InsertAccount(id, name, display, hash, UtcNow))
            {
                Log.InfoFormat("Quillet account {0} created.", id);
                // Builds the row from the values just inserted instead of reading them back.
                return NewSession(new SocialAccountStore.AccountRow(id, name, display, hash, false));
            }

            // The insert was ignored: either the id or, racing another sign-up, the user name is taken.
            if (store.UserNameExists(name))
            {
                throw new AccountException(AccountError.UserNameTaken, "That user name is already taken.");
            }
        }

        throw new AccountException(AccountError.Unavailable, "The account could not be created; please try again.");
    }

    private AccountSession LogIn(string userName, string password, string? from)
    {
        string name = NormaliseUserName(userName);
        // Input that cannot match gets the same answer as a wrong password, but it is not recorded
        // as a failure.
        if (name.Length == 0 || string.IsNullOrEmpty(password) || password.Length > MaxPasswordLength)
        {
            throw new AccountException(AccountError.WrongCredentials, "Wrong user name or password.");
        }

        DateTime now = UtcNow;
        string pair = PairKey(name, from);
        // Tested before the password, so even the right one is refused while the pair is locked.
        // With a limit of 8, eight failures pass and the ninth attempt is stopped. Stopped
        // attempts are not recorded, so the lock ends as the old failures leave the window.
        if (RecentFailures(pair, now) >= options.MaxFailedLogins)
        {
            throw new AccountException(AccountError.TooManyAttempts, "Too many failed log-ins; please wait a few minutes.");
        }

        SocialAccountStore.AccountRow? row = store.FindByUserName(name);

        // An unknown name still pays for one hash of the same rounds, so timing does not tell which names exist.
        bool valid = false;
        if (row != null)
        {
            valid = PasswordHasher.Verify(password, row.PasswordHash);
        }
        else
        {
            PasswordHasher.Verify(password, dummyHash.Value);
        }

        if (!valid || row == null)
        {
            // One failure counts up to three times: for the name from this address, which locks,
            // and for the name and the address alone, which only slow answers down.
            RecordFailure(pair, now);
            RecordFailure(NameKey(name), now);
            if (from != null)
            {
                RecordFailure(AddressKey(from), now);
            }

            throw new AccountException(AccountError.WrongCredentials, "Wrong user name or password.");
        }

        // Success clears only the pair. The name and address counts run out with time, so one good
        // log-in does not reset the delay earned by many bad ones.
        failedLogins.TryRemove(pair, out _);
        return NewSession(row);
    }

    // No wait while an address or a name fails rarely; then doubling from a quarter second.
    private TimeSpan LogInDelay(string name, string from, DateTime now)
    {
        // Takes the worse of the two excesses. With the default settings an address starts to wait
        // at 30 failures and a name at 4 × 8 = 32; below both, the result is negative and there is
        // no wait.
        int beyond = Math.Max(
            RecentFailures(AddressKey(from), now) - options.FreeFailedLogins,
            RecentFailures(NameKey(name), now) - (4 * options.MaxFailedLogins));
        if (beyond < 0)
        {
            return TimeSpan.Zero;
        }

        // For an address at the defaults, 30 failures give 250 ms, 31 give 500 ms and 35 give 250
        // × 32 = 8000 ms, which is the 8 s ceiling. Capping the exponent at 16 keeps the number
        // small however many failures there are.
        double millis = 250 * Math.Pow(2, Math.Min(beyond, 16));
        return TimeSpan.FromMilliseconds(Math.Min(millis, options.MaxLogInDelay.TotalMilliseconds));
    }

    /// <summary>
    /// The leading word keeps the three kinds of count apart in one dictionary, even when a name
    /// and an address have the same text.
    /// </summary>
    private static string PairKey(string name, string? from) => "pair\n" + name + "\n" + from;

    private static string NameKey(string name) => "name\n" + name;

    private static string AddressKey(string from) => "from\n" + from;

    private AppRequestResult SendAppRequest(string accessToken, IReadOnlyList<string> to, string message, string title, string data)
    {
        SocialAccountStore.AccountRow me = Authenticate(accessToken);
        // A null list counts as empty, and blanks and duplicates go before the limits are checked:
        // "5", "5" and "" make one recipient.
        List<string> recipients = (to ?? []).Where(id => !string.IsNullOrEmpty(id)).Distinct(StringComparer.Ordinal).ToList();
        if (recipients.Count == 0)
        {
            throw new AccountException(AccountError.InvalidInput, "A request needs at least one recipient.");
        }

        if (recipients.Count > options.MaxRecipients)
        {
            throw new AccountException(AccountError.TooManyRecipients, $"A request goes to at most {options.MaxRecipients} friends.");
        }

        ValidateText(message, "message");
        ValidateText(title, "title");
        ValidateText(data, "data");
        // All recipients are checked before any row is built, so a single non-friend refuses the
        // whole request and nothing is stored.
        foreach (string recipient in recipients)
        {
            (bool exists, bool accepted, bool _) = store.GetFriendship(me.Id, recipient);
            if (!exists || !accepted)
            {
                throw new AccountException(AccountError.NotFriends, "Requests can only be sent to friends.");
            }
        }

        DateTime now = UtcNow;
        List<SocialAccountStore.RequestRow> rows = [];
        foreach (string recipient in recipients)
        {
            string id;
            // The rows of this batch are not in the store yet, so a new id is compared with them
            // as well.
            do
            {
                id = NewNumericId(16);
            }
            while (store.RequestIdExists(id) || rows.Any(r => r.Id == id));

            rows.Add(new SocialAccountStore.RequestRow(id, me.Id, recipient, message, title, data, now));
        }

        // Written in one call after every row is ready, all with the same time.
        store.InsertRequests(rows);
        // Ids and recipients are in the same order, so the id at a position belongs to the
        // recipient at that position.
        return new AppRequestResult(rows.Select(r => r.Id).ToList(), recipients);
    }

    /// <summary>
    /// Turns a token into the account row of its session, or throws Unauthenticated. The refusal is
    /// the same for a malformed token, an unknown or expired session and a missing account.
    /// </summary>
    private SocialAccountStore.AccountRow Authenticate(string accessToken)
    {
        // Refuses what cannot be a token before hashing or asking the store. Tokens made by
        // NewSession have 46 characters, well under the limit.
        if (string.IsNullOrEmpty(accessToken) || !accessToken.StartsWith(TokenPrefix, StringComparison.Ordinal) || accessToken.Length > 128)
        {
            throw new AccountException(AccountError.Unauthenticated, "Please log in again.");
        }

        DateTime now = UtcNow;
        // Passes the current time and the oldest last use still accepted, so each accepted call
        // also counts as use of the session and extends it. Null means no valid session.
        string? accountId = store.TouchSession(HashToken(accessToken), now, now - options.SessionLifetime);
        SocialAccountStore.AccountRow? row = accountId == null ? null : store.FindById(accountId);
        return row ?? throw new AccountException(AccountError.Unauthenticated, "Please log in again.");
    }

    private AccountSession NewSession(SocialAccountStore.AccountRow row)
    {
        // 32 random bytes give 43 characters without padding, and the prefix brings the token to
        // 46.
        string token = TokenPrefix + Base64Url(RandomNumberGenerator.GetBytes(32));
        // Only the hash is stored, so the token cannot be read back later; the returned session is
        // the one place the caller gets it.
        store.InsertSession(HashToken(token), row.Id, UtcNow);
        return new AccountSession(token, ToProfile(row));
    }

    /// <summary>
    /// Expects a complete key from one of the key methods, not a bare user name. Reading also drops
    /// times older than the window, under the lock that RecordFailure uses.
    /// </summary>
    private int RecentFailures(string userName, DateTime now)
    {
        if (!failedLogins.TryGetValue(userName, out List<DateTime>? times))
        {
            return 0;
        }

        lock (times)
        {
            times.RemoveAll(t => t < now - options.FailedLoginWindow);
            return times.Count;
        }
    }

    private void RecordFailure(string key, DateTime now)
    {
        List<DateTime> times = failedLogins.GetOrAdd(key, _ => []);
        lock (times)
        {
            times.RemoveAll(t => t < now - options.FailedLoginWindow);
            times.Add(now);
        }

        // Past 50,000 keys, each new failure also sweeps out keys with nothing inside the window.
        // Otherwise names and addresses that never return would stay in memory. Removing entries
        // while looping is allowed on a ConcurrentDictionary.
        if (failedLogins.Count > 50_000)
        {
            foreach ((string stale, List<DateTime> list) in failedLogins)
            {
                lock (list)
                {
                    // The last time in a list is the newest, so if it is too old the others are
                    // too.
                    if (list.Count == 0 || list[^1] < now - options.FailedLoginWindow)
                    {
                        failedLogins.TryRemove(stale, out _);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Leaves the password hash behind, so results sent to callers do not carry it.
    /// </summary>
    private static AccountProfile ToProfile(SocialAccountStore.AccountRow row) => new(row.Id, row.UserName, row.DisplayName);

    /// <summary>User names compare without case and surrounding spaces.</summary>
    /// <summary>The stored (normalised) user name of an account, or null when there is no such account.</summary>
    public string? UserNameOf(string accountId) => store.FindById(accountId)?.UserName;

    /// <summary>
    /// Sign-up stores names in this form and look-ups use it too, so " Ann " and "ann" are one
    /// account. Null becomes an empty name, and normalising twice changes nothing. The invariant
    /// culture keeps the result the same on every machine.
    /// </summary>
    public static string NormaliseUserName(string? userName) => (userName ?? string.Empty).Trim().ToLowerInvariant();

    private static void ValidateUserName(string name)
    {
        // Expects a normalised name: capitals would be refused here. Only ASCII letters pass, so
        // accented ones are refused.
        if (name.Length < MinUserNameLength || name.Length > MaxUserNameLength || !name.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_' or '-' or '.'))
        {
            throw new AccountException(AccountError.InvalidInput, $"A user name has {MinUserNameLength} to {MaxUserNameLength} letters, digits, '.', '-' or '_'.");
        }
    }

    /// <summary>
    /// Returns the trimmed name, and that is what must be stored; the length is checked after
    /// trimming.
    /// </summary>
    private static string ValidateDisplayName(string? displayName)
    {
        string name = (displayName ?? string.Empty).Trim();
        if (name.Length == 0 || name.Length > MaxDisplayNameLength || name.Any(char.IsControl) || name.Contains('<') || name.Contains('>'))
        {
            throw new AccountException(AccountError.InvalidInput, $"A display name has 1 to {MaxDisplayNameLength} characters, without '<' or '>'.");
        }

        return name;
    }

    /// <summary>
    /// Passwords are not trimmed, so spaces at either end count towards the length and belong to
    /// the password.
    /// </summary>
    private static void ValidatePassword(string? password)
    {
        if (password == null || password.Length < MinPasswordLength || password.Length > MaxPasswordLength)
        {
            throw new AccountException(AccountError.InvalidInput, $"A password has {MinPasswordLength} to {MaxPasswordLength} characters.");
        }
    }

    private static void ValidateText(string? text, string what)
    {
        // Empty text is accepted; only null or text over the limit is refused.
        if (text == null || text.Length > MaxTextLength)
        {
            throw new AccountException(AccountError.InvalidInput, $"The request's {what} is missing or longer than {MaxTextLength} characters.");
        }
    }

    /// <summary>
    /// The same token must always give the same text, because sessions are found by this hash.
    /// Changing the algorithm, the encoding or the letter case would make the stored sessions
    /// unreachable.
    /// </summary>
    private static string HashToken(string token) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string NewNumericId(int digits)
    {
        StringBuilder builder = new(digits);
        // The first digit is 1 to 9, so an id keeps its full length even if it is read as a
        // number.
        builder.Append((char)('1' + RandomNumberGenerator.GetInt32(9)));
        while (builder.Length < digits)
        {
            builder.Append((char)('0' + RandomNumberGenerator.GetInt32(10)));
        }

        return builder.ToString();
    }

    /// <summary>
    /// Drops the padding and replaces the two characters that have a meaning of their own in URLs.
    /// </summary>
    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// The cancellation token can only stop work that has not started; once begun, it runs to its
    /// end, so a cancelled caller does not leave a change half done. AccountException passes
    /// through unchanged.
    /// </summary>
    private static Task<T> Run<T>(Func<T> work, CancellationToken cancellationToken) =>
        Task.Run(() =>
        {
            try
            {
                return work();
            }
            catch (Microsoft.Data.Sqlite.SqliteException e)
            {
                // The database's own message goes to the log only, and the caller gets a general
                // one.
                Log.Error("Account store failed: " + e.Message);
                throw new AccountException(AccountError.Unavailable, "The account service is unavailable right now.");
            }
        }, cancellationToken);


}
