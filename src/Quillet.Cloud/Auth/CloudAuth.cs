using Quillet.Core;

namespace Quillet.Cloud;

/// <summary>
/// Sign-in of a <see cref="CloudApp"/>. The signed-in user is kept in the data folder, so the same user,
/// and the same guest, is back after a restart until <see cref="SignOut"/>.
/// </summary>
public sealed class CloudAuth
{
    private static readonly TimeSpan RefreshMargin = TimeSpan.FromSeconds(60);

    private readonly IAuthBackend backend;
    private readonly SessionFile sessionFile;
    private readonly object gate = new();
    private readonly SemaphoreSlim refreshing = new(1, 1);
    private AuthSession? session;
    private int version;

    internal CloudAuth(IAuthBackend backend, string sessionPath)
    {
        this.backend = backend;
        sessionFile = new SessionFile(sessionPath);
        SessionFile.SavedSession? saved = sessionFile.Load();
        SavedSignInWasDamaged = sessionFile.WasDamaged;
        if (saved != null)
        {
            session = new AuthSession(saved.Uid, saved.Provider, saved.RefreshToken, []);
        }
    }

    /// <summary>
    /// True when this device had a saved sign-in that could not be read at start. Only then does an
    /// anonymous sign-in try the guest the device names elsewhere before making a new one; after a
    /// deliberate sign-out it never does.
    /// </summary>
    public bool SavedSignInWasDamaged { get; }

    public static CloudAuth DefaultInstance => CloudApp.DefaultInstance.Auth;

    /// <summary>Raised (on a worker thread) when the user signs in, proves an account, or signs out.</summary>
    public event EventHandler? StateChanged;

    /// <summary>Counts sign-ins, proofs and sign-outs, so a connection can tell that its sign-in is stale.</summary>
    internal int Version => Volatile.Read(ref version);

    /// <summary>The signed-in session, with the accounts it proved it owns; null when signed out.</summary>
    internal AuthSession? Session => Current();

    /// <summary>The signed-in user, or null.</summary>
    public CloudUser? CurrentUser
    {
        get
        {
            lock (gate)
            {
                return session == null ? null : new CloudUser(session);
            }
        }
    }

    /// <summary>
    /// Signs in as this device's guest: the saved one when there is one, else (when the saved sign-in was
    /// damaged) the guest whose refresh token <paramref name="recoveredGuestToken"/> the device kept
    /// elsewhere, else a new guest.
    /// </summary>
    public Task<AuthResult> SignInAnonymouslyAsync(string? recoveredGuestToken = null) => Task.Run(async () =>
    {
        AuthSession? current = Current();
        if (current == null && SavedSignInWasDamaged && !string.IsNullOrEmpty(recoveredGuestToken))
        {
            try
            {
                AuthSession recovered = await backend.RefreshAsync(recoveredGuestToken, CancellationToken.None).ConfigureAwait(false);
                if (recovered.IsAnonymous)
                {
                    Log.Info("The device's guest was recovered from its guest credential.");
                    return new AuthResult(new CloudUser(Adopt(recovered)));
                }
            }
            catch (CloudException refused) when (refused.Code == CloudErrorCode.Unauthenticated)
            {
                Log.Warning("The device's kept guest credential is no longer known to the cloud; starting a new guest.");
            }
        }

        if (current is { IsAnonymous: true })
        {
            try
            {
                return new AuthResult(new CloudUser(Adopt(await backend.RefreshAsync(current.RefreshToken, CancellationToken.None).ConfigureAwait(false))));
            }
            catch (CloudException refused) when (refused.Code == CloudErrorCode.Unauthenticated)
            {
                Log.Warning("The saved guest is no longer known to the cloud; starting a new guest.");
            }
        }

        return new AuthResult(new CloudUser(Adopt(await backend.CreateGuestAsync(CancellationToken.None).ConfigureAwait(false))));
    });

    /// <summary>Signs in with a provider credential. Coming from a guest, the new session owns that guest.</summary>
    public Task<CloudUser> SignInWithCredentialAsync(Credential credential) => Task.Run(async () =>
    {
        ArgumentNullException.ThrowIfNull(credential);
        AuthSession? current = Current();
        string? guestToken = current is { IsAnonymous: true } ? current.RefreshToken : null;
        AuthSession signedIn = await backend.SignInWithCredentialAsync(credential, guestToken, CancellationToken.None).ConfigureAwait(false);
        return new CloudUser(Adopt(signedIn));
    });

    /// <summary>
    /// Proves that this session owns another account by presenting that account's refresh token (for
    /// example the guest's, before moving its data). Access rules then treat the account as the user's own.
    /// </summary>
    public Task<CloudUser> ProveOwnershipAsync(string refreshToken) => Task.Run(async () =>
    {
        AuthSession current = Current() ?? throw new CloudException(CloudErrorCode.Unauthenticated, "sign in before proving ownership of another account");
        if (string.IsNullOrEmpty(refreshToken))
        {
            throw new CloudException(CloudErrorCode.BadRequest, "no refresh token was given as proof of ownership");
        }

        return new CloudUser(Adopt(await backend.ProveAsync(current.RefreshToken, refreshToken, CancellationToken.None).ConfigureAwait(false)));
    });

    /// <summary>
    /// Forgets the signed-in user on this device; the next anonymous sign-in makes a new guest. An
    /// account's refresh token is revoked in the background, so a copy of it can no longer sign in. A
    /// guest's is kept: it is the only proof by which a later account can take over the guest's data.
    /// </summary>
    public void SignOut()
    {
        string? refreshToken;
        lock (gate)
        {
            refreshToken = session is { IsAnonymous: false } ? session.RefreshToken : null;
            session = null;
            version++;
            sessionFile.Delete();
        }

        if (!string.IsNullOrEmpty(refreshToken))
        {
            Revoke(refreshToken);
        }

        RaiseChanged();
    }

    /// <summary>A valid id token for a server connection, renewed when close to expiry; null when signed out.</summary>
    internal async Task<string?> GetIdTokenAsync(CancellationToken cancellationToken)
    {
        AuthSession? current = Current();
        if (current == null)
        {
            return null;
        }

        if (current.IdToken != null && current.ExpiresAt > DateTimeOffset.UtcNow + RefreshMargin)
        {
            return current.IdToken;
        }

        await refreshing.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            current = Current();
            if (current == null)
            {
                return null;
            }

            if (current.IdToken != null && current.ExpiresAt > DateTimeOffset.UtcNow + RefreshMargin)
            {
                return current.IdToken;
            }

            AuthSession renewed = await backend.RefreshAsync(current.RefreshToken, cancellationToken).ConfigureAwait(false);
            lock (gate)
            {
                if (session?.RefreshToken == current.RefreshToken)
                {
                    session = renewed;
                }
            }

            return renewed.IdToken;
        }
        finally
        {
            refreshing.Release();
        }
    }

    private AuthSession? Current()
    {
        lock (gate)
        {
            return session;
        }
    }

    private AuthSession Adopt(AuthSession signedIn)
    {
        lock (gate)
        {
            session = signedIn;
            version++;
            try
            {
                sessionFile.Save(signedIn);
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                Log.Warning("The sign-in could not be saved for the next launch: " + failure.Message);
            }
        }

        RaiseChanged();
        return signedIn;
    }

    // Never blocks or fails the sign-out: the user is signed out on this device either way.
    private void Revoke(string refreshToken)
    {
        Task revoking;
        try
        {
            revoking = backend.RevokeAsync(refreshToken, CancellationToken.None);
        }
        catch (Exception failure)
        {
            Log.Warning("The signed-out session could not be revoked: " + failure.Message);
            return;
        }

        revoking.ContinueWith(
            done => Log.Warning("The signed-out session could not be revoked: " + done.Exception!.GetBaseException().Message),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private void RaiseChanged()
    {
        try
        {
            StateChanged?.Invoke(this, EventArgs.Empty);
        }
        catch (Exception failure)
        {
            Log.Error("A sign-in state handler failed: " + failure);
        }
    }
}
