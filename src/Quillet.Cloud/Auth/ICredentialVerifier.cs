namespace Quillet.Cloud;

/// <summary>
/// Checks a provider credential with the provider's own service. The cloud's sign-in asks the
/// verifier registered for the credential's provider id; an unknown provider is refused.
/// </summary>
public interface ICredentialVerifier
{
    string ProviderId { get; }

    Task<CredentialVerification> VerifyAsync(Credential credential, CancellationToken cancellationToken);
}
