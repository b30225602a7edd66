/*
 * Signs a player in with an Apple ID through a platform plugin and remembers the login in the
 * preferences. Initialise either checks a stored id, tries a silent login or reports that there is
 * nothing to restore. Both login paths end in Store, which saves the user id and raw nonce and
 * keeps the credential in memory for the token getters. Apple is sent only the nonce's hash.
 * Without a supported plugin, the logins and Initialise report failure at once.
 */
using System.Security.Cryptography;
using System.Text;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>
/// Sign in with Apple: interactive and quick login, the restore of a remembered login, revoked
/// credentials, and the identity token, authorisation code and raw nonce for the cloud's sign-in.
/// Without a plugin for the platform it does nothing and reports failure.
/// </summary>
public sealed class AppleManager
{
    public const string AppleUserIdKey = PreferenceKeys.APPLE_USER_ID;
    public const string AppleNonceKey = PreferenceKeys.APPLE_NONCE;
    public const string AppleUserNameKey = PreferenceKeys.APPLE_USER_NAME;
    /// <summary>
    /// The set holds 64 characters: 10 digits, 25 capitals (no W), 26 small letters and 3 signs.
    /// GenerateRandomString uses a random byte as the index, so 64 of the 256 byte values hit a
    /// character.
    /// </summary>
    public const string NonceCharset = "0123456789ABCDEFGHIJKLMNOPQRSTUVXYZabcdefghijklmnopqrstuvwxyz-._";
    /// <summary>
    /// With 64 equally likely characters each carries 6 bits, so 32 of them give 192 bits of
    /// randomness.
    /// </summary>
    public const int NonceLength = 32;

    /// <summary>The Apple ID credential received in this run, or null.</summary>
    public IAppleIDCredential? appleIDCredential;

    private readonly IAppleAuthPlugin? _appleAuthManager;

    /// <summary>Makes the platform's plugin (the installed services'); none exists on Linux or Windows.</summary>
    public static Func<IAppleAuthPlugin?>? PluginFactory => OnlineServices.Current.ApplePlugin;

    public AppleManager()
        : this(PluginFactory?.Invoke())
    {
    }

    public AppleManager(IAppleAuthPlugin? plugin)
    {
        // An unsupported plugin is dropped here, so the other methods need only a null test.
        if (plugin != null && plugin.IsCurrentPlatformSupported)
        {
            _appleAuthManager = plugin;
        }
    }

    /// <summary>True on iPhone, macOS and tvOS when a plugin supports the platform.</summary>
    public static bool IsAvailable()
    {
        if (!(OperatingSystem.IsIOS() || OperatingSystem.IsMacOS() || OperatingSystem.IsTvOS() || OperatingSystem.IsMacCatalyst()))
        {
            return false;
        }

        try
        {
            return PluginFactory?.Invoke()?.IsCurrentPlatformSupported ?? false;
        }
        catch (Exception e)
        {
            Log.Warning("The Apple sign-in plugin could not be asked: " + e.Message);
            return false;
        }
    }

    public void RunUpdate() => _appleAuthManager?.Update();

    /// <summary>Restores a remembered login; reports (initSuccess, loggedIn).</summary>
    public void Initialise(Action<bool, bool> onInitialisationCompleted)
    {
        ArgumentNullException.ThrowIfNull(onInitialisationCompleted);
        if (_appleAuthManager == null)
        {
            onInitialisationCompleted(false, false);
            return;
        }

        int lastLogin = Preferences.GetInt(PreferenceKeys.LOGGED_IN_ACCOUNT_TYPE, PreferenceKeys.ACCOUNT_TYPE_NOT_SET);
        bool lastWasApple = lastLogin == (int)SyncManager.LoginType.Apple;
        bool noPreviousLogin = lastLogin == PreferenceKeys.ACCOUNT_TYPE_NOT_SET;

        // IsLoggedIn is read when Finish runs, so data stored by then counts. If the last login
        // was of another type, the second flag is false even with Apple data stored.
        void Finish(bool flag) => onInitialisationCompleted(flag, IsLoggedIn() && (lastWasApple || noPreviousLogin));

        // Registered before the branches below, so it is in place whichever one runs.
        _appleAuthManager.SetCredentialsRevokedCallback(result =>
        {
            Log.Info("Received revoked callback " + result);
            ClearData();
        });

        if (Preferences.HasKey(AppleUserIdKey))
        {
            Log.Info("Apple credentials already available. No login needed.");
            // Finish does not wait for this check's callbacks. If a later answer says the id is
            // revoked or not found, ClearData runs then, and IsLoggedIn turns false after the
            // report.
            CheckCredentialStatusForUserId(GetRawAppleUserID());
            Finish(true);
        }
        else if (lastWasApple)
        {
            // The quick login's own result is ignored: initialisation counts as done either way,
            // and the second flag comes from what is stored by then.
            AttemptQuickLogin((_, _) => Finish(true));
        }
        else
        {
            Finish(false);
        }
    }

    /// <summary>Interactive Sign in with Apple.</summary>
    public void Login(SyncManager.LoginCallback onLoginCallback) => SignInWithApple(onLoginCallback);

    public void SignInWithApple(SyncManager.LoginCallback onLoginCallback)
    {
        ArgumentNullException.ThrowIfNull(onLoginCallback);
        if (_appleAuthManager == null)
        {
            onLoginCallback(false, null);
            return;
        }

        // The success callback captures the raw nonce and stores it together with the credential
        // it belongs to; the request carries just the hash, so the token can later be matched
        // against the raw value.
        string rawNonce = GenerateRandomString(NonceLength);
        AppleLoginArgs args = new(AppleLoginOptions.IncludeFullName | AppleLoginOptions.IncludeEmail, GenerateSHA256NonceFromRawNonce(rawNonce));
        Log.Info("Starting Apple sign-in.");
        _appleAuthManager.LoginWithAppleId(
            args,
            credential =>
            {
                Log.Info("Apple sign in successful. Storing credentials...");
                // The plain credential type exposes only a user id, with no token or code for the
                // cloud, so it counts as a failure.
                if (credential is not IAppleIDCredential appleID)
                {
                    ClearData();
                    onLoginCallback(false, null);
                    return;
                }

                string name = Store(appleID, rawNonce);
                // Read back from the preferences in its key-safe form: a raw id of 12.ab.9 becomes
                // 12_dot_ab_dot_9.
                string userID = GetAppleUserID();
                if (userID.Length > 0)
                {
                    // A repeated sign-in carries no name; the stored account name is used then.
                    onLoginCallback(true, new User { userName = name, userID = userID });
                }
                else
                {
                    Log.Warning("Apple credentials not properly received.");
                    onLoginCallback(false, null);
                }
            },
            error =>
            {
                Log.Warning("Sign in with Apple failed " + error);
                // An error here also forgets an earlier stored login, whereas AttemptQuickLogin
                // leaves the stored data alone on an error.
                ClearData();
                onLoginCallback(false, null);
            });
    }

    /// <summary>Forgets the stored Apple data; reports whether a login was present.</summary>
    public void Logout(SyncManager.CallbackDelegate? callback)
    {
        // Taken before ClearData, since IsLoggedIn is false once the preferences are gone.
        bool wasLoggedIn = IsLoggedIn();
        if (wasLoggedIn)
        {
            ClearData();
        }

        callback?.Invoke(wasLoggedIn);
    }

    public bool IsLoggedIn() =>
        GetAppleRawNonce().Length > 0 && GetAppleUserName().Length > 0 && GetAppleUserID().Length > 0;

    public string GetRawAppleUserID() => Preferences.GetString(AppleUserIdKey, string.Empty);

    /// <summary>The stored Apple user id made safe as a database key.</summary>
    public string GetAppleUserID() => MakeKeySafe(GetRawAppleUserID());

    public string GetAppleUserName() => Preferences.GetString(AppleUserNameKey, string.Empty);

    public string GetAppleRawNonce() => Preferences.GetString(AppleNonceKey, string.Empty);

    /// <summary>
    /// Null until a credential arrives in this run, because it is kept only in memory; a login
    /// found in the preferences brings no token with it.
    /// </summary>
    public string? GetIdentityToken() => Utf8(appleIDCredential?.IdentityToken);

    public string? GetAuthorizationCode() => Utf8(appleIDCredential?.AuthorizationCode);

    public void ClearData()
    {
        Preferences.DeleteKey(AppleUserIdKey);
        Preferences.DeleteKey(AppleNonceKey);
        Preferences.DeleteKey(AppleUserNameKey);
    }

    /// <summary>
    /// Returns nothing to the caller: the answer shows only in the stored data, which may be
    /// cleared, or in GlobalGameState, which may receive the name and id.
    /// </summary>
    public void CheckCredentialStatusForUserId(string appleUserId)
    {
        if (_appleAuthManager == null)
        {
            return;
        }

        _appleAuthManager.GetCredentialState(
            appleUserId,
            state =>
            {
                // A state with no case here, or Authorized without a stored name and id, leaves
                // everything as it is.
                switch (state)
                {
                    case AppleCredentialState.Revoked:
                        Log.Info("Apple credential state revoked.");
                        ClearData();
                        break;
                    case AppleCredentialState.NotFound:
                        Log.Info("Apple credential state not found.");
                        ClearData();
                        break;
                    case AppleCredentialState.Authorized when GetAppleUserName().Length > 0 && GetAppleUserID().Length > 0:
                        Log.Info("Apple credential state authorised.");
                        GlobalGameState.State.userName = GetAppleUserName();
                        GlobalGameState.State.userID = GetAppleUserID();
                        break;
                }
            },
            error =>
            {
                Log.Warning("Error while trying to get credential state " + error);
                // A failed check is not a refusal: the stored name and id are used as if
                // authorised, so an error alone does not cost the player the login.
                if (GetAppleUserName().Length > 0 && GetAppleUserID().Length > 0)
                {
                    GlobalGameState.State.userName = GetAppleUserName();
                    GlobalGameState.State.userID = GetAppleUserID();
                    Log.Info("UserID: " + GetAppleUserID());
                }
            });
    }

    /// <summary>Silent login with the existing Apple ID.</summary>
    public void AttemptQuickLogin(SyncManager.LoginCallback onLoginCallback)
    {
        ArgumentNullException.ThrowIfNull(onLoginCallback);
        string rawNonce = GenerateRandomString(NonceLength);
        string nonce = GenerateSHA256NonceFromRawNonce(rawNonce);
        // One User serves all outcomes: failures hand it over unfilled rather than passing null as
        // SignInWithApple does.
        User user = new();
        if (_appleAuthManager == null)
        {
            onLoginCallback(false, user);
            return;
        }

        _appleAuthManager.QuickLogin(
            nonce,
            credential =>
            {
                if (credential is not IAppleIDCredential appleID)
                {
                    ClearData();
                    onLoginCallback(false, user);
                    return;
                }

                string name = Store(appleID, rawNonce);
                string userID = GetAppleUserID();
                // Stricter than the interactive path, where the id alone is enough: here a missing
                // name is a failure too.
                if (name.Length == 0 || userID.Length == 0)
                {
                    Log.Warning("Apple credentials not properly received.");
                    onLoginCallback(false, user);
                    return;
                }

                user.userName = name;
                user.userID = userID;
                onLoginCallback(true, user);
            },
            error =>
            {
                Log.Warning("Quick Apple Login Failed " + error);
                onLoginCallback(false, user);
            });
    }

    /// <summary>A raw nonce of <paramref name="length"/> characters from <see cref="NonceCharset"/>, drawn from a secure random source.</summary>
    public static string GenerateRandomString(int length)
    {
        if (length <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(length), "Expected nonce to have positive length");
        }

        StringBuilder result = new(length);
        int remaining = length;
        byte[] bytes = new byte[16];
        // About a quarter of the bytes are usable, so a batch of 16 yields 4 characters on average
        // and a 32-character nonce takes around 8 batches. Byte 10 gives A; byte 200 is skipped.
        while (remaining > 0)
        {
            RandomNumberGenerator.Fill(bytes);
            foreach (byte b in bytes)
            {
                if (remaining == 0)
                {
                    break;
                }

                // Bytes of 64 and above are skipped, so every character is equally likely.
                if (b < NonceCharset.Length)
                {
                    result.Append(NonceCharset[b]);
                    remaining--;
                }
            }
        }

        return result.ToString();
    }

    /// <summary>SHA-256 of the nonce's UTF-8 bytes as 64 lowercase hexadecimal digits.</summary>
    public static string GenerateSHA256NonceFromRawNonce(string rawNonce)
    {
        ArgumentNullException.ThrowIfNull(rawNonce);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rawNonce)));
    }

    /// <summary>"." → "_dot_", "#" → "_hash_", "$" → "_dollar_".</summary>
    public static string MakeKeySafe(string appleUserId) =>
        (appleUserId ?? string.Empty).Replace(".", "_dot_", StringComparison.Ordinal)
            .Replace("#", "_hash_", StringComparison.Ordinal)
            .Replace("$", "_dollar_", StringComparison.Ordinal);

    /// <summary>
    /// Shared by both logins. The given name goes back to the caller only, and is empty when the
    /// credential has no full name; the preferences get the id and nonce.
    /// </summary>
    private string Store(IAppleIDCredential credential, string rawNonce)
    {
        appleIDCredential = credential;
        Preferences.SetString(AppleUserIdKey, credential.User);
        Preferences.SetString(AppleNonceKey, rawNonce);
        return credential.FullName?.GivenName ?? string.Empty;
    }

    /// <summary>
    /// Null stays null, so callers can tell an absent token from an empty one.
    /// </summary>
    private static string? Utf8(byte[]? bytes) => bytes == null ? null : Encoding.UTF8.GetString(bytes);
}
