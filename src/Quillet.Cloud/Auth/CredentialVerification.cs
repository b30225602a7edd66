namespace Quillet.Cloud;

/// <summary>The outcome of checking a credential with its provider: the provider's user id, or why it was refused.</summary>
public sealed record CredentialVerification(bool Valid, string? ProviderUserId, string? Error)
{
    public static CredentialVerification Accepted(string providerUserId) => new(true, providerUserId, null);

    public static CredentialVerification Refused(string error) => new(false, null, error);
}
