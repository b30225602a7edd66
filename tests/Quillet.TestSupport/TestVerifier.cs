using Quillet.Cloud;

namespace Quillet.TestSupport;

/// <summary>A sign-in provider for tests: the token "{prefix}ID" signs in as ID, anything else is refused.</summary>
public sealed class TestVerifier(string tokenPrefix = TestVerifier.DefaultPrefix, string providerId = SocialAuthProvider.ProviderId) : ICredentialVerifier
{
    public const string DefaultPrefix = "token-";

    public string ProviderId { get; } = providerId;

    public Task<CredentialVerification> VerifyAsync(Credential credential, CancellationToken cancellationToken) =>
        Task.FromResult(credential.Token.StartsWith(tokenPrefix, StringComparison.Ordinal)
            ? CredentialVerification.Accepted(credential.Token[tokenPrefix.Length..])
            : CredentialVerification.Refused("unknown test token"));
}
