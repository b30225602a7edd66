/*
 * Drives AppleManager against a FakeApplePlugin whose answers the tests script, and checks the
 * reports to callers, the log and the login data kept in Preferences. The manager stores the raw
 * user ID and nonce, but hands out a key-safe ID and sends the plugin a digest of the nonce. With
 * Immediate set the fake answers inside the call; the credential state check instead waits for
 * RunUpdate. Preferences and GlobalGameState are static, so a test that needs a stored login
 * writes it first.
 */
using System.Security.Cryptography;
using System.Text;
using Quillet.Core;

namespace Quillet.Online.Tests;

public sealed class AppleManagerTests : IDisposable
{
    private readonly OnlineWorld world = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The characters '.', '#' and '$' are replaced one by one by a word between underscores, so
    /// \"a..b\" gives two _dot_ in a row and thus a double underscore.
    /// </summary>
    [Theory]
    [InlineData("001234.abc#x$y", "001234_dot_abc_hash_x_dollar_y")]
    [InlineData("plain", "plain")]
    [InlineData("a..b", "a_dot__dot_b")]
    [InlineData("$#.", "_dollar__hash__dot_")]
    public void PlayerIdIsTheStoredIdMadeKeySafe(string raw, string expected)
    {
        Preferences.SetString(AppleManager.AppleUserIdKey, raw);

        AppleManager manager = new(new FakeApplePlugin());

        // The stored value stays as it was; the replacement is made for GetAppleUserID alone.
        Assert.Equal(raw, manager.GetRawAppleUserID());
        Assert.Equal(expected, manager.GetAppleUserID());
        Assert.DoesNotContain(manager.GetAppleUserID(), c => c is '.' or '#' or '$');
    }

    [Theory]
    [InlineData(1)]
    [InlineData(32)]
    [InlineData(1000)]
    public void NonceHasTheLengthAskedAndOnlyCharactersOfTheSet(int length)
    {
        string nonce = AppleManager.GenerateRandomString(length);

        Assert.Equal(length, nonce.Length);
        Assert.All(nonce, c => Assert.Contains(c, AppleManager.NonceCharset));
        Assert.DoesNotContain('W', nonce);
    }

    [Fact]
    public void NonceCharacterSetHasSixtyFourDistinctCharactersWithoutW()
    {
        Assert.Equal(64, AppleManager.NonceCharset.Distinct().Count());
        // Equal counts with and without Distinct mean that no character is listed twice, which
        // would make it come up more often.
        Assert.Equal(64, AppleManager.NonceCharset.Length);
        Assert.DoesNotContain('W', AppleManager.NonceCharset);
    }

    [Fact]
    public void NoncesAreDrawnAfreshAndUseTheWholeSet()
    {
        HashSet<string> nonces = [];
        HashSet<char> seen = [];
        for (int i = 0; i < 200; i++)
        {
            string nonce = AppleManager.GenerateRandomString(32);
            nonces.Add(nonce);
            seen.UnionWith(nonce);
        }

        Assert.Equal(200, nonces.Count);
        // 200 × 32 = 6400 draws give about 100 per character if they are even, so a character that
        // never shows up points to a faulty draw and not to chance.
        Assert.Equal(64, seen.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void NonPositiveNonceLengthIsAnError(int length)
    {
        ArgumentOutOfRangeException error = Assert.Throws<ArgumentOutOfRangeException>(() => AppleManager.GenerateRandomString(length));

        // Compares the start alone, because .NET adds the parameter name to the message of this
        // exception.
        Assert.StartsWith("Expected nonce to have positive length", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    public void DigestIsLowercaseHexSha256OfTheUtf8Bytes(string raw, string expected)
    {
        Assert.Equal(expected, AppleManager.GenerateSHA256NonceFromRawNonce(raw));
    }

    [Fact]
    public void DigestOfADrawnNonceIsSixtyFourLowercaseHexDigits()
    {
        string raw = AppleManager.GenerateRandomString(32);

        string digest = AppleManager.GenerateSHA256NonceFromRawNonce(raw);

        Assert.Matches("^[0-9a-f]{64}$", digest);
        // Computes the digest a second time straight from the library, so the check does not
        // depend on the manager's own code.
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(raw))), digest);
    }

    [Fact]
    public void InteractiveSignInSendsTheDigestAndStoresTheRawNonce()
    {
        FakeApplePlugin plugin = new() { Immediate = true };
        plugin.NextCredential = () => new FakeApplePlugin.IdCredential("001234.abc", new AppleFullName("Ada"), Encoding.UTF8.GetBytes("id-token"), Encoding.UTF8.GetBytes("auth-code"));
        AppleManager manager = new(plugin);
        (bool Ok, User? User)? result = null;

        manager.Login((ok, user) => result = (ok, user));

        // Can be read straight after Login because the fake is set to answer immediately.
        Assert.True(result!.Value.Ok);
        Assert.Equal(("Ada", "001234_dot_abc"), (result.Value.User!.userName, result.Value.User.userID));
        AppleLoginArgs args = plugin.LoginArgs.Single();
        Assert.Equal(AppleLoginOptions.IncludeFullName | AppleLoginOptions.IncludeEmail, args.Options);
        // Pins the numeric value of the two combined flags as well as their names.
        Assert.Equal(3, (int)args.Options);
        // The plugin gets the digest while the manager keeps the raw nonce, so hashing the kept
        // one must give what was sent.
        Assert.Equal(AppleManager.GenerateSHA256NonceFromRawNonce(manager.GetAppleRawNonce()), args.Nonce);
        Assert.Equal(("id-token", "auth-code"), (manager.GetIdentityToken(), manager.GetAuthorizationCode()));
    }

    [Fact]
    public void RepeatedSignInWithoutANameSucceedsButQuickLoginWithoutANameFails()
    {
        FakeApplePlugin plugin = new() { Immediate = true };
        // The credential has no name. An interactive sign-in accepts that and uses an empty name,
        // whereas quick login treats it as incomplete and warns.
        plugin.NextCredential = () => new FakeApplePlugin.IdCredential("001234.abc", null, [1], [2]);
        AppleManager manager = new(plugin);
        (bool Ok, User? User)? signIn = null;
        (bool Ok, User? User)? quick = null;

        manager.Login((ok, user) => signIn = (ok, user));
        manager.AttemptQuickLogin((ok, user) => quick = (ok, user));

        Assert.True(signIn!.Value.Ok);
        Assert.Equal(string.Empty, signIn.Value.User!.userName);
        Assert.False(quick!.Value.Ok);
        Assert.True(log.Has("Apple credentials not properly received.", LogLevel.Warning));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FailedOrForeignSignInClearsTheStoredData(bool foreignCredential)
    {
        FakeApplePlugin plugin = new() { Immediate = true };
        // The two ways to fail: a credential of another type than the ID one, or none at all, in
        // which case the plugin's error is reported.
        plugin.NextCredential = () => foreignCredential ? new FakeApplePlugin.PasswordCredential("x") : null;
        // Without a stored login, the checks below that it is gone would pass for nothing.
        StoreLogin();
        AppleManager manager = new(plugin);
        bool? ok = null;

        manager.Login((success, _) => ok = success);

        Assert.False(ok);
        Assert.False(manager.IsLoggedIn());
        Assert.False(Preferences.HasKey(AppleManager.AppleUserIdKey));
        // The plugin's error is logged just when no credential came; a foreign one does not
        // produce this line.
        Assert.Equal(!foreignCredential, log.Has("Sign in with Apple failed " + plugin.Error, LogLevel.Warning));
    }

    [Fact]
    public void LogoutReportsWhetherALoginWasStoredOnce()
    {
        AppleManager manager = new(new FakeApplePlugin());
        List<bool> first = [];
        List<bool> second = [];

        // Written after the manager was built, so Logout has to look at the stored data when it is
        // called.
        StoreLogin();
        manager.Logout(first.Add);
        manager.Logout(second.Add);

        // Collecting the answers in lists also shows that each callback ran exactly once. The
        // first logout clears the data, so the second finds none.
        Assert.Equal([true], first);
        Assert.Equal([false], second);
        Assert.False(Preferences.HasKey(AppleManager.AppleNonceKey));
    }

    [Theory]
    [InlineData(AppleCredentialState.Revoked, false)]
    [InlineData(AppleCredentialState.NotFound, false)]
    [InlineData(AppleCredentialState.Authorized, true)]
    [InlineData(AppleCredentialState.Transferred, true)]
    [InlineData(null, true)]
    public void CredentialStateDecidesWhetherTheStoredLoginStays(AppleCredentialState? state, bool stays)
    {
        StoreLogin();
        FakeApplePlugin plugin = new() { State = state };
        AppleManager manager = new(plugin);
        (bool, bool)? reported = null;

        // The state check does not hold up the report; its answer comes with the plugin's next update.
        manager.Initialise((init, loggedIn) => reported = (init, loggedIn));
        Assert.Equal((true, true), reported);
        Assert.Null(GlobalGameState.userID);
        // Delivers the plugin's pending answer to the state check, which can then clear the login
        // or set the player.
        manager.RunUpdate();

        Assert.Equal(stays, manager.IsLoggedIn());
        // Transferred is the odd case: the login stays stored, but the player's ID is not set.
        bool setsPlayer = state is AppleCredentialState.Authorized or null;
        Assert.Equal(setsPlayer ? "001234_dot_abc" : null, GlobalGameState.userID);
    }

    [Fact]
    public void RevokedCallbackClearsTheStoredLogin()
    {
        StoreLogin();
        FakeApplePlugin plugin = new();
        AppleManager manager = new(plugin);
        // Initialise installs the Revoked callback, so it has to run before the test can raise it.
        manager.Initialise((_, _) => { });

        plugin.Revoked!("revoked by the player");

        Assert.False(manager.IsLoggedIn());
        Assert.True(log.Has("Received revoked callback revoked by the player"));
    }

    [Fact]
    public void WithoutAPluginNothingIsAvailableHere()
    {
        (bool, bool)? reported = null;

        new AppleManager(null).Initialise((init, loggedIn) => reported = (init, loggedIn));
        (bool, bool)? unsupported = null;
        // A plugin on an unsupported platform is treated like a missing one: the report comes at
        // once, with both values false.
        new AppleManager(new FakeApplePlugin { IsCurrentPlatformSupported = false }).Initialise((init, loggedIn) => unsupported = (init, loggedIn));

        Assert.Equal((false, false), reported);
        Assert.Equal((false, false), unsupported);
        Assert.False(AppleManager.IsAvailable());
    }

    /// <summary>
    /// Writes the keys straight to Preferences, so a test starts as if an earlier session had
    /// signed in. The ID holds a dot, which turns into _dot_ in the key-safe form.
    /// </summary>
    private static void StoreLogin()
    {
        Preferences.SetString(AppleManager.AppleUserIdKey, "001234.abc");
        Preferences.SetString(AppleManager.AppleNonceKey, "raw-nonce");
        Preferences.SetString(AppleManager.AppleUserNameKey, "Ada");
    }
}
