/*
 * Carries out account, friend and app-request operations as JSON calls to a Quillet server. The
 * public methods choose verb, path, token and body, and pass them to SendAsync, which returns the
 * parsed answer or throws an AccountException; small readers then turn the JSON into the result
 * types. No session is kept here: signing up or logging in returns an access token, and the caller
 * must hand it back with each later call.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Quillet.Cloud;

namespace Quillet.Online;

/// <summary>Quillet accounts on a Quillet server, over its /v1/social endpoints.</summary>
public sealed class AccountHttpClient(Uri baseUrl, HttpClient http) : IAccountService
{
    /// <summary>
    /// These fields hide the constructor parameters of the same names, so the methods use the
    /// null-checked values. The HttpClient is not disposed here and stays the caller's to manage.
    /// </summary>
    private readonly Uri baseUrl = baseUrl ?? throw new ArgumentNullException(nameof(baseUrl));
    private readonly HttpClient http = http ?? throw new ArgumentNullException(nameof(http));

    public async Task<AccountSession> SignUpAsync(string userName, string displayName, string password, CancellationToken cancellationToken = default)
    {
        // There is no token yet, hence the null. The property names of the anonymous object are
        // the names sent in the JSON, and "password" comes straight from the parameter, so
        // renaming that parameter would change the request.
        JsonElement body = await SendAsync(HttpMethod.Post, "v1/social/signup", null, new { user_name = userName, name = displayName, password }, cancellationToken).ConfigureAwait(false);
        return ReadSession(body);
    }

    public async Task<AccountSession> LogInAsync(string userName, string password, CancellationToken cancellationToken = default)
    {
        JsonElement body = await SendAsync(HttpMethod.Post, "v1/social/login", null, new { user_name = userName, password }, cancellationToken).ConfigureAwait(false);
        return ReadSession(body);
    }

    /// <summary>
    /// The answer's body is dropped; awaiting the task matters only for completion and for the
    /// exception on failure.
    /// </summary>
    public Task LogOutAsync(string accessToken, CancellationToken cancellationToken = default) =>
        SendAsync(HttpMethod.Post, "v1/social/logout", accessToken, null, cancellationToken);

    public Task DeleteAccountAsync(string accessToken, CancellationToken cancellationToken = default) =>
        SendAsync(HttpMethod.Delete, "v1/social/me", accessToken, null, cancellationToken);

    public async Task<AccountProfile> GetMeAsync(string accessToken, CancellationToken cancellationToken = default)
    {
        JsonElement body = await SendAsync(HttpMethod.Get, "v1/social/me", accessToken, null, cancellationToken).ConfigureAwait(false);
        // Text gives an empty string for a missing field, so an incomplete answer yields a profile
        // with blanks, not an exception.
        return new AccountProfile(Text(body, "id"), Text(body, "user_name"), Text(body, "name"));
    }

    public async Task<IReadOnlyDictionary<string, string>> GetNamesAsync(string accessToken, IReadOnlyList<string> ids, CancellationToken cancellationToken = default)
    {
        // The IDs are joined first and then escaped as one value, so "a" and "b" are sent as
        // "a%2Cb". A null list is sent as an empty value.
        string query = "v1/social/names?ids=" + Uri.EscapeDataString(string.Join(',', ids ?? []));
        JsonElement body = await SendAsync(HttpMethod.Get, query, accessToken, null, cancellationToken).ConfigureAwait(false);
        Dictionary<string, string> names = new(StringComparer.Ordinal);
        // The answer is an object keyed by ID, each value holding a "name"; an ID without a text
        // name is kept with an empty one.
        foreach (JsonProperty entry in body.EnumerateObject())
        {
            names[entry.Name] = Text(entry.Value, "name");
        }

        return names;
    }

    public async Task<FriendInvitationResult> AddFriendAsync(string accessToken, string friendUserName, CancellationToken cancellationToken = default)
    {
        JsonElement body = await SendAsync(HttpMethod.Post, "v1/social/friends", accessToken, new { user_name = friendUserName }, cancellationToken).ConfigureAwait(false);
        // Only the exact status "friends" means the friendship stands; any other or missing status
        // counts as an invitation.
        return Text(body, "status") == "friends" ? FriendInvitationResult.Friends : FriendInvitationResult.Invited;
    }

    /// <summary>
    /// Escaping keeps a slash or question mark in an ID from changing the path. A null ID becomes
    /// an empty segment, so the request is still sent and the server decides.
    /// </summary>
    public Task AcceptFriendAsync(string accessToken, string friendId, CancellationToken cancellationToken = default) =>
        SendAsync(HttpMethod.Post, "v1/social/friends/" + Uri.EscapeDataString(friendId ?? string.Empty) + "/accept", accessToken, null, cancellationToken);

    public Task RemoveFriendAsync(string accessToken, string friendId, CancellationToken cancellationToken = default) =>
        SendAsync(HttpMethod.Delete, "v1/social/friends/" + Uri.EscapeDataString(friendId ?? string.Empty), accessToken, null, cancellationToken);

    public async Task<IReadOnlyList<FriendInfo>> GetFriendsAsync(string accessToken, CancellationToken cancellationToken = default) =>
        ReadFriends(await SendAsync(HttpMethod.Get, "v1/social/friends", accessToken, null, cancellationToken).ConfigureAwait(false));

    public async Task<IReadOnlyList<FriendInfo>> GetFriendInvitationsAsync(string accessToken, CancellationToken cancellationToken = default) =>
        ReadFriends(await SendAsync(HttpMethod.Get, "v1/social/friends/invitations", accessToken, null, cancellationToken).ConfigureAwait(false));

    public async Task<AppRequestResult> SendAppRequestAsync(string accessToken, IReadOnlyList<string> to, string message, string title, string data, CancellationToken cancellationToken = default)
    {
        // The anonymous object takes its JSON names from the parameters, so renaming one changes
        // what is sent.
        JsonElement body = await SendAsync(HttpMethod.Post, "v1/social/apprequests", accessToken, new { to, message, title, data }, cancellationToken).ConfigureAwait(false);
        // Unlike Text, GetProperty throws KeyNotFoundException when a list is missing, and that is
        // not turned into an AccountException. A JSON null inside a list becomes an empty string.
        return new AppRequestResult(
            body.GetProperty("request_ids").EnumerateArray().Select(e => e.GetString() ?? string.Empty).ToList(),
            body.GetProperty("to").EnumerateArray().Select(e => e.GetString() ?? string.Empty).ToList());
    }

    public async Task<IReadOnlyList<AppRequestInfo>> GetAppRequestsAsync(string accessToken, CancellationToken cancellationToken = default)
    {
        JsonElement body = await SendAsync(HttpMethod.Get, "v1/social/apprequests", accessToken, null, cancellationToken).ConfigureAwait(false);
        List<AppRequestInfo> list = [];
        foreach (JsonElement item in body.GetProperty("data").EnumerateArray())
        {
            JsonElement from = item.GetProperty("from");
            JsonElement to = item.GetProperty("to");
            // The time must match AppRequestWire.TimeFormat exactly; a missing one reads as empty
            // text and throws FormatException. The two styles take a time without a zone as UTC
            // and keep the result in UTC, so it does not shift with the device's time zone.
            DateTime created = DateTime.ParseExact(Text(item, "created_time"), AppRequestWire.TimeFormat, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
            // Only ID and name are read for sender and receiver, so the user name in both profiles
            // stays empty.
            list.Add(new AppRequestInfo(
                Text(item, "id"),
                new AccountProfile(Text(from, "id"), string.Empty, Text(from, "name")),
                new AccountProfile(Text(to, "id"), string.Empty, Text(to, "name")),
                Text(item, "message"),
                Text(item, "title"),
                Text(item, "data"),
                created));
        }

        return list;
    }

    public Task DeleteAppRequestAsync(string accessToken, string requestId, CancellationToken cancellationToken = default) =>
        SendAsync(HttpMethod.Delete, "v1/social/apprequests/" + Uri.EscapeDataString(requestId ?? string.Empty), accessToken, null, cancellationToken);

    private async Task<JsonElement> SendAsync(HttpMethod method, string path, string? accessToken, object? body, CancellationToken cancellationToken)
    {
        using HttpRequestMessage request = new(method, new Uri(baseUrl, path));
        if (accessToken != null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
        }

        if (body != null)
        {
            request.Content = JsonContent.Create(body);
        }

        HttpResponseMessage response;
        try
        {
            // By default HttpClient buffers the whole body before this returns, so a connection
            // lost halfway through the answer also ends in the catch below.
            response = await http.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // HttpClient reports a timeout as TaskCanceledException, so it is treated as an
            // unreachable server. The caller's own cancellation during the send comes out the same
            // way, not as an OperationCanceledException.
            throw new AccountException(AccountError.Unavailable, "The Quillet server could not be reached.");
        }

        using (response)
        {
            string text = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
            JsonElement json;
            try
            {
                using JsonDocument document = JsonDocument.Parse(string.IsNullOrWhiteSpace(text) ? "{}" : text);
                // The document is disposed at the end of this block and its elements with it, so
                // the clone is what lets the JSON outlive it. An empty body was parsed as "{}", so
                // answers without content succeed.
                json = document.RootElement.Clone();
            }
            catch (JsonException)
            {
                // Parsing comes before the status check, so an error page in HTML ends here and
                // its status code is not reported.
                throw new AccountException(AccountError.Unavailable, "The Quillet server gave an unreadable answer.");
            }

            if (!response.IsSuccessStatusCode)
            {
                // The server's own errors have the shape {"error": {"code": "...", "message":
                // "..."}}; the code is mapped to an AccountError and the message passed on. Kinds
                // are checked first because TryGetProperty throws on anything but an object.
                if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("error", out JsonElement error) && error.ValueKind == JsonValueKind.Object)
                {
                    throw new AccountException(AccountErrorCodes.FromCode(Text(error, "code")), Text(error, "message"));
                }

                // A failure without that shape reports only its status: 502 with an empty body
                // gives "The Quillet server answered 502."
                throw new AccountException(AccountError.Unavailable, "The Quillet server answered " + (int)response.StatusCode + ".");
            }

            return json;
        }
    }

    /// <summary>
    /// Shared by sign-up and log-in, whose answers hold the token beside the profile fields at the
    /// top level.
    /// </summary>
    private static AccountSession ReadSession(JsonElement body) =>
        new(Text(body, "access_token"), new AccountProfile(Text(body, "id"), Text(body, "user_name"), Text(body, "name")));

    /// <summary>
    /// The list must be under "data", or GetProperty throws. A friend counts as playing the game
    /// only when "plays_game" is JSON true; a missing field or the text "true" gives false.
    /// </summary>
    private static IReadOnlyList<FriendInfo> ReadFriends(JsonElement body) =>
        body.GetProperty("data").EnumerateArray()
            .Select(f => new FriendInfo(Text(f, "id"), Text(f, "user_name"), Text(f, "name"), f.TryGetProperty("plays_game", out JsonElement p) && p.ValueKind == JsonValueKind.True))
            .ToList();

    /// <summary>
    /// Lenient by design of its checks: a missing property, a null, a number or an element that is
    /// no object gives an empty string. For {"id": 7}, reading "id" gives "" and not "7".
    /// </summary>
    private static string Text(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String
            ? value.GetString() ?? string.Empty
            : string.Empty;
}
