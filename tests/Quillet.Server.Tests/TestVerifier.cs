using Quillet.Cloud;

namespace Quillet.Server.Tests;

/// <summary>A provider for tests: the token "user:ID" signs in as ID, anything else is refused.</summary>
public sealed class TestVerifier(string providerId = SocialAuthProvider.ProviderId) : ICredentialVerifier
{
    public string ProviderId { get; } = providerId;

    public Task<CredentialVerification> VerifyAsync(Credential credential, CancellationToken cancellationToken) =>
        Task.FromResult(credential.Token.StartsWith("user:", StringComparison.Ordinal)
            ? CredentialVerification.Accepted(credential.Token["user:".Length..])
            : CredentialVerification.Refused("unknown test token"));
}
