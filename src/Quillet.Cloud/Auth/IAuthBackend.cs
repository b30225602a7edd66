namespace Quillet.Cloud;

/// <summary>Where sign-in happens: in process (embedded) or at a Quillet server.</summary>
public interface IAuthBackend
{
    Task<AuthSession> CreateGuestAsync(CancellationToken cancellationToken);

    /// <summary>Renews a session from its refresh token; faults with unauthenticated when the token is unknown.</summary>
    Task<AuthSession> RefreshAsync(string refreshToken, CancellationToken cancellationToken);

    /// <summary>Signs in with a provider credential; a guest refresh token, when given, is proven as owned.</summary>
    Task<AuthSession> SignInWithCredentialAsync(Credential credential, string? guestRefreshToken, CancellationToken cancellationToken);

    /// <summary>Adds the account of <paramref name="otherRefreshToken"/> to the accounts the session owns.</summary>
    Task<AuthSession> ProveAsync(string sessionRefreshToken, string otherRefreshToken, CancellationToken cancellationToken);

    /// <summary>Revokes a refresh token at sign-out, so it can no longer refresh or prove ownership.</summary>
    Task RevokeAsync(string refreshToken, CancellationToken cancellationToken);
}
