/*
 * Gives tests a signed-in socket on which they can send any text. Both Connect methods go through
 * SignInAsync, which gets a session over HTTP, opens the WebSocket and sends the id token as the
 * first message. The static SendAsync and ReceiveAsync also serve tests that bring their own
 * socket. Nothing pairs answers with requests, so a caller must keep count of the answers it has
 * yet to read.
 */
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Quillet.Server.Tests;

/// <summary>A bare WebSocket client signed in as a new guest.</summary>
internal sealed class RawClient : IAsyncDisposable
{
    private readonly ClientWebSocket socket;

    private RawClient(ClientWebSocket socket, string uid, string refreshToken)
    {
        this.socket = socket;
        Uid = uid;
        RefreshToken = refreshToken;
    }

    public string Uid { get; }

    public string RefreshToken { get; }

    public ClientWebSocket Socket => socket;

    public static Task<RawClient> ConnectAsync(string url) => SignInAsync(url, "/v1/auth/anonymous", new { });

    /// <summary>The same player again, on a new connection, through its refresh token.</summary>
    public static Task<RawClient> ConnectWithRefreshAsync(string url, RawClient earlier) =>
        SignInAsync(url, "/v1/auth/refresh", new { refreshToken = earlier.RefreshToken });

    /// <summary>
    /// Takes the next message as the answer, so no earlier answer may still be waiting unread on
    /// the socket.
    /// </summary>
    public async Task<JsonElement> AskAsync(string message)
    {
        await SendAsync(socket, message);
        return await ReceiveAsync(socket);
    }

    public static Task SendAsync(ClientWebSocket socket, string message) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, CancellationToken.None);

    public static async Task<JsonElement> ReceiveAsync(ClientWebSocket socket)
    {
        using CancellationTokenSource timeout = new(TimeSpan.FromSeconds(20));
        using MemoryStream buffer = new();
        byte[] chunk = new byte[8192];
        WebSocketReceiveResult result;
        do
        {
            // A message may arrive in pieces of up to 8192 bytes, hence the loop; the 20 seconds
            // cover the whole message, not each piece.
            result = await socket.ReceiveAsync(chunk, timeout.Token);
            buffer.Write(chunk, 0, result.Count);
        }
        while (!result.EndOfMessage);

        return JsonDocument.Parse(buffer.ToArray()).RootElement.Clone();
    }

    public async ValueTask DisposeAsync()
    {
        // Abort drops the connection without a closing handshake, so disposal does not wait for
        // the server.
        socket.Abort();
        socket.Dispose();
        await Task.CompletedTask;
    }

    private static async Task<RawClient> SignInAsync(string url, string endpoint, object body)
    {
        using HttpClient http = new() { BaseAddress = new Uri(url) };
        HttpResponseMessage response = await http.PostAsJsonAsync(endpoint, body);
        JsonElement session = await response.Content.ReadFromJsonAsync<JsonElement>();
        ClientWebSocket socket = new();
        // Replacing http with ws also turns https into wss.
        await socket.ConnectAsync(new Uri(url.Replace("http", "ws", StringComparison.Ordinal) + "/v1/connect"), CancellationToken.None);
        await SendAsync(socket, $"{{\"id\":1,\"op\":\"auth\",\"token\":\"{session.GetProperty("idToken").GetString()}\"}}");
        JsonElement answer = await ReceiveAsync(socket);
        Assert.True(answer.GetProperty("ok").GetBoolean());
        return new RawClient(socket, session.GetProperty("uid").GetString()!, session.GetProperty("refreshToken").GetString()!);
    }
}
