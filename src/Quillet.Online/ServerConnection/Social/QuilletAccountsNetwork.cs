/*
 * Serves the game's log-in, queries, app requests and friend upkeep from an account service, with
 * one current login held in memory. Init runs first: it loads the remembered login, checks it with
 * the service and publishes it on the main thread. Most later operations take a snapshot of the
 * session, call the service inside Task.Run and queue the answer through MainThreadQueue. A call
 * refused as Unauthenticated passes through ForgetIfExpired, which drops the login only while it
 * is still the one that call used. The fields have no lock, so the public methods belong on the
 * main thread.
 */
using System.Text.Json;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>
/// The social network on Quillet accounts. The login is remembered on the device
/// (<see cref="SocialSessionStore"/>); the forms are the game's (<see cref="ISocialDialogs"/>).
/// Service calls run on worker threads; state changes and callbacks happen on the main thread.
/// </summary>
public sealed class QuilletAccountsNetwork : ISocialNetwork
{
    /// <summary>
    /// Matched in AppRequest by exact, case-sensitive comparison; it limits the picker to friends
    /// whose PlaysGame is set.
    /// </summary>
    public const string AppUsersFilter = "app_users";
    private const int DefaultMaxRecipients = 8;
    /// <summary>
    /// Bounds only the check in Init. When it runs out, the cancellation lands in the general catch
    /// there and the remembered login is kept.
    /// </summary>
    private static readonly TimeSpan RestoreCheckTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Asked again for each operation, so a changed server setting takes effect at the next call.
    /// It is also invoked on worker threads.
    /// </summary>
    private readonly Func<IAccountService> service;
    private readonly Func<ISocialDialogs?> dialogs;
    /// <summary>
    /// Null means logged out. The object is replaced and never altered, and late answers compare it
    /// by reference to tell one login from the next.
    /// </summary>
    private AccountSession? session;
    private bool initialized;
    private bool initializing;
    /// <summary>
    /// Callbacks of Init calls made while the first one is still running; they are all released
    /// together.
    /// </summary>
    private readonly List<Action> initWaiters = [];
    private Action<bool>? onHideUnity;

    /// <summary>The message of a log-in or friend pick on a build that has no drawn forms.</summary>
    public const string NoFormsMessage = "Accounts are not available on this build: it has no log-in form.";

    /// <param name="dialogs">The drawn forms; null when the build has none, and then log-in reports that accounts are not available.</param>
    public QuilletAccountsNetwork(Func<IAccountService> service, Func<ISocialDialogs?> dialogs)
    {
        this.service = service ?? throw new ArgumentNullException(nameof(service));
        this.dialogs = dialogs ?? throw new ArgumentNullException(nameof(dialogs));
    }

    public bool IsInitialized => initialized;

    /// <summary>
    /// Also true for a restored login that could not be checked, so it does not prove that the
    /// service still accepts the token.
    /// </summary>
    public bool IsLoggedIn => session != null;

    public SocialAccessToken? CurrentAccessToken => session == null ? null : new SocialAccessToken(session.AccessToken, session.Profile.Id);

    /// <summary>The logged-in account's profile, or null.</summary>
    public AccountProfile? CurrentProfile => session?.Profile;

    /// <summary>
    /// Has three cases: already initialized queues the callback, a running start adds it to the
    /// waiters, and the first call starts the restore.
    /// </summary>
    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        // Replaced on each call, even a repeated one, so the latest handler is the one told about
        // covering forms.
        this.onHideUnity = onHideUnity;
        if (initialized)
        {
            MainThreadQueue.executeInUpdate(onInitComplete);
            return;
        }

        initWaiters.Add(onInitComplete);
        if (initializing)
        {
            return;
        }

        initializing = true;
        _ = Task.Run(async () =>
        {
            // Load gives null for a missing or unreadable file; the check is then skipped and the
            // start ends logged out.
            AccountSession? restored = SocialSessionStore.Load();
            if (restored != null)
            {
                try
                {
                    // A slow or absent server must not hold up the start for long.
                    using CancellationTokenSource timeout = new(RestoreCheckTimeout);
                    AccountProfile profile = await service().GetMeAsync(restored.AccessToken, timeout.Token).ConfigureAwait(false);
                    // Keeps the token but takes the fresh profile, so a name changed elsewhere
                    // reaches the device. If Save throws, the general catch runs and the fresh
                    // profile is still used.
                    restored = restored with { Profile = profile };
                    SocialSessionStore.Save(restored);
                }
                catch (AccountException e) when (e.Error == AccountError.Unauthenticated)
                {
                    // Only this refusal discards the login. The filtered catch has to stand before
                    // the general one, which would keep it.
                    Log.Info("The remembered Quillet login has expired.");
                    SocialSessionStore.Clear();
                    restored = null;
                }
                catch (Exception e)
                {
                    // Offline: keep the remembered login; the cloud's sign-in decides later.
                    Log.Warning("The remembered Quillet login could not be checked: " + e.Message);
                }
            }

            MainThreadQueue.executeInUpdate(() =>
            {
                // State is set before the waiters run, so a waiter already sees IsInitialized and
                // the restored login.
                session = restored;
                initialized = true;
                initializing = false;
                // The list is emptied before the first waiter runs, so each is called once. A
                // waiter that calls Init again takes the initialized path.
                Action[] waiters = [.. initWaiters];
                initWaiters.Clear();
                foreach (Action waiter in waiters)
                {
                    waiter();
                }
            });
        });
    }

    /// <summary>
    /// The form calls Submit for each attempt. A refused attempt returns a text and leaves the
    /// log-in open; a success, a cancel or a form that fails to show ends it through Finish.
    /// </summary>
    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialLoginResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        bool finished = false;
        // Success and cancel can both arrive, for example when the player closes the form while an
        // attempt is still running. The first one wins, so the callback runs once and the game is
        // shown again once.
        void Finish(SocialLoginResult result)
        {
            if (finished)
            {
                return;
            }

            finished = true;
            onHideUnity?.Invoke(true);
            callback(result);
        }

        async Task<string?> Submit(SocialLoginAttempt attempt)
        {
            try
            {
                IAccountService accounts = service();
                AccountSession created = attempt.CreateAccount
                    ? await accounts.SignUpAsync(attempt.UserName, attempt.DisplayName, attempt.Password).ConfigureAwait(false)
                    : await accounts.LogInAsync(attempt.UserName, attempt.Password).ConfigureAwait(false);
                // Saved before the login is published. If saving throws, the attempt ends with the
                // general message below and the session stays as it was.
                SocialSessionStore.Save(created);
                MainThreadQueue.executeInUpdate(() =>
                {
                    session = created;
                    Finish(new SocialLoginResult(string.Empty, false));
                });
                // Tells the form to close. The queued action above may not have run yet, so the
                // form cannot rely on IsLoggedIn at this point.
                return null;
            }
            catch (AccountException e)
            {
                // A refusal by the service carries a text meant for the form; other failures are
                // logged and replaced by a fixed sentence.
                return e.Message;
            }
            catch (Exception e)
            {
                Log.Error("Quillet log-in failed: " + e.Message);
                return "The log-in could not be completed; please try again.";
            }
        }

        ISocialDialogs? forms = dialogs();
        if (forms == null)
        {
            Log.Warning(NoFormsMessage);
            // Finish is bypassed because the game was not hidden yet, so there is nothing to show
            // again.
            finished = true;
            callback(new SocialLoginResult(NoFormsMessage, false));
            return;
        }

        // Must be paired with the true that Finish sends; every way out from here on goes through
        // Finish.
        onHideUnity?.Invoke(false);
        try
        {
            forms.ShowLogin(Submit, () => Finish(new SocialLoginResult(string.Empty, true)));
        }
        catch (Exception e)
        {
            Finish(new SocialLoginResult("The log-in form could not be shown: " + e.Message, false));
        }
    }

    /// <summary>
    /// The device forgets the login at once, whatever the service answers; ending the session there
    /// happens afterwards and a failure is only logged.
    /// </summary>
    public void LogOut()
    {
        // Kept because the field is cleared next and the worker still needs the token.
        AccountSession? ending = session;
        session = null;
        SocialSessionStore.Clear();
        if (ending != null)
        {
            // Revoke the token on the service too; the device has forgotten it either way.
            _ = Task.Run(async () =>
            {
                try
                {
                    await service().LogOutAsync(ending.AccessToken).ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    Log.Warning("The Quillet session could not be ended on the server: " + e.Message);
                }
            });
        }
    }

    public void API(string query, SocialHttpMethod method, Action<SocialGraphResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // The worker goes on with this snapshot even if the player logs out or in meanwhile, and
        // ForgetIfExpired later compares it with the current session.
        AccountSession? current = session;
        if (current == null)
        {
            MainThreadQueue.executeInUpdate(() => callback(Failure("Not logged in.")));
            return;
        }

        _ = Task.Run(async () =>
        {
            SocialGraphResult result;
            try
            {
                // A null query becomes empty, which QueryAsync refuses as unsupported, so the
                // caller gets an error result and no exception.
                result = Success(await QueryAsync(current.AccessToken, query ?? string.Empty, method).ConfigureAwait(false));
            }
            catch (Exception failure)
            {
                AccountException e = AsAccountError(failure);
                result = Failure(e.Message);
                ForgetIfExpired(e, current);
            }

            // Reached after success and failure alike. On an expired login, the clearing of the
            // session was queued before this callback.
            MainThreadQueue.executeInUpdate(() => callback(result));
        });
    }

    /// <summary>
    /// With ids in to, the request is sent straight away without a picker. Otherwise the friends
    /// are loaded, filtered and offered, and the chosen ones go through the same Send. The filters,
    /// the exclusions and the limit apply only on the picker path.
    /// </summary>
    public void AppRequest(string message, IEnumerable<string>? to, IEnumerable<object>? filters, IEnumerable<string>? excludeIds, int? maxRecipients, string data, string title, Action<SocialAppRequestResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AccountSession? current = session;
        if (current == null)
        {
            MainThreadQueue.executeInUpdate(() => callback(new SocialAppRequestResult("Not logged in.", false, [])));
            return;
        }

        // A limit of 3 stays 3; null, 0 or -1 gives the default of 8.
        int limit = maxRecipients is > 0 ? maxRecipients.Value : DefaultMaxRecipients;
        // Empty ids are dropped, so a list holding nothing else counts as no preset and leads to
        // the picker.
        List<string> preset = to?.Where(id => !string.IsNullOrEmpty(id)).ToList() ?? [];
        bool appUsersOnly = filters?.Any(f => string.Equals(f as string, AppUsersFilter, StringComparison.Ordinal)) ?? false;
        HashSet<string> excluded = new(excludeIds ?? [], StringComparer.Ordinal);

        void Send(IReadOnlyList<string> recipients)
        {
            _ = Task.Run(async () =>
            {
                SocialAppRequestResult result;
                try
                {
                    AppRequestResult sent = await service().SendAppRequestAsync(current.AccessToken, recipients, message ?? string.Empty, title ?? string.Empty, data ?? string.Empty).ConfigureAwait(false);
                    // Reports the recipients the service returned, which need not equal the ids
                    // that were asked for.
                    result = new SocialAppRequestResult(string.Empty, false, sent.To);
                }
                catch (Exception failure)
                {
                    AccountException e = AsAccountError(failure);
                    result = new SocialAppRequestResult(e.Message, false, []);
                    ForgetIfExpired(e, current);
                }

                MainThreadQueue.executeInUpdate(() => callback(result));
            });
        }

        if (preset.Count > 0)
        {
            Send(preset);
            return;
        }

        _ = Task.Run(async () =>
        {
            IReadOnlyList<FriendInfo> friends;
            try
            {
                // Friends are read before any form appears, so a failure here ends the request
                // with the game still shown.
                friends = await service().GetFriendsAsync(current.AccessToken).ConfigureAwait(false);
            }
            catch (Exception failure)
            {
                AccountException e = AsAccountError(failure);
                ForgetIfExpired(e, current);
                MainThreadQueue.executeInUpdate(() => callback(new SocialAppRequestResult(e.Message, false, [])));
                return;
            }

            // With friends A and B playing, C not playing and B excluded, the app-users filter
            // leaves A; without the filter A and C remain.
            List<FriendInfo> candidates = friends.Where(f => (!appUsersOnly || f.PlaysGame) && !excluded.Contains(f.Id)).ToList();
            MainThreadQueue.executeInUpdate(() =>
            {
                // Asked only here because the forms belong to the main thread; the code around
                // this action runs on a worker.
                if (dialogs() == null)
                {
                    Log.Warning(NoFormsMessage);
                    callback(new SocialAppRequestResult(NoFormsMessage, false, []));
                    return;
                }

                // Must be undone on each way out: the picker's answer does it in ShowPicker, and
                // the catch does it when the picker fails to open.
                onHideUnity?.Invoke(false);
                try
                {
                    ShowPicker();
                }
                catch (Exception e)
                {
                    onHideUnity?.Invoke(true);
                    callback(new SocialAppRequestResult("The friend picker could not be shown: " + e.Message, false, []));
                }
            });

            void ShowPicker() =>
                dialogs()!.PickFriends(title ?? string.Empty, message ?? string.Empty, candidates, limit, picked =>
                {
                    onHideUnity?.Invoke(true);
                    HashSet<string> allowed = new(candidates.Select(c => c.Id), StringComparer.Ordinal);
                    // The answer is checked against the offered friends. With A and B offered and
                    // a limit of 2, the picks B, B, X, A become B, A.
                    List<string> chosen = (picked ?? []).Where(allowed.Contains).Distinct(StringComparer.Ordinal).Take(limit).ToList();
                    // Closing the picker (null), picking nobody and picking only unknown ids all
                    // count as cancelled, and nothing is sent.
                    if (chosen.Count == 0)
                    {
                        callback(new SocialAppRequestResult(string.Empty, true, []));
                        return;
                    }

                    Send(chosen);
                });
        });
    }

    /// <summary>Adds a friend by user name (or accepts their invitation); reports (success, result or message) on the main thread.</summary>
    public void AddFriend(string userName, Action<bool, string> callback) =>
        Run(current => service().AddFriendAsync(current.AccessToken, userName), r => r == FriendInvitationResult.Friends ? "friends" : "invited", callback);

    /// <summary>Accepts the invitation of <paramref name="friendId"/>.</summary>
    public void AcceptFriend(string friendId, Action<bool, string> callback) =>
        Run(async current =>
        {
            // The service call has no result, so true is returned only to give Run a value; the
            // describe function ignores it and reports an empty message.
            await service().AcceptFriendAsync(current.AccessToken, friendId).ConfigureAwait(false);
            return true;
        }, _ => string.Empty, callback);

    /// <summary>Removes a friend, or declines their invitation.</summary>
    public void RemoveFriend(string friendId, Action<bool, string> callback) =>
        Run(async current =>
        {
            await service().RemoveFriendAsync(current.AccessToken, friendId).ConfigureAwait(false);
            return true;
        }, _ => string.Empty, callback);

    /// <summary>
    /// Deletes the logged-in Quillet account for good (after the player confirmed it) and forgets
    /// the login on this device; reports (success, message) on the main thread.
    /// </summary>
    public void DeleteAccount(Action<bool, string> callback)
    {
        // Checked here because Run only sees the wrapping lambda, which is never null; otherwise a
        // null callback would show up only after the account was deleted.
        ArgumentNullException.ThrowIfNull(callback);
        // Run takes its own snapshot right after this on the same thread, so both hold the same
        // login.
        AccountSession? deleting = session;
        Run(
            async current =>
            {
                await service().DeleteAccountAsync(current.AccessToken).ConfigureAwait(false);
                return true;
            },
            _ => string.Empty,
            (success, message) =>
            {
                // If the player logged in again while the deletion ran, session is another object
                // and that newer login is kept.
                if (success && ReferenceEquals(session, deleting))
                {
                    session = null;
                    SocialSessionStore.Clear();
                }

                callback(success, message);
            });
    }

    /// <summary>The friends and the invitations waiting for us, on the main thread.</summary>
    public void GetFriendsAndInvitations(Action<bool, IReadOnlyList<FriendInfo>, IReadOnlyList<FriendInfo>> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AccountSession? current = session;
        if (current == null)
        {
            // The callback has no error text, so being logged out looks the same as a failed read:
            // false and two empty lists.
            MainThreadQueue.executeInUpdate(() => callback(false, [], []));
            return;
        }

        _ = Task.Run(async () =>
        {
            try
            {
                IReadOnlyList<FriendInfo> friends = await service().GetFriendsAsync(current.AccessToken).ConfigureAwait(false);
                // Read after the friends, and both must succeed; if this call fails, the friends
                // already read are not reported either.
                IReadOnlyList<FriendInfo> invitations = await service().GetFriendInvitationsAsync(current.AccessToken).ConfigureAwait(false);
                MainThreadQueue.executeInUpdate(() => callback(true, friends, invitations));
            }
            catch (Exception failure)
            {
                AccountException e = AsAccountError(failure);
                Log.Warning("Friends could not be read: " + e.Message);
                ForgetIfExpired(e, current);
                MainThreadQueue.executeInUpdate(() => callback(false, [], []));
            }
        });
    }

    /// <summary>
    /// Common path of the friend and delete calls: snapshot the login, run work on a worker, then
    /// report on the main thread. Exceptions from work become (false, message), and describe turns
    /// the result into the success text.
    /// </summary>
    private void Run<T>(Func<AccountSession, Task<T>> work, Func<T, string> describe, Action<bool, string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AccountSession? current = session;
        if (current == null)
        {
            MainThreadQueue.executeInUpdate(() => callback(false, "Not logged in."));
            return;
        }

        _ = Task.Run(async () =>
        {
            try
            {
                T result = await work(current).ConfigureAwait(false);
                MainThreadQueue.executeInUpdate(() => callback(true, describe(result)));
            }
            catch (Exception failure)
            {
                AccountException e = AsAccountError(failure);
                ForgetIfExpired(e, current);
                MainThreadQueue.executeInUpdate(() => callback(false, e.Message));
            }
        });
    }

    /// <summary>
    /// Maps the supported query texts onto service calls and shapes each answer as a dictionary. It
    /// throws on refusal; API turns that into an error result.
    /// </summary>
    private async Task<Dictionary<string, object?>> QueryAsync(string token, string query, SocialHttpMethod method)
    {
        IAccountService accounts = service();
        // Slashes at both ends are dropped, so "/me/friends" and "me/friends" are the same path,
        // and "?ids=a,b" has an empty one.
        string path = query.Split('?')[0].Trim('/');
        Dictionary<string, string> arguments = ParseQueryArguments(query);
        if (method == SocialHttpMethod.GET && path == "me")
        {
            AccountProfile me = await accounts.GetMeAsync(token).ConfigureAwait(false);
            return new Dictionary<string, object?> { ["name"] = me.Name, ["id"] = me.Id };
        }

        if (method == SocialHttpMethod.GET && path.Length == 0 && arguments.TryGetValue("ids", out string? ids))
        {
            // Blank entries vanish: "a, ,b" asks for a and b.
            string[] list = ids.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            IReadOnlyDictionary<string, string> names = await accounts.GetNamesAsync(token, list).ConfigureAwait(false);
            // Keyed by id, so "?ids=a" gives a map from a to its name and id. An id the service
            // returns no name for is missing from the answer.
            return names.ToDictionary(p => p.Key, p => (object?)new Dictionary<string, object?> { ["name"] = p.Value, ["id"] = p.Key }, StringComparer.Ordinal);
        }

        if (method == SocialHttpMethod.GET && path == "me/apprequests")
        {
            IReadOnlyList<AppRequestInfo> requests = await accounts.GetAppRequestsAsync(token).ConfigureAwait(false);
            return new Dictionary<string, object?> { ["data"] = requests.Select(r => (object?)AppRequestWire.ToWire(r)).ToList() };
        }

        if (method == SocialHttpMethod.GET && path == "me/friends")
        {
            IReadOnlyList<FriendInfo> friends = await accounts.GetFriendsAsync(token).ConfigureAwait(false);
            return new Dictionary<string, object?>
            {
                ["data"] = friends.Select(f => (object?)new Dictionary<string, object?> { ["id"] = f.Id, ["name"] = f.Name, ["user_name"] = f.UserName, ["plays_game"] = f.PlaysGame }).ToList(),
            };
        }

        // Takes a single segment as the request id: "/42" deletes request 42, while "me/friends"
        // contains a slash and is refused below.
        if (method == SocialHttpMethod.DELETE && path.Length > 0 && !path.Contains('/'))
        {
            await accounts.DeleteAppRequestAsync(token, path).ConfigureAwait(false);
            return new Dictionary<string, object?> { ["success"] = true };
        }

        // POST ends here too, as no branch takes it. Being an AccountException, it keeps its text
        // on the way through AsAccountError.
        throw new AccountException(AccountError.InvalidInput, "Unsupported query: " + method + " " + query);
    }

    /// <summary>
    /// Splits first and unescapes afterwards, so an escaped &amp; or = stays inside its value:
    /// "?ids=a%26b&amp;x" gives ids as "a&amp;b" and x as empty text. A repeated name keeps the
    /// last value.
    /// </summary>
    private static Dictionary<string, string> ParseQueryArguments(string query)
    {
        Dictionary<string, string> arguments = new(StringComparer.Ordinal);
        int mark = query.IndexOf('?', StringComparison.Ordinal);
        if (mark < 0)
        {
            return arguments;
        }

        foreach (string pair in query[(mark + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // At most two parts, so a value may contain = itself: "q=a=b" gives q the value "a=b".
            string[] parts = pair.Split('=', 2);
            arguments[Uri.UnescapeDataString(parts[0])] = parts.Length > 1 ? Uri.UnescapeDataString(parts[1]) : string.Empty;
        }

        return arguments;
    }

    /// <summary>
    /// Can be called from a worker; the comparison and the clearing are queued so that session is
    /// touched on the main thread.
    /// </summary>
    private void ForgetIfExpired(AccountException e, AccountSession used)
    {
        if (e.Error != AccountError.Unauthenticated)
        {
            return;
        }

        MainThreadQueue.executeInUpdate(() =>
        {
            // A late refusal of an earlier login must not log out the player who has logged in
            // again since.
            if (ReferenceEquals(session, used))
            {
                Log.Info("The Quillet login is no longer valid; please log in again.");
                session = null;
                SocialSessionStore.Clear();
            }
        });
    }

    // Anything but a refusal of the service (a broken answer, a bug) still ends the call with an error.
    private static AccountException AsAccountError(Exception failure)
    {
        // A refusal keeps its code and text. Everything else becomes Unavailable, which
        // ForgetIfExpired ignores, so a lost connection does not log the player out.
        if (failure is AccountException refusal)
        {
            return refusal;
        }

        Log.Error("Quillet accounts call failed: " + failure.Message);
        return new AccountException(AccountError.Unavailable, "The Quillet service could not complete the request.");
    }

    /// <summary>
    /// The raw text is serialized from the same dictionary, so the two forms of the answer agree.
    /// </summary>
    private static SocialGraphResult Success(Dictionary<string, object?> result) =>
        new(string.Empty, result, JsonSerializer.Serialize(result));

    private static SocialGraphResult Failure(string error) => new(error, null, string.Empty);
}
