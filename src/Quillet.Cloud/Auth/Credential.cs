namespace Quillet.Cloud;

/// <summary>
/// A sign-in provider's credential: the provider id ("facebook" for Quillet accounts, "apple.com"),
/// the provider's token, and for Apple the raw nonce and authorisation code.
/// </summary>
public sealed record Credential(string ProviderId, string Token, string? RawNonce = null, string? AuthorizationCode = null);
