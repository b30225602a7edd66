/*
 * Speaks the server's JSON protocol over one WebSocket, so that tests can send messages a proper
 * client would not build. ConnectAsync signs in over HTTP, opens the socket and authenticates it;
 * after that AskAsync sends a request and reads until the answer with its id arrives. Answers and
 * events share the one stream, so AskAsync stores the events it passes in a list, and EventAsync
 * searches that list before it reads on. Both read from the same socket, so a test has to finish
 * one call before it starts the next.
 */
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillet.Server.Tests;

/// <summary>A bare WebSocket client, as an outsider would write one: raw messages, answers and events by id.</summary>
public sealed class HostileSocket : IAsyncDisposable
{
    private readonly ClientWebSocket socket = new();
    private readonly List<JsonElement> events = [];
    private long nextId = 1000;

    private HostileSocket(string uid, string idToken, string refreshToken)
    {
        Uid = uid;
        IdToken = idToken;
        RefreshToken = refreshToken;
    }

    public string Uid { get; }

    public string IdToken { get; }

    public string RefreshToken { get; }

    /// <summary>Events heard so far while waiting for answers.</summary>
    public IReadOnlyList<JsonElement> Events => events;

    /// <summary>A new guest, or the test provider's user <paramref name="user"/>, connected and signed in.</summary>
    public static async Task<HostileSocket> ConnectAsync(string url, string? user = null)
    {
        JsonElement session = await SignInAsync(url, user);
        HostileSocket client = new(session.GetProperty("uid").GetString()!, session.GetProperty("idToken").GetString()!, session.GetProperty("refreshToken").GetString()!);
        // Swapping "http" for "ws" also turns "https" into "wss".
        await client.socket.ConnectAsync(new Uri(url.Replace("http", "ws", StringComparison.Ordinal) + "/v1/connect"), CancellationToken.None);
        JsonElement answer = await client.AskAsync(new JsonObject { ["op"] = "auth", ["token"] = client.IdToken });
        Assert.True(answer.GetProperty("ok").GetBoolean());
        return client;
    }

    /// <summary>
    /// Without a user this creates a guest. With one, the credential token is "user:" plus the
    /// name, for example "user:bob", and the tests then use that name as the uid in their paths.
    /// </summary>
    public static async Task<JsonElement> SignInAsync(string url, string? user)
    {
        using HttpClient http = new() { BaseAddress = new Uri(url) };
        using HttpResponseMessage response = user == null
            ? await http.PostAsJsonAsync("/v1/auth/anonymous", new { })
            : await http.PostAsJsonAsync("/v1/auth/credential", new { providerId = Cloud.SocialAuthProvider.ProviderId, token = "user:" + user });
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadFromJsonAsync<JsonElement>();
    }

    /// <summary>Sends one request (its id filled in) and waits for its answer, keeping events that come first.</summary>
    public async Task<JsonElement> AskAsync(JsonObject request)
    {
        // The id is written into the caller's object, replacing an id it may already hold.
        long id = nextId++;
        request["id"] = id;
        await SendTextAsync(request.ToJsonString());
        return await AnswerAsync(id);
    }

    public Task SendTextAsync(string text) => socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>
    /// Messages that are neither events nor the answer with this id are dropped, so requests must
    /// be answered one at a time.
    /// </summary>
    public async Task<JsonElement> AnswerAsync(long id)
    {
        while (true)
        {
            JsonElement message = await ReceiveAsync();
            if (message.TryGetProperty("ev", out _))
            {
                events.Add(message);
                continue;
            }

            if (message.TryGetProperty("id", out JsonElement got) && got.ValueKind == JsonValueKind.Number && got.GetInt64() == id)
            {
                return message;
            }
        }
    }

    /// <summary>Waits for the next event of listener <paramref name="sub"/>.</summary>
    public async Task<JsonElement> EventAsync(long sub)
    {
        // Starts at 0 on each call to find events buffered earlier, and then only moves forward:
        // after two events of other listeners it stands at 2, where the next event received will
        // be added. Messages that are not events are discarded here.
        int seen = 0;
        while (true)
        {
            for (; seen < events.Count; seen++)
            {
                if (events[seen].GetProperty("ev").GetInt64() == sub)
                {
                    JsonElement found = events[seen];
                    events.RemoveAt(seen);
                    return found;
                }
            }

            JsonElement message = await ReceiveAsync();
            if (message.TryGetProperty("ev", out _))
            {
                events.Add(message);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            using CancellationTokenSource timeout = new(TimeSpan.FromSeconds(2));
            // The closing handshake gets two seconds. A connection that is already broken or a
            // server that does not reply must not fail a test that has otherwise finished, so
            // those two failures are swallowed.
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye", timeout.Token);
        }
        catch (Exception failure) when (failure is WebSocketException or OperationCanceledException)
        {
        }

        socket.Dispose();
    }

    /// <summary>
    /// The limit of 20 seconds covers one message, and running out throws, so an answer that never
    /// comes fails the test instead of hanging it. A close message carries no bytes, and parsing it
    /// throws as well.
    /// </summary>
    private async Task<JsonElement> ReceiveAsync()
    {
        using CancellationTokenSource timeout = new(TimeSpan.FromSeconds(20));
        using MemoryStream buffer = new();
        byte[] chunk = new byte[16384];
        WebSocketReceiveResult result;
        // A message longer than the chunk arrives in pieces: 40,000 bytes need at least three
        // receives. Parsing waits for the end, since a piece alone is not valid JSON.
        do
        {
            result = await socket.ReceiveAsync(chunk, timeout.Token);
            buffer.Write(chunk, 0, result.Count);
        }
        while (!result.EndOfMessage);

        return JsonDocument.Parse(buffer.ToArray()).RootElement.Clone();
    }
}
