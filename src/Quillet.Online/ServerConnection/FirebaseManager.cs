using System.Numerics;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>
/// The game's one connection to sign-in and the database: start-up, sign-in, account folders,
/// daily nodes, the player's high scores, the listener registry, and the facade of the stores.
/// </summary>
public sealed partial class FirebaseManager
{
    public const string TOP_LEVEL_CHALLENGES_FOLDER = "challenges";
    public const string TOP_LEVEL_USERS_FOLDER = "users";
    public const string TOP_LEVEL_GUESTS_FOLDER = "guests";
    public const string TOP_LEVEL_DAILY_FOLDER = "daily";
    public const string TOP_LEVEL_BOARDS_FOLDER = "boards";
    public const string TOP_LEVEL_LEADERBOARD_FOLDER = "leaderboard";
    public const string TOP_LEVEL_GAMESETTINGS_FOLDER = "game_settings";

    /// <summary>Environment variable naming the Quillet server; unset means the embedded store.</summary>
    public const string DatabaseUrlVariable = "QUILLET_DATABASE_URL";

    public const int kMaxLogSize = 16382;

    public bool isFirebaseInitialized;
    public string logText;
    public Vector2 scrollViewVector;
    public DatabaseListener? challengeListener;
    public Dictionary<string, DatabaseListener> challengeListenerDict;
    public DependencyStatus dependencyStatus;

    /// <summary>Starts the dependency check; <paramref name="onInitialisationCallback"/> gets true once the service is ready.</summary>
    public FirebaseManager(SyncManager.CallbackDelegate? onInitialisationCallback)
    {
        logText = string.Empty;
        scrollViewVector = Vector2.Zero;
        dependencyStatus = DependencyStatus.UnavailableOther;
        challengeListenerDict = new Dictionary<string, DatabaseListener>(StringComparer.Ordinal);
        string? url = DatabaseUrl;
        Task<DependencyStatus> check = Task.Run(async () =>
        {
            try
            {
                // A URL chosen here must be in place before the check opens the cloud; without one the
                // cloud keeps what it was configured with (the embedded store by default).
                if (!string.IsNullOrWhiteSpace(url))
                {
                    CloudDatabase.GetInstance(url);
                }
            }
            catch (CloudException e)
            {
                Log.Error(e.Message);
                return DependencyStatus.UnavailableInvalidSettings;
            }

            return await CloudApp.CheckAndFixDependenciesAsync().ConfigureAwait(false);
        });
        StoreAccess.OnMain(check, t =>
        {
            dependencyStatus = StoreAccess.Completed(t) ? t.Result : DependencyStatus.UnavailableOther;
            if (dependencyStatus == DependencyStatus.Available)
            {
                try
                {
                    _ = string.IsNullOrWhiteSpace(url) ? CloudDatabase.DefaultInstance : CloudDatabase.GetInstance(url);
                    DataRecoveries = CloudApp.DefaultInstance.Recoveries;
                    isFirebaseInitialized = true;
                    EmbeddedServiceJobs.Start(CloudApp.DefaultInstance);
                    EmbeddedResultsJob.Start(CloudApp.DefaultInstance);
                    Log.Info("Firebase initialised!");
                }
                catch (CloudException e)
                {
                    dependencyStatus = DependencyStatus.UnavailableOther;
                    Log.Error(e.Message);
                }
            }

            if (dependencyStatus != DependencyStatus.Available)
            {
                Log.Error("Could not resolve all Firebase dependencies: " + dependencyStatus);
            }

            onInitialisationCallback?.Invoke(dependencyStatus == DependencyStatus.Available);
        });
    }

    /// <summary>Damaged files of the device's database that were set aside when it opened (empty when none).</summary>
    public IReadOnlyList<StorageRecovery> DataRecoveries { get; private set; } = [];

    /// <summary>What to tell the player when <see cref="DataRecoveries"/> is not empty.</summary>
    public const string DataRecoveryMessage =
        "Some game data saved on this device was damaged. It was set aside and the game started afresh; what is kept on a server comes back when you sign in.";

    public delegate void RetrieveTaskDelegate(bool success, string? userID);

    public delegate void RetrieveIntDelegate(bool success, int value);

    public delegate void RetrieveIntStringDelegate(bool success, int intValue, string? strValue);

    /// <summary>
    /// The Quillet server the game talks to ("http://host:port"), from the installed
    /// <see cref="OnlineServices"/>; null plays on the embedded store.
    /// </summary>
    public static string? DatabaseUrl => OnlineServices.Current.DatabaseUrl;

    /// <summary>"guests" for a guest player, else "users".</summary>
    public static string GetUserFolder() => GlobalGameState.isGuest ? TOP_LEVEL_GUESTS_FOLDER : TOP_LEVEL_USERS_FOLDER;

    /// <summary>True when the sign-in service has a current user.</summary>
    public bool IsAuthenticated()
    {
        try
        {
            return CloudAuth.DefaultInstance.CurrentUser != null;
        }
        catch (CloudException e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    public void Logout()
    {
        try
        {
            CloudAuth.DefaultInstance.SignOut();
        }
        catch (CloudException e)
        {
            Log.Error(e.Message);
        }
    }

    public void AuthenticateUserFacebook(string fbAccessToken, RetrieveTaskDelegate? callback) =>
        SignIn("Facebook authentication failed. ", () => CloudAuth.DefaultInstance.SignInWithCredentialAsync(SocialAuthProvider.GetCredential(fbAccessToken)), callback);

    public void AuthenticateUserApple(string identityToken, string authCode, string nonce, RetrieveTaskDelegate? callback) =>
        SignIn("Apple authentication failed. ", () => CloudAuth.DefaultInstance.SignInWithCredentialAsync(
            OAuthProvider.GetCredential(OAuthProvider.AppleProviderId, identityToken, nonce, authCode)), callback);

    /// <summary>Signs in as this device's guest (the same one as last time while it is remembered).</summary>
    public void AuthenticateUserAnonomously(RetrieveTaskDelegate? callback) =>
        SignIn("Anonymous authentication failed. ", () => KeepGuestCredential(SignInGuest(CloudAuth.DefaultInstance)), callback);

    /// <summary>Logs <paramref name="s"/> and keeps it in the bounded copy <see cref="logText"/>.</summary>
    public void DebugLog(string s)
    {
        Log.Info(s);
        logText += s + "\n";
        while (logText.Length > kMaxLogSize)
        {
            int lineEnd = logText.IndexOf('\n', StringComparison.Ordinal);
            logText = lineEnd < 0 ? string.Empty : logText[(lineEnd + 1)..];
        }

        scrollViewVector = new Vector2(0, 2147483648f);
    }

    private static Task<AuthResult> SignInGuest(CloudAuth auth) =>
        auth.SignInAnonymouslyAsync(auth.SavedSignInWasDamaged ? GuestCredential.AnyToken() : null);

    // Takes the sign-in already started, so a service that cannot open fails at the start, not in the task.
    private static async Task<CloudUser> KeepGuestCredential(Task<AuthResult> signIn)
    {
        AuthResult result = await signIn.ConfigureAwait(false);
        GuestCredential.Save(result.User.UserId, result.User.RefreshToken);
        return result.User;
    }

    private static void SignIn(string startFailure, Func<Task<CloudUser>> start, RetrieveTaskDelegate? callback)
    {
        Task<CloudUser> signIn;
        try
        {
            signIn = start();
        }
        catch (Exception e)
        {
            Log.Error(startFailure + e.StackTrace);
            callback?.Invoke(false, null);
            return;
        }

        StoreAccess.OnMain(signIn, t =>
        {
            if (t.IsCanceled)
            {
                Log.Error("SignInWithCredentialAsync was canceled.");
                callback?.Invoke(false, null);
            }
            else if (t.IsFaulted)
            {
                Log.Error("SignInWithCredentialAsync encountered an error: " + StoreAccess.ErrorText(t));
                callback?.Invoke(false, null);
            }
            else if (!string.IsNullOrEmpty(t.Result?.UserId))
            {
                Log.Info("Firebase authorisation task extracted!");
                callback?.Invoke(true, t.Result.UserId);
            }
            else
            {
                callback?.Invoke(false, null);
            }
        });
    }
}
