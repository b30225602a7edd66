/*
 * Shapes the JSON bodies of the sign-in endpoints; the fields are nullable because clients can
 * omit them, so endpoints must check.
 */
namespace Quillet.Server;

/// <summary>Bodies of the sign-in endpoints.</summary>
public static class AuthRequests
{
    public sealed record Refresh(string? RefreshToken);

    public sealed record CredentialSignIn(string? ProviderId, string? Token, string? RawNonce, string? AuthorizationCode, string? GuestRefreshToken);

    public sealed record Prove(string? RefreshToken, string? OtherRefreshToken);
}
