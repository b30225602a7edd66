/*
 * Exposes the account service as JSON routes under /v1/social and registers the services those
 * routes resolve. AddQuilletAccounts has to run while the container is being filled;
 * MapQuilletAccounts adds the routes to the built app. A handler takes the bearer token or the
 * body's fields, replaces absent ones with empty text or an empty array, and awaits one service
 * call inside Handle, which turns the outcome into a JSON reply or an error reply. Sign-up and
 * log-in need no token, pass the shared limiter first, and answer with the session body that
 * carries the access token for the other routes.
 */
using Microsoft.Extensions.Options;
using Quillet.Cloud;

namespace Quillet.Server;

/// <summary>Quillet accounts over HTTP under /v1/social; the access token travels as a bearer token.</summary>
public static class AccountEndpoints
{
    /// <summary>Registers the account service and its verifier for the cloud's credential sign-in.</summary>
    public static IServiceCollection AddQuilletAccounts(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<AccountOptions>(configuration.GetSection(AccountOptions.SectionName));
        // The factory runs at the first resolve, when the options are bound. A relative
        // DatabaseFile is placed in the server's data folder, while an absolute one is used as it
        // stands.
        services.AddSingleton(provider =>
        {
            AccountOptions options = provider.GetRequiredService<IOptions<AccountOptions>>().Value;
            return new AccountService(new SocialAccountStore(ServerDataFolder.Combine(provider, options.DatabaseFile)), options);
        });
        // Forwards to the singleton above, so the interface and the class give the same object
        // over one store. Registering the class a second time would build a second service with a
        // store of its own.
        services.AddSingleton<IAccountService>(provider => provider.GetRequiredService<AccountService>());
        services.AddSingleton<QuilletAccountVerifier>();
        services.AddSingleton<BanRecords>();
        // The host starts the very instance that other code resolves. BanRecords keeps its
        // subscription, its banned set and its pending waits in fields, so a separate hosted copy
        // would split that state.
        services.AddHostedService(provider => provider.GetRequiredService<BanRecords>());
        services.AddSingleton<SignInRateLimit>();
        // The same forwarding as for the account service: the verifier is one object, whether
        // asked for by class or by interface.
        services.AddSingleton<ICredentialVerifier>(provider => provider.GetRequiredService<QuilletAccountVerifier>());
        return services;
    }

    public static IEndpointRouteBuilder MapQuilletAccounts(this IEndpointRouteBuilder app)
    {
        RouteGroupBuilder social = app.MapGroup("/v1/social");

        social.MapPost("/signup", (AccountRequests.SignUp body, IAccountService accounts, CancellationToken ct) =>
            Handle(async () => SessionBody(await accounts.SignUpAsync(body.UserName ?? string.Empty, body.Name ?? string.Empty, body.Password ?? string.Empty, ct))))
            .AddEndpointFilter(LimitSignIns);

        // Takes the concrete AccountService, unlike the other routes, and hands it the client's
        // address together with the name and password. The limiter has already counted the request
        // by the time this runs.
        social.MapPost("/login", (HttpContext context, AccountRequests.LogIn body, AccountService accounts, CancellationToken ct) =>
            Handle(async () => SessionBody(await accounts.LogInAsync(body.UserName ?? string.Empty, body.Password ?? string.Empty, AddressOf(context), ct))))
            .AddEndpointFilter(LimitSignIns);

        social.MapPost("/logout", (HttpRequest request, IAccountService accounts, CancellationToken ct) =>
            Handle(async () =>
            {
                await accounts.LogOutAsync(Token(request), ct);
                return new { success = true };
            }));

        social.MapGet("/me", (HttpRequest request, IAccountService accounts, CancellationToken ct) =>
            Handle(async () =>
            {
                AccountProfile me = await accounts.GetMeAsync(Token(request), ct);
                return new Dictionary<string, string> { ["id"] = me.Id, ["name"] = me.Name, ["user_name"] = me.UserName };
            }));

        social.MapDelete("/me", (HttpRequest request, IAccountService accounts, CancellationToken ct) =>
            Handle(async () =>
            {
                await accounts.DeleteAccountAsync(Token(request), ct);
                return new { success = true };
            }));

        social.MapGet("/names", (HttpRequest request, string? ids, IAccountService accounts, CancellationToken ct) =>
            Handle(async () =>
            {
                // Blank entries are dropped and the rest trimmed: "a, ,b" gives "a" and "b". A
                // missing ids parameter gives an empty list, not an error.
                string[] list = (ids ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                IReadOnlyDictionary<string, string> names = await accounts.GetNamesAsync(Token(request), list, ct);
                // The reply is an object keyed by account ID, with the ID repeated inside each
                // entry. An ID that the service returns no name for is simply absent.
                return names.ToDictionary(p => p.Key, p => new Dictionary<string, string> { ["id"] = p.Key, ["name"] = p.Value });
            }));

        social.MapGet("/friends", (HttpRequest request, IAccountService accounts, CancellationToken ct) =>
            Handle(async () => new { data = (await accounts.GetFriendsAsync(Token(request), ct)).Select(FriendBody) }));

        social.MapGet("/friends/invitations", (HttpRequest request, IAccountService accounts, CancellationToken ct) =>
            Handle(async () => new { data = (await accounts.GetFriendInvitationsAsync(Token(request), ct)).Select(FriendBody) }));

        social.MapPost("/friends", (HttpRequest request, AccountRequests.AddFriend body, IAccountService accounts, CancellationToken ct) =>
            Handle(async () =>
            {
                FriendInvitationResult result = await accounts.AddFriendAsync(Token(request), body.UserName ?? string.Empty, ct);
                // Two outcomes reach the client: "friends" when the service reports the friendship
                // as made, and "invited" for any other result.
                return new { status = result == FriendInvitationResult.Friends ? "friends" : "invited" };
            }));

        social.MapPost("/friends/{id}/accept", (HttpRequest request, string id, IAccountService accounts, CancellationToken ct) =>
            Handle(async () =>
            {
                await accounts.AcceptFriendAsync(Token(request), id, ct);
                return new { success = true };
            }));

        social.MapDelete("/friends/{id}", (HttpRequest request, string id, IAccountService accounts, CancellationToken ct) =>
            Handle(async () =>
            {
                await accounts.RemoveFriendAsync(Token(request), id, ct);
                return new { success = true };
            }));

        social.MapPost("/apprequests", (HttpRequest request, AccountRequests.AppRequest body, IAccountService accounts, CancellationToken ct) =>
            Handle(async () =>
            {
                // Absent fields are sent on as an empty array or empty text, so the service sees
                // no null here and decides itself what an empty request means.
                AppRequestResult sent = await accounts.SendAppRequestAsync(Token(request), body.To ?? [], body.Message ?? string.Empty, body.Title ?? string.Empty, body.Data ?? string.Empty, ct);
                return new { request_ids = sent.RequestIds, to = sent.To };
            }));

        social.MapGet("/apprequests", (HttpRequest request, IAccountService accounts, CancellationToken ct) =>
            Handle(async () => new { data = (await accounts.GetAppRequestsAsync(Token(request), ct)).Select(AppRequestWire.ToWire) }));

        social.MapDelete("/apprequests/{id}", (HttpRequest request, string id, IAccountService accounts, CancellationToken ct) =>
            Handle(async () =>
            {
                await accounts.DeleteAppRequestAsync(Token(request), id, ct);
                return new { success = true };
            }));

        return app;
    }

    // One limiter for the whole server, so every request counts against the same window.
    private static ValueTask<object?> LimitSignIns(EndpointFilterInvocationContext context, EndpointFilterDelegate next) =>
        context.HttpContext.RequestServices.GetRequiredService<SignInRateLimit>().InvokeAsync(context, next);

    /// <summary>
    /// Takes the work as a delegate so that whatever it throws, even before its first await,
    /// happens inside the try. An AccountException becomes a body with its code and message under
    /// the mapped status; other exceptions pass through to the server's pipeline. The JSON is
    /// written after this method returns, so lazy sequences in the body, such as the friends lists,
    /// are enumerated outside this try.
    /// </summary>
    private static async Task<IResult> Handle<T>(Func<Task<T>> work)
    {
        try
        {
            return Results.Json(await work());
        }
        catch (AccountException e)
        {
            return Results.Json(new { error = new { code = e.Code, message = e.Message } }, statusCode: AccountErrorCodes.ToHttpStatus(e.Error));
        }
    }

    // An IPv4 client seen over an IPv6 socket is the same client as over IPv4.
    private static string AddressOf(HttpContext context)
    {
        System.Net.IPAddress? address = context.Connection.RemoteIpAddress;
        // Connections without a remote address share the single key "unknown".
        return address == null ? "unknown" : (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();
    }

    /// <summary>
    /// Gives the text after the scheme, which is matched without regard to case: "bearer abc"
    /// yields "abc". A missing header or another scheme yields empty text, so refusing the call is
    /// left to the service.
    /// </summary>
    private static string Token(HttpRequest request)
    {
        string header = request.Headers.Authorization.ToString();
        const string Bearer = "Bearer ";
        return header.StartsWith(Bearer, StringComparison.OrdinalIgnoreCase) ? header[Bearer.Length..].Trim() : string.Empty;
    }

    /// <summary>
    /// The property names here are the JSON names that clients read, so renaming one changes the
    /// wire format.
    /// </summary>
    private static object SessionBody(AccountSession session) => new
    {
        access_token = session.AccessToken,
        id = session.Profile.Id,
        name = session.Profile.Name,
        user_name = session.Profile.UserName,
    };

    /// <summary>
    /// Shapes both friends and open invitations, so a change here shows in both lists.
    /// </summary>
    private static object FriendBody(FriendInfo friend) => new
    {
        id = friend.Id,
        name = friend.Name,
        user_name = friend.UserName,
        plays_game = friend.PlaysGame,
    };
}
