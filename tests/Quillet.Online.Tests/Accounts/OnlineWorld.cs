using System.Collections;
using Microsoft.Data.Sqlite;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online.Tests;

/// <summary>
/// A fresh device for one test: its own data folder, the embedded cloud and in-process Quillet
/// accounts on it, headless social forms, and all process-wide login state reset.
/// </summary>
internal sealed class OnlineWorld : IDisposable
{
    public const string Password = "a long enough password";

    private readonly TempFolder folder = new("quillet-online");
    private TestServices services;
    private string? databaseUrl;
    private Func<IAppleAuthPlugin?>? applePlugin;
    private Func<bool> appleAvailability = () => false;
    private AnalyticsSink? analytics;

    private readonly bool formsInstalled;

    /// <param name="withForms">False: a build without drawn log-in forms.</param>
    public OnlineWorld(bool withForms = true)
    {
        Folder = folder.Path;
        formsInstalled = withForms;
        MainThreadQueue.ResetForTests();
        Dialogs = new HeadlessSocialDialogs();
        Network = new QuilletAccountsNetwork(() => Accounts, () => Forms);
        services = Install();
        QuilletAccounts.EnsureCloudConfigured();
    }

    public string Folder { get; }

    private static HttpClient Http { get; } = new();

    public HeadlessSocialDialogs Dialogs { get; }

    public AccountService Accounts => QuilletAccounts.Embedded();

    public SyncManager Sync => SyncManager.Instance;

    public QuilletAccountsNetwork Network { get; private set; }

    private HeadlessSocialDialogs? Forms => formsInstalled ? Dialogs : null;

    /// <summary>Starts the next run of the game on the same device: new services and state, same data folder.</summary>
    public QuilletAccountsNetwork Restart()
    {
        MainThreadQueue.ResetForTests();
        Network = new QuilletAccountsNetwork(() => Accounts, () => Forms);
        Reinstall();
        return Network;
    }

    /// <summary>The device has an Apple sign-in plugin (from the next start of the sync manager).</summary>
    public void UseApple(IAppleAuthPlugin plugin)
    {
        applePlugin = () => plugin;
        appleAvailability = () => true;
        Reinstall(keepState: true);
    }

    /// <summary>Plays against <paramref name="url"/> (null: the embedded store) from the next start.</summary>
    public void UseDatabaseUrl(string? url)
    {
        databaseUrl = url;
        Reinstall(keepState: true);
    }

    /// <summary>Analytics go to <paramref name="sink"/> (null: a sink on this world's folder).</summary>
    public void UseAnalytics(AnalyticsSink? sink)
    {
        analytics = sink;
        Reinstall(keepState: true);
    }

    /// <summary>Initialise with a guest fallback and wait for the login.</summary>
    public void LoginAsGuest()
    {
        bool? result = null;
        Sync.Initialise(null, ok => result = ok, true);
        MainThread.PumpUntil(() => result != null, "the guest login");
        Assert.True(result);
    }

    /// <summary>Initialise without a fallback and wait for the single report.</summary>
    public List<bool> InitialiseAndCollect(TimeSpan settle)
    {
        List<bool> reports = [];
        Sync.Initialise(null, reports.Add, false);
        MainThread.PumpUntil(() => reports.Count > 0, "the login report");
        MainThread.PumpFor(settle);
        return reports;
    }

    /// <summary>An account made directly on the service, with another account as its friend when given.</summary>
    public AccountSession CreateAccount(string userName, string name) =>
        Accounts.SignUpAsync(userName, name, Password).GetAwaiter().GetResult();

    public void MakeFriends(AccountSession a, AccountSession b)
    {
        Accounts.AddFriendAsync(a.AccessToken, b.Profile.UserName).GetAwaiter().GetResult();
        Accounts.AcceptFriendAsync(b.AccessToken, a.Profile.Id).GetAwaiter().GetResult();

        // Only friends who have played show up in the picker.
        new QuilletAccountVerifier(Accounts).VerifyAsync(new Credential("facebook", b.AccessToken), CancellationToken.None).GetAwaiter().GetResult();
        new QuilletAccountVerifier(Accounts).VerifyAsync(new Credential("facebook", a.AccessToken), CancellationToken.None).GetAwaiter().GetResult();
    }

    public IReadOnlyList<AppRequestInfo> RequestsFor(AccountSession session) =>
        Accounts.GetAppRequestsAsync(session.AccessToken).GetAwaiter().GetResult();

    public void Invite(AccountSession from, string userName) =>
        Accounts.AddFriendAsync(from.AccessToken, userName).GetAwaiter().GetResult();

    /// <summary>Log in through the account login path with the log-in form answered.</summary>
    public bool LoginFacebook(SocialLoginAttempt attempt)
    {
        Dialogs.AnswerLogin(attempt);
        bool? result = null;
        Sync.LoginFacebook(ok => result = ok);
        MainThread.PumpUntil(() => result != null, "the account login");
        return result!.Value;
    }

    /// <summary>Reads what is stored, as the operator sees it (players may not read every folder whole).</summary>
    public DataSnapshot Read(string path)
    {
        DataSnapshot? snapshot = null;
        using CloudDatabase stored = CloudApp.DefaultInstance.OpenServiceDatabase();
        Task<DataSnapshot> read = stored.GetReference(path).GetValueAsync();
        read.ContinueWith(t => snapshot = t.Result, TaskScheduler.Default);
        MainThread.PumpUntil(() => snapshot != null, "the read of " + path);
        return snapshot!;
    }

    public void Dispose()
    {
        MainThreadQueue.ResetForTests();
        CloudApp.Configure(new CloudOptions());
        SqliteConnection.ClearAllPools();
        services.Core.Preferences.Save();
        services.Dispose();
        folder.Dispose();
    }

    private TestServices Install()
    {
        AnalyticsSink events = analytics ?? new(() => null, Http, () => Path.Combine(Folder, AnalyticsSink.FileName));
        QuilletAccountsNetwork network = Network;
        return new TestServices(Folder, online: new OnlineServices
        {
            DatabaseUrl = databaseUrl,
            SocialDialogs = Forms,
            NetworkFactory = _ => network,
            AnalyticsFactory = _ => events,
            ApplePlugin = applePlugin,
            AppleAvailability = appleAvailability,
        });
    }

    private void Reinstall(bool keepState = false)
    {
        TestServices previous = services;
        previous.Core.Preferences.Save();
        previous.Dispose();
        services = Install();
        if (keepState)
        {
            GameState from = previous.Core.State;
            GameState to = services.Core.State;
            (to.user, to.userID, to.userName, to.isGuest, to.loggedIn, to.fbChallengesEnabled, to.userStats) =
                (from.user, from.userID, from.userName, from.isGuest, from.loggedIn, from.fbChallengesEnabled, from.userStats);
        }
    }

    /// <summary>A scene object stand-in: runs its tasks one step per pumped frame.</summary>
    public sealed class FrameHost : IFrameTaskHost
    {
        private readonly List<IEnumerator> tasks = [];

        public bool Destroyed { get; set; }

        public void StartTask(IEnumerator task)
        {
            if (Destroyed)
            {
                throw new InvalidOperationException("The host object was destroyed.");
            }

            tasks.Add(task);
        }

        /// <summary>Advances each task one step, as a frame does.</summary>
        public void Step()
        {
            foreach (IEnumerator task in tasks.ToList())
            {
                if (!task.MoveNext())
                {
                    tasks.Remove(task);
                }
            }
        }

        public bool Idle => tasks.Count == 0;
    }
}
