/*
 * Decides whether a sign-in is acceptable and leaves storing it to AccountStore. A credential
 * passes from its provider's verifier to an account session, which then takes over the caller's
 * guest if a live guest token came along. Refused sign-ins and refreshes surface as CloudException
 * with the Unauthenticated code.
 */
namespace Quillet.Cloud;

/// <summary>
/// Sign-in logic shared by the embedded cloud and the server: guests, refresh, provider credentials
/// (checked by the verifier registered for the provider id) and proofs of ownership.
/// </summary>
public sealed class AuthService
{
    private readonly AccountStore accounts;
    private readonly Dictionary<string, ICredentialVerifier> verifiers;

    public AuthService(AccountStore accounts, IEnumerable<ICredentialVerifier> verifiers)
    {
        this.accounts = accounts;
        // Provider ids match exactly, including case.
        this.verifiers = new Dictionary<string, ICredentialVerifier>(StringComparer.Ordinal);
        foreach (ICredentialVerifier verifier in verifiers)
        {
            // When two verifiers share a provider id, the later one replaces the earlier.
            this.verifiers[verifier.ProviderId] = verifier;
        }
    }

    public AccountStore Accounts => accounts;

    public AuthSession CreateGuest() => accounts.CreateGuest();

    public AuthSession Refresh(string refreshToken) =>
        accounts.Resolve(refreshToken) ?? throw new CloudException(CloudErrorCode.Unauthenticated, "the refresh token is not known or was revoked; sign in again");

    public async Task<AuthSession> SignInWithCredentialAsync(Credential credential, string? guestRefreshToken, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(credential);
        // The empty check comes first because a dictionary lookup with a null key throws.
        if (string.IsNullOrEmpty(credential.ProviderId) || !verifiers.TryGetValue(credential.ProviderId, out ICredentialVerifier? verifier))
        {
            throw new CloudException(CloudErrorCode.Unauthenticated, $"no sign-in provider \"{credential.ProviderId}\" is set up on this cloud");
        }

        if (string.IsNullOrEmpty(credential.Token))
        {
            throw new CloudException(CloudErrorCode.Unauthenticated, $"the {credential.ProviderId} credential has no token");
        }

        CredentialVerification verification = await verifier.VerifyAsync(credential, cancellationToken).ConfigureAwait(false);
        // A valid answer without a user id is refused too, since there would be nothing to build
        // the account key from.
        if (!verification.Valid || string.IsNullOrEmpty(verification.ProviderUserId))
        {
            throw new CloudException(CloudErrorCode.Unauthenticated, $"{credential.ProviderId} refused the credential: {verification.Error ?? "no user id"}");
        }

        AuthSession session = accounts.SignInProvider(credential.ProviderId, verification.ProviderUserId);
        // An unknown guest token is skipped, so a stale guest does not stop the sign-in; Prove
        // would throw for it.
        if (!string.IsNullOrEmpty(guestRefreshToken) && accounts.Resolve(guestRefreshToken) != null)
        {
            // The proof is recorded under the token just issued, and the returned session lists
            // the guest as owned.
            session = accounts.Prove(session.RefreshToken, guestRefreshToken);
        }

        return session;
    }

    /// <summary>Revokes a refresh token, so it can neither refresh nor prove ownership again; an unknown token is already revoked.</summary>
    public void SignOut(string refreshToken)
    {
        ArgumentException.ThrowIfNullOrEmpty(refreshToken);
        accounts.Revoke(refreshToken);
    }

    public AuthSession Prove(string sessionRefreshToken, string otherRefreshToken) => accounts.Prove(sessionRefreshToken, otherRefreshToken);
}
