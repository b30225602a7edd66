/*
 * Maps the sign-in and sign-out POST endpoints and registers the signer and rate limiter they
 * depend on, so AddCloudAuth has to run before MapCloudAuth's endpoints can be served. Sign-out
 * answers by itself. The other endpoints hand their work to Answer as a delegate; it awaits the
 * session, issues an id token for it and turns a CloudException into a status code with a JSON
 * body.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Server;

/// <summary>The /v1/auth endpoints: every answer carries the user id, a fresh id token and the refresh token.</summary>
public static class AuthEndpoints
{
    public static IServiceCollection AddCloudAuth(this IServiceCollection services) => services.AddSingleton<TokenSigner>().AddAuthRateLimit();

    public static IEndpointRouteBuilder MapCloudAuth(this IEndpointRouteBuilder app)
    {
        RouteGroupBuilder auth = app.MapGroup("/v1/auth");

        // Sign-out stays outside the limit: a revocation refused would leave the token usable.
        auth.MapPost("/signout", (AuthRequests.Refresh body, CloudStoreHost host) =>
        {
            if (string.IsNullOrEmpty(body.RefreshToken))
            {
                return Results.Json(new ErrorAnswer(CloudErrorCode.BadRequest, "\"refreshToken\" is required"), statusCode: StatusCodes.Status400BadRequest);
            }

            host.Auth.SignOut(body.RefreshToken);
            return Results.NoContent();
        });

        // The nested group has an empty prefix, so paths stay under /v1/auth; endpoints mapped on
        // it from here on carry the limit, while sign-out belongs to the outer group.
        auth = auth.MapGroup("").RequireRateLimiting(AuthRateLimit.Policy);
        auth.MapPost("/anonymous", (CloudStoreHost host, TokenSigner signer) => Answer(signer, () => Task.FromResult(host.Auth.CreateGuest())));
        auth.MapPost("/refresh", (AuthRequests.Refresh body, CloudStoreHost host, TokenSigner signer) =>
            Answer(signer, () => Task.FromResult(host.Auth.Refresh(Required(body.RefreshToken, "refreshToken")))));
        auth.MapPost("/credential", (AuthRequests.CredentialSignIn body, CloudStoreHost host, TokenSigner signer, BanRecords bans, CancellationToken cancel) =>
            Answer(signer, async () =>
            {
                AuthSession session = await host.Auth.SignInWithCredentialAsync(
                    new Credential(Required(body.ProviderId, "providerId"), Required(body.Token, "token"), body.RawNonce, body.AuthorizationCode),
                    body.GuestRefreshToken,
                    cancel).ConfigureAwait(false);
                // A banned name or social account stays banned through a new account.
                await bans.ApplyAtSignInAsync(session).ConfigureAwait(false);
                // Answer issues the id token from the returned session, so an exception from the
                // ban step above means that no token is handed out.
                return session;
            }));
        auth.MapPost("/prove", (AuthRequests.Prove body, CloudStoreHost host, TokenSigner signer) =>
            Answer(signer, () => Task.FromResult(host.Auth.Prove(Required(body.RefreshToken, "refreshToken"), Required(body.OtherRefreshToken, "otherRefreshToken")))));
        return app;
    }

    /// <summary>
    /// Treats an empty text like a missing one. It reports by throwing, so call it inside the
    /// delegate given to Answer, where the exception becomes a 400.
    /// </summary>
    private static string Required(string? value, string name) =>
        string.IsNullOrEmpty(value) ? throw new CloudException(CloudErrorCode.BadRequest, $"\"{name}\" is required") : value;

    private static async Task<Results<Ok<SessionAnswer>, JsonHttpResult<ErrorAnswer>>> Answer(TokenSigner signer, Func<Task<AuthSession>> work)
    {
        try
        {
            AuthSession session = await work().ConfigureAwait(false);
            // ExpiresIn is a length in whole seconds, not a point in time: a lifetime of 60
            // minutes gives 3600.
            return TypedResults.Ok(new SessionAnswer(session.Uid, session.Provider, signer.Issue(session), session.RefreshToken, (long)signer.Lifetime.TotalSeconds, [.. session.Owned]));
        }
        catch (CloudException refused)
        {
            // Codes without a case of their own end as 503, so a new code that is the client's
            // fault needs a line here.
            int status = refused.Code switch
            {
                CloudErrorCode.Unauthenticated => StatusCodes.Status401Unauthorized,
                CloudErrorCode.PermissionDenied => StatusCodes.Status403Forbidden,
                CloudErrorCode.Conflict => StatusCodes.Status409Conflict,
                CloudErrorCode.BadRequest => StatusCodes.Status400BadRequest,
                _ => StatusCodes.Status503ServiceUnavailable,
            };
            Log.Warning("Sign-in refused: " + refused.Message);
            return TypedResults.Json(new ErrorAnswer(refused.Code, refused.Detail), statusCode: status);
        }
    }

    /// <summary>
    /// The property names shape the JSON that clients read, so renaming one changes the protocol.
    /// </summary>
    public sealed record SessionAnswer(string Uid, string Provider, string IdToken, string RefreshToken, long ExpiresIn, string[] Owned);

    public sealed record ErrorAnswer(string Error, string Message);
}
