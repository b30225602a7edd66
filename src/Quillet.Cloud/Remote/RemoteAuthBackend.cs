/*
 * Turns each sign-in operation into a JSON POST and the server's answer into an AuthSession or a
 * CloudException. Guest creation, refresh, credential sign-in and proving differ only in path and
 * body; they share PostAsync, which sends, parses, checks the status and hands a good answer to
 * ReadSession. Sign-out takes its own path through PostRevokeAsync, since it needs no session back
 * and judges by the status alone. The only state held is the HttpClient, so tokens are passed in
 * on each call and storing the returned ones is left to the caller.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillet.Cloud;

/// <summary>Sign-in at a Quillet server over its /v1/auth endpoints.</summary>
public sealed class RemoteAuthBackend : IAuthBackend
{
    /// <summary>
    /// Request paths are relative, so this client needs its BaseAddress set before the first call.
    /// </summary>
    private readonly HttpClient http;

    public RemoteAuthBackend(HttpClient http)
    {
        this.http = http;
    }

    public Task<AuthSession> CreateGuestAsync(CancellationToken cancellationToken) =>
        PostAsync("v1/auth/anonymous", new JsonObject(), cancellationToken);

    public Task<AuthSession> RefreshAsync(string refreshToken, CancellationToken cancellationToken) =>
        PostAsync("v1/auth/refresh", new JsonObject { ["refreshToken"] = refreshToken }, cancellationToken);

    /// <summary>
    /// Without a guest session to pass on, guestRefreshToken is null and still goes out as a JSON
    /// null rather than being left out.
    /// </summary>
    public Task<AuthSession> SignInWithCredentialAsync(Credential credential, string? guestRefreshToken, CancellationToken cancellationToken) =>
        PostAsync(
            "v1/auth/credential",
            new JsonObject
            {
                ["providerId"] = credential.ProviderId,
                ["token"] = credential.Token,
                ["rawNonce"] = credential.RawNonce,
                ["authorizationCode"] = credential.AuthorizationCode,
                ["guestRefreshToken"] = guestRefreshToken,
            },
            cancellationToken);

    public Task<AuthSession> ProveAsync(string sessionRefreshToken, string otherRefreshToken, CancellationToken cancellationToken) =>
        PostAsync("v1/auth/prove", new JsonObject { ["refreshToken"] = sessionRefreshToken, ["otherRefreshToken"] = otherRefreshToken }, cancellationToken);

    // On a worker from the start: even the connect must not hold up the caller of sign-out.
    public Task RevokeAsync(string refreshToken, CancellationToken cancellationToken) =>
        Task.Run(() => PostRevokeAsync(refreshToken, cancellationToken), cancellationToken);

    private async Task PostRevokeAsync(string refreshToken, CancellationToken cancellationToken)
    {
        HttpResponseMessage response;
        try
        {
            // Only the send sits inside the try, so a refusal by a server that did answer is not
            // reported as unreachable.
            response = await http.PostAsJsonAsync("v1/auth/signout", new JsonObject { ["refreshToken"] = refreshToken }, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception failure) when (failure is HttpRequestException or TaskCanceledException)
        {
            throw new CloudException(CloudErrorCode.Unavailable, $"could not reach the sign-in service at {http.BaseAddress}: {failure.Message}", failure);
        }

        using (response)
        {
            if (!response.IsSuccessStatusCode)
            {
                // The body is not read here: the default element is no JSON object, so CodeOf
                // yields RateLimited for a 429 and Internal for any other refusal.
                throw new CloudException(CodeOf(response, default), $"sign-out refused ({(int)response.StatusCode})");
            }
        }
    }

    // A 429 is a rate limit whatever body a proxy in between may have put on it.
    private static string CodeOf(HttpResponseMessage response, JsonElement answer)
    {
        if (response.StatusCode == HttpStatusCode.TooManyRequests)
        {
            return CloudErrorCode.RateLimited;
        }

        // The kind is checked first because TryGetProperty throws on anything but an object; a
        // missing or null "error" falls back to Internal.
        return answer.ValueKind == JsonValueKind.Object && answer.TryGetProperty("error", out JsonElement e) ? e.GetString() ?? CloudErrorCode.Internal : CloudErrorCode.Internal;
    }

    private async Task<AuthSession> PostAsync(string path, JsonObject body, CancellationToken cancellationToken)
    {
        HttpResponseMessage response;
        try
        {
            response = await http.PostAsJsonAsync(path, body, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception failure) when (failure is HttpRequestException or TaskCanceledException)
        {
            // HttpClient reports its own timeout as TaskCanceledException too, so a timeout and a
            // cancelled token both surface as Unavailable.
            throw new CloudException(CloudErrorCode.Unavailable, $"could not reach the sign-in service at {http.BaseAddress}: {failure.Message}", failure);
        }

        using (response)
        {
            JsonElement answer;
            try
            {
                // Parsed before the status is checked, because a refusal carries its code and
                // message in the same JSON body.
                answer = await response.Content.ReadFromJsonAsync<JsonElement>(cancellationToken).ConfigureAwait(false);
            }
            catch (JsonException failure) when (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                // This filtered catch must stay ahead of the general one, or a 429 with an HTML or
                // empty body would become Unavailable.
                throw new CloudException(CloudErrorCode.RateLimited, "sign-in refused (429): too many sign-in requests; wait a minute and try again", failure);
            }
            catch (JsonException failure)
            {
                // Reached even on a 200 if the body is not valid JSON.
                throw new CloudException(CloudErrorCode.Unavailable, $"the sign-in service answered {(int)response.StatusCode} without a readable body", failure);
            }

            if (!response.IsSuccessStatusCode)
            {
                string code = CodeOf(response, answer);
                string message = answer.ValueKind == JsonValueKind.Object && answer.TryGetProperty("message", out JsonElement m) ? m.GetString() ?? "" : "";
                throw new CloudException(code, $"sign-in refused ({(int)response.StatusCode}): {message}");
            }

            return ReadSession(answer);
        }
    }

    /// <summary>
    /// The first five properties are required and GetProperty throws if one is absent; "owned" may
    /// be missing, which gives an empty list.
    /// </summary>
    private static AuthSession ReadSession(JsonElement answer)
    {
        string uid = answer.GetProperty("uid").GetString()!;
        string provider = answer.GetProperty("provider").GetString()!;
        string refresh = answer.GetProperty("refreshToken").GetString()!;
        string idToken = answer.GetProperty("idToken").GetString()!;
        long expiresIn = answer.GetProperty("expiresIn").GetInt64();
        List<string> owned = [];
        if (answer.TryGetProperty("owned", out JsonElement list) && list.ValueKind == JsonValueKind.Array)
        {
            // JSON nulls in the array are dropped, so the list holds only real strings.
            owned.AddRange(list.EnumerateArray().Select(e => e.GetString()!).Where(s => s != null));
        }

        // The lifetime in seconds is turned into a moment on this machine's clock: 3600 read at
        // 12:00 UTC expires at 13:00 UTC.
        return new AuthSession(uid, provider, refresh, owned, idToken, DateTimeOffset.UtcNow.AddSeconds(expiresIn));
    }
}
