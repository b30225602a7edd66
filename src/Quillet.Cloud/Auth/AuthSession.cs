namespace Quillet.Cloud;

/// <summary>
/// A signed-in session: the user id, the provider ("anonymous" for a guest), the long-lived refresh token
/// the device keeps, the other accounts this session proved it owns, and (on a server) the short-lived id
/// token with its expiry.
/// </summary>
public sealed record AuthSession(
    string Uid,
    string Provider,
    string RefreshToken,
    IReadOnlyList<string> Owned,
    string? IdToken = null,
    DateTimeOffset? ExpiresAt = null)
{
    public const string AnonymousProvider = "anonymous";

    public bool IsAnonymous => Provider == AnonymousProvider;
}
