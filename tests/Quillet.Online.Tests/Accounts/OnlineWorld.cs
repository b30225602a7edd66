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

    public OnlineWorld()
    {
        Folder = Path.Combine(Path.GetTempPath(), "quillet-online-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        DataPaths.Override = Folder;
        Preferences.Reload();
        MainThreadQueue.ResetForTests();
        GlobalGameState.ResetForTests();
        SyncManager.ResetForTests();
        AppleManager.PluginFactory = null;
        AnalyticsSink events = new(() => null, Http, () => Path.Combine(Folder, AnalyticsSink.FileName));
        FirebaseLogger.SinkProvider = () => events;
        QuilletServer.BaseUrl = null;
        QuilletAccounts.ConfigureCloud(null);
        Dialogs = new HeadlessSocialDialogs();
        Network = new QuilletAccountsNetwork(() => Accounts, () => Dialogs);
        FacebookManager.Network = Network;
        FacebookManager.Dialogs = Dialogs;
    }

    public string Folder { get; }

    private static HttpClient Http { get; } = new();

    public HeadlessSocialDialogs Dialogs { get; }

    public QuilletAccountsNetwork Network { get; }

    public AccountService Accounts => QuilletAccounts.Embedded();

    public SyncManager Sync => SyncManager.Instance;

    /// <summary>Starts the next run of the game on the same device: new process-wide objects, same data folder.</summary>
    public QuilletAccountsNetwork Restart()
    {
        MainThreadQueue.ResetForTests();
        GlobalGameState.ResetForTests();
        SyncManager.ResetForTests();
        QuilletAccountsNetwork network = new(() => Accounts, () => Dialogs);
        FacebookManager.Network = network;
        return network;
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
        FacebookManager.Network = null;
        FacebookManager.Dialogs = new HeadlessSocialDialogs();
        AppleManager.PluginFactory = null;
        SyncManager.ResetForTests();
        GlobalGameState.ResetForTests();
        MainThreadQueue.ResetForTests();
        CloudApp.Configure(new CloudOptions());
        SqliteConnection.ClearAllPools();
        DataPaths.Override = null;
        Preferences.Reload();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A late background write may still hold a file; the system cleans its temp folder.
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
