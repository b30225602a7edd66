/*
 * Upgrades a GET on /v1/connect to a WebSocket and hands it to a ClientConnection of its own. The
 * request stays open until RunAsync ends, and the socket is disposed after it; a plain HTTP
 * request gets a 400 before any upgrade.
 */
using Microsoft.Extensions.Options;

namespace Quillet.Server;

/// <summary>GET /v1/connect: the database WebSocket.</summary>
public static class ConnectEndpoints
{
    public static IEndpointRouteBuilder MapCloudConnect(this IEndpointRouteBuilder app)
    {
        app.MapGet("/v1/connect", async (HttpContext context, CloudStoreHost host, TokenSigner signer, IOptions<CloudServerOptions> options, IHostApplicationLifetime lifetime) =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                return Results.BadRequest(new AuthEndpoints.ErrorAnswer("bad_request", "connect with a WebSocket"));
            }

            using System.Net.WebSockets.WebSocket socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
            await new ClientConnection(socket, host, signer, options.Value).RunAsync(lifetime.ApplicationStopping).ConfigureAwait(false);
            // The upgrade has already used up the response, so the result must write nothing more.
            return Results.Empty;
        });
        return app;
    }
}
