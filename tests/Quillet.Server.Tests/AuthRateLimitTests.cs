/*
 * Checks that the sign-in endpoints share one request allowance per client address, and that a
 * client past it gets a usable error. Each test starts its own server on a free port and reaches
 * it through two HTTP clients bound to different loopback addresses. The tests count requests
 * exactly: every call to a sign-in endpoint, including those made by GuestTokenAsync, spends part
 * of its address's allowance. Adding such a call to a test can therefore change which request is
 * refused.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Quillet.Cloud;

namespace Quillet.Server.Tests;

/// <summary>The per-address allowance of the sign-in endpoints, on a server that allows three requests and refills one a minute.</summary>
public sealed class AuthRateLimitTests : IAsyncLifetime
{
    private const int Allowance = 3;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillet-limit-" + Guid.NewGuid().ToString("N"));
    private WebApplication app = null!;
    private HttpClient first = null!;
    private HttpClient second = null!;

    /// <summary>
    /// Port 0 lets the system choose a free port, so the real address is known only once StartAsync
    /// has finished.
    /// </summary>
    private string Url => app.Urls.First();

    public async Task InitializeAsync()
    {
        // The refill of one request a minute is slow enough that a quick test sees just the burst
        // of three. The registered verifier lets the credential case sign in with a "user:" token
        // and no outside provider.
        app = Program.BuildApp(
            [
                "--urls", "http://127.0.0.1:0", "--data-dir", folder,
                "--Cloud:AuthRequestBurst", Allowance.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--Cloud:AuthRequestsPerMinute", "1",
            ],
            builder => builder.Services.AddSingleton<ICredentialVerifier>(new TestVerifier("user:")));
        await app.StartAsync();
        first = ClientFrom(IPAddress.Loopback);
        second = ClientFrom(IPAddress.Parse("127.0.0.2"));
    }

    public async Task DisposeAsync()
    {
        first.Dispose();
        second.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        // Removing the folder is best effort: a file still in use must not turn a passed test into
        // a failure.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public static TheoryData<string> Endpoints => ["anonymous", "refresh", "credential", "prove"];

    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task Each_sign_in_endpoint_refuses_past_the_allowance_and_spares_other_addresses(string endpoint)
    {
        // Tokens come from the second address, so the first one's allowance is all the endpoint's.
        string token = await GuestTokenAsync(second);
        // These two tokens use two of the second address's three requests. The one left is needed
        // for the check near the end that this address is still served.
        string other = await GuestTokenAsync(second);
        // Builds a fresh body for each request. Anonymous sign-in needs no fields, while "prove"
        // needs the refresh tokens of two different guests.
        JsonObject Body() => endpoint switch
        {
            "refresh" => new JsonObject { ["refreshToken"] = token },
            "credential" => new JsonObject { ["providerId"] = SocialAuthProvider.ProviderId, ["token"] = "user:limited" },
            "prove" => new JsonObject { ["refreshToken"] = token, ["otherRefreshToken"] = other },
            _ => [],
        };

        for (int i = 0; i < Allowance; i++)
        {
            using HttpResponseMessage allowed = await first.PostAsJsonAsync(Url + "/v1/auth/" + endpoint, Body());
            Assert.Equal(HttpStatusCode.OK, allowed.StatusCode);
        }

        using HttpResponseMessage refused = await first.PostAsJsonAsync(Url + "/v1/auth/" + endpoint, Body());
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // Delta is null when the header is missing or holds a date, and a comparison with null is
        // false, so this demands a positive number of seconds.
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        JsonElement answer = await refused.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(CloudErrorCode.RateLimited, answer.GetProperty("error").GetString());
        Assert.False(string.IsNullOrEmpty(answer.GetProperty("message").GetString()));

        // The allowance is the address's, across all four endpoints.
        using HttpResponseMessage guest = await first.PostAsJsonAsync(Url + "/v1/auth/anonymous", new JsonObject());
        // Whichever endpoint used up the allowance, anonymous sign-in is now refused as well.
        Assert.Equal(HttpStatusCode.TooManyRequests, guest.StatusCode);

        using HttpResponseMessage elsewhere = await second.PostAsJsonAsync(Url + "/v1/auth/" + endpoint, Body());
        Assert.Equal(HttpStatusCode.OK, elsewhere.StatusCode);
        using HttpResponseMessage health = await first.GetAsync(Url + "/health");
        // The first address is still out of allowance here, so this success, and the sign-out
        // below, show that those endpoints are not counted.
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        using HttpResponseMessage signOut = await first.PostAsJsonAsync(Url + "/v1/auth/signout", new JsonObject { ["refreshToken"] = other });
        Assert.Equal(HttpStatusCode.NoContent, signOut.StatusCode);
    }

    [Fact]
    public async Task A_client_past_the_allowance_fails_with_rate_limited()
    {
        for (int i = 0; i < Allowance; i++)
        {
            await GuestTokenAsync(first);
        }

        using CloudApp client = CloudApp.Create(new CloudOptions
        {
            DatabaseUrl = Url,
            DataFolder = Path.Combine(folder, "client"),
            OperationTimeout = TimeSpan.FromSeconds(20),
        });
        CloudException refused = await Assert.ThrowsAsync<CloudException>(() => client.Auth.SignInAnonymouslyAsync());
        Assert.Equal(CloudErrorCode.RateLimited, refused.Code);
        // A refused sign-in must not leave a half-made user on the client.
        Assert.Null(client.Auth.CurrentUser);
    }

    private static HttpClient ClientFrom(IPAddress source) => new(new SocketsHttpHandler
    {
        // Loopback answers on all of 127/8, so a second client address needs nothing but a bind.
        ConnectCallback = async (context, cancel) =>
        {
            Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                // Binding has to come before connecting, since it sets the source address the
                // server sees. Port 0 leaves the choice of local port to the system.
                socket.Bind(new IPEndPoint(source, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                // From here the stream owns the socket and closes it. If binding or connecting
                // fails, no stream exists, so the catch block disposes of the socket.
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    });

    /// <summary>
    /// Signs in a new guest and returns its refresh token, at the cost of one request from the
    /// client's allowance. It fails the test if that allowance is already spent.
    /// </summary>
    private async Task<string> GuestTokenAsync(HttpClient client)
    {
        using HttpResponseMessage response = await client.PostAsJsonAsync(Url + "/v1/auth/anonymous", new JsonObject());
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        JsonElement answer = await response.Content.ReadFromJsonAsync<JsonElement>();
        return answer.GetProperty("refreshToken").GetString()!;
    }
}
