/*
 * Packs a provider id, identity token and optional nonce and authorisation code into a Credential
 * unchanged, without checking any of them.
 */
namespace Quillet.Cloud;

/// <summary>Credentials of OpenID-style providers such as "apple.com".</summary>
public static class OAuthProvider
{
    public const string AppleProviderId = "apple.com";

    public static Credential GetCredential(string providerId, string identityToken, string? rawNonce, string? authorizationCode) =>
        new(providerId, identityToken, rawNonce, authorizationCode);
}
