/*
 * Puts one chosen kind of hostile load on the server for a load test and counts what comes back.
 * PrepareAsync must finish before RunAsync, since the ordered-listeners attack writes to the node
 * it fills. RunAsync picks the attack; the WebSocket ones run inside Repeat, which signs in, runs
 * the body and starts again when it ends, while analytics posts over plain HTTP. Sending and
 * reading run concurrently on one socket, so the totals they share are changed with Interlocked
 * and can be read through Outcome at any time.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Quillet.LoadTest;

/// <summary>
/// One hostile guest running one attack while the honest clients play, so their latency shows what it
/// costs them. Each attack reconnects when the server drops it, as a determined client would.
/// </summary>
internal sealed class Attacker(string url, string attack)
{
    // Not the honest clients' address, so the server's per-address limits apply to it as to any outsider.
    private static readonly IPAddress Source = IPAddress.Parse("127.0.0.2");
    /// <summary>
    /// Shared by the HTTP clients and the WebSocket handshake, so both leave from Source. Its users
    /// pass disposeHandler: false, because disposing it once would break later connections.
    /// </summary>
    private static readonly SocketsHttpHandler Handler = new() { ConnectCallback = ConnectFromSourceAsync };

    public const string None = "none";

    /// <summary>
    /// A name added here also needs a branch in RunAsync, or it completes at once without doing
    /// anything.
    /// </summary>
    public static readonly string[] Names = [None, "flood", "slow-reader", "big-writes", "ordered-listeners", "analytics"];

    private long sent;
    /// <summary>
    /// Counts replies that carry an id; the gap between sent and this total is what paces the
    /// writing attacks.
    /// </summary>
    private long answered;
    private long refused;
    private long dropped;

    // One identity throughout, so a reconnect finds the node it prepared.
    private string? refreshToken;

    /// <summary>What the attack did and what the server made of it, for the summary line.</summary>
    public string Outcome => $"attack={attack} sent={Interlocked.Read(ref sent)} refused={Interlocked.Read(ref refused)} dropped={Interlocked.Read(ref dropped)}";

    /// <summary>Work done before the measured run: the large node of the ordered-listeners attack.</summary>
    public async Task PrepareAsync()
    {
        // Only this attack needs data beforehand. The refresh token kept by ConnectAsync lets the
        // later run sign in again and reach the same guests/uid path.
        if (attack != "ordered-listeners")
        {
            return;
        }

        (ClientWebSocket socket, string uid) = await ConnectAsync();
        using (socket)
        {
            // 100 updates of 1,000 children make c0 to c99999, with scores from 0 to 976. Batch 2,
            // i = 5 gives c2005 with score 51. One message is read after each update, so the
            // batches do not pile up.
            for (int batch = 0; batch < 100; batch++)
            {
                StringBuilder children = new();
                for (int i = 0; i < 1000; i++)
                {
                    int n = (batch * 1000) + i;
                    children.Append(i == 0 ? "" : ",").Append($"\"c{n}/score\":{n % 977}");
                }

                await SendAsync(socket, $"{{\"id\":{batch + 10},\"op\":\"update\",\"path\":\"guests/{uid}/big\",\"value\":{{{children}}}}}");
                await ReceiveAsync(socket, CancellationToken.None);
            }
        }
    }

    /// <summary>
    /// Analytics bypasses Repeat because it needs no socket. "none" and unknown names return a
    /// completed task.
    /// </summary>
    public Task RunAsync(CancellationToken stop) => attack switch
    {
        "flood" => Repeat(FloodAsync, stop),
        "slow-reader" => Repeat(SlowReaderAsync, stop),
        "big-writes" => Repeat(BigWritesAsync, stop),
        "ordered-listeners" => Repeat(OrderedListenersAsync, stop),
        "analytics" => AnalyticsAsync(stop),
        _ => Task.CompletedTask,
    };

    /// <summary>
    /// Runs a body on a fresh connection until stop is cancelled. The listed failures are the
    /// expected ends of a connection, including a sign-in reply without the needed fields
    /// (KeyNotFoundException); anything else escapes and ends the run.
    /// </summary>
    private async Task Repeat(Func<ClientWebSocket, string, CancellationToken, Task> body, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                (ClientWebSocket socket, string uid) = await ConnectAsync();
                using (socket)
                {
                    await body(socket, uid, stop);
                    // Abort drops the connection without a closing handshake, so a server that no
                    // longer responds cannot hold up the next round.
                    socket.Abort();
                }
            }
            catch (Exception failure) when (failure is WebSocketException or HttpRequestException or OperationCanceledException or IOException or JsonException or KeyNotFoundException or InvalidOperationException)
            {
            }

            if (!stop.IsCancellationRequested)
            {
                // Counts each round that ends before stop, whether the body returned, the socket
                // failed or the connection was never made.
                Interlocked.Increment(ref dropped);
            }
        }
    }

    // Requests as fast as the socket takes them, answers read and counted.
    private async Task FloodAsync(ClientWebSocket socket, string uid, CancellationToken stop)
    {
        // A WebSocket allows one send and one receive at the same time, so the reader can run
        // beside the send loop. It is awaited at the end so that it has finished before Repeat
        // disposes the socket.
        Task reading = CountAnswersAsync(socket, stop);
        byte[] request = Encoding.UTF8.GetBytes($"{{\"id\":7,\"op\":\"get\",\"path\":\"guests/{uid}/x\"}}");
        while (!stop.IsCancellationRequested && socket.State == WebSocketState.Open)
        {
            await socket.SendAsync(request, WebSocketMessageType.Text, true, stop);
            Interlocked.Increment(ref sent);
        }

        await reading;
    }

    // Asks for half a megabyte again and again and never reads the answers.
    private async Task SlowReaderAsync(ClientWebSocket socket, string uid, CancellationToken stop)
    {
        // SLOW_BLOB overrides the value's length in characters and must be a whole number; without
        // it the length is 500,000. Even the reply to this write is left unread.
        await SendAsync(socket, $"{{\"id\":2,\"op\":\"set\",\"path\":\"guests/{uid}/blob\",\"value\":\"{new string('s', int.Parse(Environment.GetEnvironmentVariable("SLOW_BLOB") ?? "500000", System.Globalization.CultureInfo.InvariantCulture))}\"}}");
        byte[] request = Encoding.UTF8.GetBytes($"{{\"id\":3,\"op\":\"get\",\"path\":\"guests/{uid}/blob\"}}");
        while (!stop.IsCancellationRequested && socket.State == WebSocketState.Open)
        {
            using CancellationTokenSource stuck = CancellationTokenSource.CreateLinkedTokenSource(stop);
            // Once unread answers fill the buffers, a send may block for good. After two seconds
            // the cancellation surfaces as OperationCanceledException, which Repeat takes as the
            // end of this connection.
            stuck.CancelAfter(TimeSpan.FromSeconds(2));
            await socket.SendAsync(request, WebSocketMessageType.Text, true, stuck.Token);
            Interlocked.Increment(ref sent);
        }
    }

    // Writes of nearly four MiB, eight at a time, overwriting its own node so the quota does not stop it.
    private async Task BigWritesAsync(ClientWebSocket socket, string uid, CancellationToken stop)
    {
        Task reading = CountAnswersAsync(socket, stop);
        string text = new('w', 950_000);
        // Four strings of 950,000 characters make about 3.8 million bytes, just below 4 MiB
        // (4,194,304).
        string value = "{" + string.Join(',', Enumerable.Range(0, 4).Select(i => $"\"t{i}\":\"{text}\"")) + "}";
        long n = 0;
        while (!stop.IsCancellationRequested && socket.State == WebSocketState.Open)
        {
            await OutstandingAtMostAsync(socket, 8, stop);
            // The increment comes first in the string, so n % 2 uses the new number: request 1
            // writes k1, request 2 writes k0, and from then on each write replaces an earlier one.
            await SendAsync(socket, $"{{\"id\":{++n},\"op\":\"set\",\"path\":\"guests/{uid}/junk/k{n % 2}\",\"value\":{value}}}");
            Interlocked.Increment(ref sent);
        }

        await reading;
    }

    // Every ordered, limited listener it may hold on a node of 100,000 children, then a stream of writes to them.
    private async Task OrderedListenersAsync(ClientWebSocket socket, string uid, CancellationToken stop)
    {
        Task reading = CountAnswersAsync(socket, stop);
        for (int i = 0; i < 1000; i++)
        {
            // Even requests order by "score" and odd ones by a child path of their own. i = 3 asks
            // for "score/x3" with limit 4; limits run from 1 to 50.
            await SendAsync(socket, $"{{\"id\":{1000 + i},\"op\":\"sub\",\"path\":\"guests/{uid}/big\",\"query\":{{\"order\":\"child\",\"child\":\"score{(i % 2 == 0 ? "" : "/x" + i)}\",\"limit\":{1 + (i % 50)}}}}}");
            Interlocked.Increment(ref sent);
        }

        // The fixed seed repeats the same sequence of children and values on each connection.
        Random random = new(5);
        long n = 0;
        while (!stop.IsCancellationRequested && socket.State == WebSocketState.Open)
        {
            await OutstandingAtMostAsync(socket, 64, stop);
            // Ids start at 10001, clear of the subscription ids 1000 to 1999. The children written
            // are among those PrepareAsync created.
            await SendAsync(socket, $"{{\"id\":{++n + 10000},\"op\":\"set\",\"path\":\"guests/{uid}/big/c{random.Next(100_000)}/score\",\"value\":{random.Next(100_000)}}}");
            Interlocked.Increment(ref sent);
        }

        await reading;
    }

    // Batches of 200 events from one address as fast as they are answered.
    private async Task AnalyticsAsync(CancellationToken stop)
    {
        using HttpClient http = new(Handler, disposeHandler: false) { BaseAddress = new Uri(url) };
        string events = "{\"events\":[" + string.Join(',', Enumerable.Range(0, 200).Select(i => $"{{\"name\":\"load_event\",\"params\":{{\"n\":{i},\"word\":\"{new string('a', 90)}\"}}}}")) + "]}";
        // Eight loops post the same prepared body, each waiting for its response before the next
        // post.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(async _ =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    using StringContent content = new(events, Encoding.UTF8, "application/json");
                    using HttpResponseMessage response = await http.PostAsync("/v1/analytics/events", content, stop);
                    // Counted once a response has arrived, so failed or cancelled posts are in
                    // neither total.
                    Interlocked.Increment(ref sent);
                    if (!response.IsSuccessStatusCode)
                    {
                        Interlocked.Increment(ref refused);
                    }
                }
                catch (Exception failure) when (failure is HttpRequestException or OperationCanceledException)
                {
                }
            }
        }));
    }

    // Answers are read by the counter; this keeps the writes just ahead of them.
    private async Task OutstandingAtMostAsync(ClientWebSocket socket, int most, CancellationToken stop)
    {
        // Waits only while the gap is above most, so the send that follows can bring it to most +
        // 1. A cancelled stop or a socket that is no longer open also ends the wait, and the
        // caller's loop checks both again.
        while (Interlocked.Read(ref sent) - Interlocked.Read(ref answered) > most && !stop.IsCancellationRequested && socket.State == WebSocketState.Open)
        {
            await Task.Delay(1, stop);
        }
    }

    /// <summary>
    /// Reads until the connection ends. A reply with both an id and an error raises both totals,
    /// and a message without an id leaves the pacing gap unchanged. Expected failures end the count
    /// quietly, so awaiting this task does not throw for them.
    /// </summary>
    private async Task CountAnswersAsync(ClientWebSocket socket, CancellationToken stop)
    {
        try
        {
            while (!stop.IsCancellationRequested && socket.State == WebSocketState.Open)
            {
                JsonElement answer = await ReceiveAsync(socket, stop);
                if (answer.TryGetProperty("id", out _))
                {
                    Interlocked.Increment(ref answered);
                }

                if (answer.TryGetProperty("error", out _))
                {
                    Interlocked.Increment(ref refused);
                }
            }
        }
        catch (Exception failure) when (failure is WebSocketException or OperationCanceledException or JsonException)
        {
        }
    }

    /// <summary>
    /// Signs in over HTTP, as a new guest the first time and with the stored refresh token
    /// afterwards, then opens the socket and authenticates it. The caller owns the returned socket.
    /// </summary>
    private async Task<(ClientWebSocket Socket, string Uid)> ConnectAsync()
    {
        using HttpClient http = new(Handler, disposeHandler: false) { BaseAddress = new Uri(url) };
        using HttpResponseMessage response = refreshToken == null
            ? await http.PostAsJsonAsync("/v1/auth/anonymous", new { })
            : await http.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken });
        JsonElement session = await response.Content.ReadFromJsonAsync<JsonElement>();
        // Taken from each reply, so the next connection uses the latest token.
        refreshToken = session.GetProperty("refreshToken").GetString();
        ClientWebSocket socket = new();
        using HttpMessageInvoker invoker = new(Handler, disposeHandler: false);
        // Replacing "http" with "ws" also turns https into wss. The invoker carries the shared
        // handler, without which the socket would not leave from Source.
        await socket.ConnectAsync(new Uri(url.Replace("http", "ws", StringComparison.Ordinal) + "/v1/connect"), invoker, CancellationToken.None);
        await SendAsync(socket, $"{{\"id\":1,\"op\":\"auth\",\"token\":\"{session.GetProperty("idToken").GetString()}\"}}");
        // Reads the answer to the auth message so that a body's first read does not get it; its
        // content is not examined.
        await ReceiveAsync(socket, CancellationToken.None);
        return (socket, session.GetProperty("uid").GetString()!);
    }

    private static async ValueTask<Stream> ConnectFromSourceAsync(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        // Loopback answers on all of 127/8, so another client address needs nothing but a bind.
        Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            // Port 0 lets the system pick a free port. The socket is IPv4, so the server's host
            // must resolve to an IPv4 address.
            socket.Bind(new IPEndPoint(Source, 0));
            await socket.ConnectAsync(context.DnsEndPoint, cancel);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            // Until the NetworkStream owns the socket, nothing else would close it when binding or
            // connecting fails.
            socket.Dispose();
            throw;
        }
    }

    private static Task SendAsync(ClientWebSocket socket, string message) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>
    /// Joins the frames of one message, which may exceed the 64 KiB chunk, before parsing. A close
    /// frame becomes a WebSocketException, so callers handle an orderly close like a broken
    /// connection.
    /// </summary>
    private static async Task<JsonElement> ReceiveAsync(ClientWebSocket socket, CancellationToken cancel)
    {
        using MemoryStream buffer = new();
        byte[] chunk = new byte[65536];
        WebSocketReceiveResult result;
        do
        {
            result = await socket.ReceiveAsync(chunk, cancel);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                throw new WebSocketException("closed by the server");
            }

            buffer.Write(chunk, 0, result.Count);
        }
        while (!result.EndOfMessage);

        using JsonDocument document = JsonDocument.Parse(buffer.ToArray());
        // The clone outlives the JsonDocument, which is disposed on return.
        return document.RootElement.Clone();
    }
}
