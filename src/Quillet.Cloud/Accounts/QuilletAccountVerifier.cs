namespace Quillet.Cloud;

/// <summary>
/// The cloud's check of a Quillet-accounts access token (provider "facebook"): the player ID is the
/// account's id. Accepting a token also marks the account as one that plays, for the friend picker.
/// </summary>
public sealed class QuilletAccountVerifier(AccountService accounts) : ICredentialVerifier
{
    public const string Provider = "facebook";

    public string ProviderId => Provider;

    public async Task<CredentialVerification> VerifyAsync(Credential credential, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(credential);
        if (!string.Equals(credential.ProviderId, Provider, StringComparison.Ordinal))
        {
            return CredentialVerification.Refused("This verifier checks Quillet accounts only.");
        }

        try
        {
            AccountProfile profile = await accounts.VerifyForGameAsync(credential.Token, cancellationToken).ConfigureAwait(false);
            return CredentialVerification.Accepted(profile.Id);
        }
        catch (AccountException e)
        {
            return CredentialVerification.Refused(e.Message);
        }
    }
}
