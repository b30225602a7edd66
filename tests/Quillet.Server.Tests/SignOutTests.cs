/*
 * Checks what sign-out does to refresh tokens: a revoked token is refused for refreshing and for
 * proving ownership, another session carries on, and a guest's token stays provable after CloudApp
 * signs out. The first test posts to the auth endpoints directly; the second goes through
 * CloudApp, remote or embedded, and in the remote case polls the refresh endpoint to see the
 * revocation land. Each test case gets a server of its own, started in InitializeAsync and removed
 * in DisposeAsync.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillet.Cloud;

namespace Quillet.Server.Tests;

/// <summary>Sign-out revokes the refresh token: afterwards it neither refreshes nor proves ownership.</summary>
public sealed class SignOutTests : IAsyncLifetime
{
    private readonly HttpClient http = new();
    /// <summary>
    /// Null only until InitializeAsync has run, which xUnit awaits before the test body.
    /// </summary>
    private ServerHost server = null!;

    public async Task InitializeAsync() => server = await ServerHost.StartAsync();

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    [Fact]
    public async Task A_signed_out_token_can_no_longer_refresh_or_prove()
    {
        string token = await GuestTokenAsync();
        string holder = await GuestTokenAsync();
        // Proving works before the sign-out, so the refusals below can only come from the
        // sign-out.
        using (HttpResponseMessage proved = await PostAsync("prove", new JsonObject { ["refreshToken"] = holder, ["otherRefreshToken"] = token }))
        {
            Assert.Equal(HttpStatusCode.OK, proved.StatusCode);
        }

        using (HttpResponseMessage signedOut = await PostAsync("signout", new JsonObject { ["refreshToken"] = token }))
        {
            Assert.Equal(HttpStatusCode.NoContent, signedOut.StatusCode);
        }

        // The code depends on which token is dead: a dead caller token gives 401, while a live
        // caller presenting a dead token gives 403.
        await AssertRefusedAsync("refresh", new JsonObject { ["refreshToken"] = token }, HttpStatusCode.Unauthorized, CloudErrorCode.Unauthenticated);
        await AssertRefusedAsync("prove", new JsonObject { ["refreshToken"] = holder, ["otherRefreshToken"] = token }, HttpStatusCode.Forbidden, CloudErrorCode.PermissionDenied);
        await AssertRefusedAsync("prove", new JsonObject { ["refreshToken"] = token, ["otherRefreshToken"] = holder }, HttpStatusCode.Unauthorized, CloudErrorCode.Unauthenticated);

        // Signing out twice, or a token never issued, is not an error: either way the token is dead.
        using (HttpResponseMessage again = await PostAsync("signout", new JsonObject { ["refreshToken"] = token }))
        {
            Assert.Equal(HttpStatusCode.NoContent, again.StatusCode);
        }

        // A body without a token is malformed and gets 400, unlike a dead token, which still gets
        // 204.
        await AssertRefusedAsync("signout", [], HttpStatusCode.BadRequest, CloudErrorCode.BadRequest);

        // Other sessions are untouched.
        using HttpResponseMessage still = await PostAsync("refresh", new JsonObject { ["refreshToken"] = holder });
        Assert.Equal(HttpStatusCode.OK, still.StatusCode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Cloud_auth_sign_out_revokes_an_account_but_keeps_the_guest_provable(bool remote)
    {
        CloudApp app = remote ? server.NewClient() : EmbeddedApp();

        // The server host disposes the clients it hands out.
        using IDisposable? embedded = remote ? null : app;
        CloudUser guest = (await app.Auth.SignInAnonymouslyAsync()).User;
        app.Auth.SignOut();
        // The token is kept now because the sign-out on the next line clears the current user.
        string account = (await app.Auth.SignInWithCredentialAsync(SocialAuthProvider.GetCredential("user:ada"))).RefreshToken;
        app.Auth.SignOut();
        Assert.Null(app.Auth.CurrentUser);

        // The proofs are made as a third user, so neither token belongs to the session presenting
        // it.
        await app.Auth.SignInWithCredentialAsync(SocialAuthProvider.GetCredential("user:bob"));
        if (remote)
        {
            // The revocation runs in the background; sign-out itself never waits for the server.
            await WaitUntilRevokedAsync(account);
        }

        CloudException refused = await Assert.ThrowsAsync<CloudException>(() => app.Auth.ProveOwnershipAsync(account));
        Assert.Equal(CloudErrorCode.PermissionDenied, refused.Code);
        CloudUser owner = await app.Auth.ProveOwnershipAsync(guest.RefreshToken);
        Assert.Contains(guest.UserId, owner.OwnedUserIds);
    }

    /// <summary>
    /// No database URL is set, and the verifier takes the same "user:" credentials as the server's.
    /// The data lies under the server's folder, so it is deleted along with it.
    /// </summary>
    private CloudApp EmbeddedApp()
    {
        CloudOptions options = new() { DataFolder = Path.Combine(server.Folder, "embedded-" + Guid.NewGuid().ToString("N")) };
        options.Verifiers.Add(new TestVerifier("user:"));
        return CloudApp.Create(options);
    }

    private async Task WaitUntilRevokedAsync(string token)
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(20);
        int wait = 20;
        while (true)
        {
            using HttpResponseMessage refresh = await PostAsync("refresh", new JsonObject { ["refreshToken"] = token });
            if (refresh.StatusCode == HttpStatusCode.Unauthorized || DateTime.UtcNow > deadline)
            {
                // Reached on a 401 or after twenty seconds; in the second case this assertion
                // fails the test.
                Assert.Equal(HttpStatusCode.Unauthorized, refresh.StatusCode);
                return;
            }

            // Backing off keeps the polling well inside the address's sign-in allowance.
            await Task.Delay(wait);
            // The waits run 20, 40, 80, 160, 320, 640 and then 1000 ms, where the cap holds.
            wait = Math.Min(wait * 2, 1000);
        }
    }

    private async Task<string> GuestTokenAsync()
    {
        using HttpResponseMessage response = await PostAsync("anonymous", []);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("refreshToken").GetString()!;
    }

    /// <summary>
    /// Checks the error code in the body as well as the status, since clients see both.
    /// </summary>
    private async Task AssertRefusedAsync(string endpoint, JsonObject body, HttpStatusCode status, string code)
    {
        using HttpResponseMessage response = await PostAsync(endpoint, body);
        Assert.Equal(status, response.StatusCode);
        Assert.Equal(code, (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
    }

    /// <summary>
    /// The caller owns the response and must dispose it.
    /// </summary>
    private Task<HttpResponseMessage> PostAsync(string endpoint, JsonObject body) => http.PostAsJsonAsync(server.Url + "/v1/auth/" + endpoint, body);
}
