namespace Quillet.Cloud;

/// <summary>Sign-in in process, against the account store in the data folder.</summary>
public sealed class EmbeddedAuthBackend : IAuthBackend
{
    private readonly AuthService service;

    public EmbeddedAuthBackend(AuthService service)
    {
        this.service = service;
    }

    public Task<AuthSession> CreateGuestAsync(CancellationToken cancellationToken) => Task.Run(service.CreateGuest, cancellationToken);

    public Task<AuthSession> RefreshAsync(string refreshToken, CancellationToken cancellationToken) =>
        Task.Run(() => service.Refresh(refreshToken), cancellationToken);

    public Task<AuthSession> SignInWithCredentialAsync(Credential credential, string? guestRefreshToken, CancellationToken cancellationToken) =>
        Task.Run(() => service.SignInWithCredentialAsync(credential, guestRefreshToken, cancellationToken), cancellationToken);

    public Task<AuthSession> ProveAsync(string sessionRefreshToken, string otherRefreshToken, CancellationToken cancellationToken) =>
        Task.Run(() => service.Prove(sessionRefreshToken, otherRefreshToken), cancellationToken);

    // A local delete is quick, and doing it before returning means the token is dead once sign-out returns.
    public Task RevokeAsync(string refreshToken, CancellationToken cancellationToken)
    {
        service.SignOut(refreshToken);
        return Task.CompletedTask;
    }
}
