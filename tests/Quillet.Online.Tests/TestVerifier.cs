/*
 * Judges a credential by its text alone and answers with an already completed task; the prefix
 * match is ordinal, so "token-me" is accepted as "me" while "Token-me" is refused.
 */
using Quillet.Cloud;

namespace Quillet.Online.Tests;

/// <summary>A provider that accepts "token-ID" as the credential of account ID.</summary>
internal sealed class TestVerifier : ICredentialVerifier
{
    public string ProviderId => SocialAuthProvider.ProviderId;

    public Task<CredentialVerification> VerifyAsync(Credential credential, CancellationToken cancellationToken) =>
        Task.FromResult(credential.Token.StartsWith("token-", StringComparison.Ordinal)
            ? CredentialVerification.Accepted(credential.Token["token-".Length..])
            : CredentialVerification.Refused("unknown token"));
}
