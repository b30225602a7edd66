using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Server;

/// <summary>
/// The server's memory of bans. The operator bans a player ID ("service_jobs/bans/players/ID", with the
/// player's "account_banned" stat); for each banned ID the server also records the account's normalised
/// user name and its social account, so that an account deleted and made again under that name, or
/// signed in again through that social account, is banned again as soon as its folder exists.
/// </summary>
public sealed class BanRecords : IHostedService, IDisposable
{
    public const string Root = "service_jobs/bans";

    private readonly CloudStoreHost host;
    private readonly AccountService accounts;
    private readonly CloudDatabase database;
    private readonly object gate = new();
    private readonly List<IDisposable> waits = [];
    private HashSet<string> banned = new(StringComparer.Ordinal);
    private StoreSubscription? subscription;

    public BanRecords(CloudStoreHost host, AccountService accounts)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        this.accounts = accounts ?? throw new ArgumentNullException(nameof(accounts));
        database = ServiceJobDatabase.Over(host.Store);
    }

    /// <summary>The record keys of an account: its user name (Quillet accounts) and its social account.</summary>
    public IReadOnlyList<string> KeysOf(string uid, string provider)
    {
        List<string> keys = [];
        if (provider == AuthSession.AnonymousProvider)
        {
            return keys;
        }

        keys.Add("social/" + provider + "_" + uid);
        if (provider == QuilletAccountVerifier.Provider && accounts.UserNameOf(uid) is { Length: > 0 } name)
        {
            keys.Add("names/" + AccountStore.KeyForProviderUser(AccountService.NormaliseUserName(name)));
        }

        return keys;
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        subscription = host.Store.Subscribe(CloudPath.Parse(Root + "/players"), QueryShape.Plain, value => _ = Task.Run(() => OnBansChangedAsync(value)));
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        Dispose();
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        subscription?.Dispose();
        lock (gate)
        {
            foreach (IDisposable wait in waits)
            {
                wait.Dispose();
            }

            waits.Clear();
        }
    }

    /// <summary>After a sign-in: a player whose name or social account was banned is banned again, once their folder exists.</summary>
    public async Task ApplyAtSignInAsync(AuthSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        string uid = session.Uid;
        bool known = (await database.GetReference(Root + "/players/" + uid).GetValueAsync().ConfigureAwait(false)).Exists;
        if (!known)
        {
            foreach (string key in KeysOf(uid, session.Provider))
            {
                if ((await database.GetReference(Root + "/" + key).GetValueAsync().ConfigureAwait(false)).Exists)
                {
                    known = true;
                    break;
                }
            }
        }

        if (!known)
        {
            return;
        }

        Log.InfoFormat("Bans: player {0} signed in under a banned name or social account; banned again", uid);
        await database.RootReference.UpdateChildrenAsync(new Dictionary<string, object> { [Root + "/players/" + uid] = true }).ConfigureAwait(false);
        WhenFolderExists(uid);
    }

    // The flag goes into the folder once the game has made it: written earlier, it would make the
    // game take the folder for an existing one and skip storing the player's name.
    private void WhenFolderExists(string uid)
    {
        StoreSubscription? wait = null;
        int done = 0;
        wait = host.Store.Subscribe(["users", uid, "user_name"], QueryShape.Plain, value =>
        {
            if (value == null || Interlocked.Exchange(ref done, 1) != 0)
            {
                return;
            }

            _ = Task.Run(async () =>
            {
                try
                {
                    await database.GetReference("users/" + uid + "/stats/account_banned").SetValueAsync(1L).ConfigureAwait(false);
                }
                catch (CloudException failure)
                {
                    Log.Error("Bans: could not mark " + uid + ": " + failure.Message);
                }
                finally
                {
                    lock (gate)
                    {
                        waits.Remove(wait!);
                    }

                    wait?.Dispose();
                }
            });
        });
        lock (gate)
        {
            waits.Add(wait);
        }
    }

    private async Task OnBansChangedAsync(object? value)
    {
        HashSet<string> now = value is TreeMap map ? map.Keys.ToHashSet(StringComparer.Ordinal) : new(StringComparer.Ordinal);
        HashSet<string> before;
        lock (gate)
        {
            before = banned;
            banned = now;
        }

        try
        {
            Dictionary<string, object> update = new(StringComparer.Ordinal);
            foreach (string uid in now.Where(u => !before.Contains(u)))
            {
                foreach (string key in KeysOf(uid, ProviderOf(uid)))
                {
                    update[Root + "/" + key] = uid;
                }
            }

            IEnumerable<string> lifted = before.Where(u => !now.Contains(u)).ToList();
            if (lifted.Any())
            {
                // A lifted ban forgets every record that points at the player.
                foreach (string folder in (string[])["names", "social"])
                {
                    DataSnapshot records = await database.GetReference(Root + "/" + folder).GetValueAsync().ConfigureAwait(false);
                    foreach (DataSnapshot record in records.Children)
                    {
                        if (record.Value is string holder && lifted.Contains(holder))
                        {
                            update[Root + "/" + folder + "/" + record.Key] = null!;
                        }
                    }
                }
            }

            if (update.Count > 0)
            {
                await database.RootReference.UpdateChildrenAsync(update).ConfigureAwait(false);
            }
        }
        catch (CloudException failure)
        {
            Log.Error("Bans: records not updated: " + failure.Message);
        }
    }

    private string ProviderOf(string uid) => host.Accounts.ProviderOf(uid) ?? AuthSession.AnonymousProvider;
}
