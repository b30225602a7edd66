/*
 * Lowers a server limit through its settings, pushes one client past it and checks both the
 * refusal and, in most cases, that the server still answers afterwards. RawClient sends
 * hand-written JSON frames, so a test can send without reading, or read without asking; the id in
 * a request comes back in its answer and pairs the two. The HTTP limits are tested with a plain
 * HttpClient, and the rate limiter's arithmetic is tested alone on a simulated clock.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Quillet.Server.Tests;

/// <summary>What one client can make the server hold or do: each bound refuses or drops, and the server carries on.</summary>
public sealed class BoundsTests
{
    [Fact]
    public async Task A_binary_frame_is_refused_and_the_connection_stays_usable()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        await using RawClient client = await RawClient.ConnectAsync(host.Url);
        // The payload is well-formed JSON with a known operation, which leaves the binary frame
        // type as the reason for bad_request.
        await client.Socket.SendAsync(Encoding.UTF8.GetBytes("{\"id\":5,\"op\":\"get\",\"path\":\"users\"}"), WebSocketMessageType.Binary, true, CancellationToken.None);

        JsonElement answer = await RawClient.ReceiveAsync(client.Socket);

        Assert.Equal("bad_request", answer.GetProperty("error").GetString());
        JsonElement written = await client.AskAsync($"{{\"id\":6,\"op\":\"set\",\"path\":\"users/{client.Uid}/x\",\"value\":1}}");
        Assert.True(written.GetProperty("ok").GetBoolean());
    }

    [Fact]
    public async Task A_client_that_keeps_flooding_is_closed_while_a_polite_one_is_not()
    {
        // The allowance is 50 requests at once and then one each millisecond; the connection is to
        // be closed when refusals have piled up to 2000.
        await using ServerHost host = await ServerHost.StartAsync("--Cloud:RequestsPerSecond", "1000", "--Cloud:RequestBurst", "50", "--Cloud:FloodLimit", "2000");
        await using RawClient flooder = await RawClient.ConnectAsync(host.Url);
        await using RawClient polite = await RawClient.ConnectAsync(host.Url);

        // Far past the allowance, with a refill every millisecond letting a request through now and then: fewer
        // refusals come in a row than the limit, yet they pile up.
        Task reader = Task.Run(async () =>
        {
            // Answers are drained while the main loop sends, so the flooder is closed for flooding
            // and not for failing to read. The loop has no exit of its own: it ends when the close
            // makes a receive throw. Reading is also what lets the client socket learn its close
            // status.
            try
            {
                while (true)
                {
                    await RawClient.ReceiveAsync(flooder.Socket);
                }
            }
            catch (Exception failure) when (failure is WebSocketException or JsonException or OperationCanceledException)
            {
            }
        });
        int sent = 0;
        try
        {
            // The cap of 60000 ends the test if the server never closes the socket. The counter
            // lives outside the loop because the assertion below needs to know whether the cap was
            // reached.
            for (; sent < 60000 && flooder.Socket.State == WebSocketState.Open; sent++)
            {
                await RawClient.SendAsync(flooder.Socket, $"{{\"id\":{100 + sent},\"op\":\"get\",\"path\":\"challenges/x\"}}");
                // Every 500 sends, starting with the first, the polite client must get a proper
                // answer in the middle of the flood. Waiting for it also holds the flood up
                // briefly.
                if (sent % 500 == 0)
                {
                    JsonElement answer = await polite.AskAsync($"{{\"id\":{sent + 1},\"op\":\"get\",\"path\":\"users/{polite.Uid}\"}}");
                    Assert.True(answer.GetProperty("ok").GetBoolean());
                }
            }
        }
        catch (WebSocketException)
        {
        }

        // The reader must have seen the close before CloseStatus is looked at. The time limit
        // turns a connection that stays open into a failure instead of a hang.
        await reader.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, flooder.Socket.CloseStatus);
        Assert.True(sent < 60000, "the flooding client was never closed");
        Assert.True((await polite.AskAsync("{\"id\":99999,\"op\":\"get\",\"path\":\"challenges/x\"}")).TryGetProperty("ok", out _));
    }

    [Theory]
    [InlineData(100_000, true)]
    [InlineData(20_000, true)]
    [InlineData(2_500, false)]
    [InlineData(1_500, false)]
    public void Refusals_pile_up_to_a_flood_only_for_a_client_far_past_its_allowance(int sentPerSecond, bool flood)
    {
        // The limiter reads this variable as its clock, so assigning it moves time and ten seconds
        // of traffic run without waiting.
        long now = 0;
        RequestRateLimiter limiter = new(2000, 4000, () => now);
        double most = 0;
        for (long i = 0; i < sentPerSecond * 10L; i++)
        {
            // Time is worked out afresh from i, so rounding to whole clock ticks does not add up
            // over as many as a million steps.
            now = (long)(i * (double)System.Diagnostics.Stopwatch.Frequency / sentPerSecond);
            limiter.TryTake();
            // The highest value is kept because the count of refusals may have fallen again by the
            // end. Take 2000 as the rate and 4000 as the burst: 2500 a second sends 25000 in ten
            // seconds against an allowance of about 24000, so some 1000 are refused, short of the
            // 2000 that make a flood. At 20000 a second about 176000 are refused.
            most = Math.Max(most, limiter.Refusals);
        }

        Assert.Equal(flood, most >= 2000);
    }

    [Fact]
    public async Task Large_messages_past_the_byte_allowance_are_refused_and_smaller_ones_go_on()
    {
        // At 1000 bytes a second, room for another megabyte takes over a quarter of an hour to
        // come back, so refill cannot change the outcome during the test.
        await using ServerHost host = await ServerHost.StartAsync("--Cloud:MessageBytesPerSecond", "1000", "--Cloud:MessageBytesBurst", "1");
        await using RawClient client = await RawClient.ConnectAsync(host.Url);
        string megabyte = new('m', 1_000_000);
        List<string> outcomes = [];
        for (int i = 0; i < 6; i++)
        {
            JsonElement answer = await client.AskAsync($"{{\"id\":{10 + i},\"op\":\"set\",\"path\":\"users/{client.Uid}/m{i}\",\"value\":\"{megabyte}\"}}");
            outcomes.Add(answer.TryGetProperty("error", out JsonElement error) ? error.GetString()! : "ok");
            // A refused write must still carry its id, or the client could not tell which of its
            // requests failed.
            Assert.Equal(10 + i, answer.GetProperty("id").GetInt32());
        }

        // The burst holds four of them (one largest write at least); the rest wait for the allowance to refill.
        Assert.Equal(["ok", "ok", "ok", "ok", "rate_limited", "rate_limited"], outcomes);
        // This request is under a hundred bytes and fits in what the four large writes left over,
        // so the connection is not shut out as a whole.
        Assert.True((await client.AskAsync($"{{\"id\":40,\"op\":\"get\",\"path\":\"users/{client.Uid}/m0/x\"}}")).TryGetProperty("ok", out _));
    }

    [Fact]
    public async Task Writes_sent_without_waiting_are_all_taken_however_small_the_in_flight_bound()
    {
        // The store lane of a connection holds no more than its requests in flight; if the server read on
        // regardless, writes past the bound would be refused as rate limited.
        await using ServerHost host = await ServerHost.StartAsync("--Cloud:MaxRequestsInFlight", "2");
        await using RawClient client = await RawClient.ConnectAsync(host.Url);
        const int Writes = 300;
        for (int i = 1; i <= Writes; i++)
        {
            // Nothing is read until all 300 writes are sent, so far more than the two allowed in
            // flight can be waiting. The server has to stop reading for a while rather than
            // refuse.
            await RawClient.SendAsync(client.Socket, $"{{\"id\":{i + 10},\"op\":\"set\",\"path\":\"users/{client.Uid}/n\",\"value\":{i}}}");
        }

        for (int i = 1; i <= Writes; i++)
        {
            JsonElement answer = await RawClient.ReceiveAsync(client.Socket);
            Assert.True(answer.TryGetProperty("ok", out _), answer.ToString());
        }

        // All writes went to the same path, so finding 300 there shows that the last one sent was
        // also the last one applied.
        Assert.Equal(Writes, (await client.AskAsync($"{{\"id\":1000,\"op\":\"get\",\"path\":\"users/{client.Uid}/n\"}}")).GetProperty("value").GetInt64());
    }

    [Fact]
    public async Task Listeners_past_the_connection_limit_are_refused_until_one_is_removed()
    {
        await using ServerHost host = await ServerHost.StartAsync("--Cloud:MaxListenersPerConnection", "3");
        await using RawClient client = await RawClient.ConnectAsync(host.Url);
        for (int i = 0; i < 3; i++)
        {
            // The request id, here 20 to 22, also names the subscription; the unsub below gives 20
            // to remove the first listener.
            Assert.True((await AskIgnoringEventsAsync(client, $"{{\"id\":{20 + i},\"op\":\"sub\",\"path\":\"users/{client.Uid}/l{i}\"}}", 20 + i)).GetProperty("ok").GetBoolean());
        }

        JsonElement refused = await AskIgnoringEventsAsync(client, $"{{\"id\":30,\"op\":\"sub\",\"path\":\"users/{client.Uid}/l9\"}}", 30);
        Assert.Equal("rate_limited", refused.GetProperty("error").GetString());

        await AskIgnoringEventsAsync(client, "{\"id\":31,\"op\":\"unsub\",\"sub\":20}", 31);
        // The same path that was refused a moment ago is now accepted, so the refusal was about
        // the count and not about the path.
        Assert.True((await AskIgnoringEventsAsync(client, $"{{\"id\":32,\"op\":\"sub\",\"path\":\"users/{client.Uid}/l9\"}}", 32)).GetProperty("ok").GetBoolean());
    }

    [Fact]
    public async Task A_client_that_asks_and_does_not_read_is_dropped_once_its_answers_pass_the_byte_bound()
    {
        // Two answers of 500,000 characters fit in 1,048,576 bytes and a third does not, so the
        // bound is passed soon after the sockets' own buffers fill.
        await using ServerHost host = await ServerHost.StartAsync("--Cloud:MaxQueuedBytes", "1048576");
        await using RawClient client = await RawClient.ConnectAsync(host.Url);
        string big = new('x', 500_000);
        Assert.True((await client.AskAsync($"{{\"id\":2,\"op\":\"set\",\"path\":\"users/{client.Uid}/big\",\"value\":\"{big}\"}}")).GetProperty("ok").GetBoolean());

        // 400 answers of half a megabyte: far more than the bound and the sockets' buffers together.
        const int Asks = 400;
        try
        {
            // No answer is read during this loop. A send may fail once the server has dropped the
            // connection, which is an expected way for the loop to end.
            for (int i = 0; i < Asks; i++)
            {
                await RawClient.SendAsync(client.Socket, $"{{\"id\":{10 + i},\"op\":\"get\",\"path\":\"users/{client.Uid}/big\"}}");
            }
        }
        catch (WebSocketException)
        {
        }

        int answers = 0;
        try
        {
            // Answers already on their way can still arrive, so some may be read before the
            // failure. Zero is allowed too; only receiving all 400 would mean that nothing was
            // dropped.
            while (answers < Asks)
            {
                await RawClient.ReceiveAsync(client.Socket);
                answers++;
            }
        }
        catch (Exception failure) when (failure is WebSocketException or JsonException or OperationCanceledException)
        {
        }

        Assert.InRange(answers, 0, Asks - 1);
        Assert.NotEqual(WebSocketState.Open, client.Socket.State);

        // Nobody else is affected.
        await using RawClient other = await RawClient.ConnectAsync(host.Url);
        Assert.True((await other.AskAsync($"{{\"id\":3,\"op\":\"get\",\"path\":\"users/{other.Uid}\"}}")).TryGetProperty("ok", out _));
    }

    [Fact]
    public async Task A_players_writes_past_the_storage_quota_are_refused_with_a_clear_error()
    {
        // One text of 2000 characters fits in the quota of 3000 bytes, while two would need at
        // least 4000.
        await using ServerHost host = await ServerHost.StartAsync("--Cloud:StorageQuotaBytes", "3000");
        await using RawClient client = await RawClient.ConnectAsync(host.Url);
        string text = new('q', 2000);
        Assert.True((await client.AskAsync($"{{\"id\":2,\"op\":\"set\",\"path\":\"users/{client.Uid}/a\",\"value\":\"{text}\"}}")).GetProperty("ok").GetBoolean());

        JsonElement refused = await client.AskAsync($"{{\"id\":3,\"op\":\"set\",\"path\":\"users/{client.Uid}/b\",\"value\":\"{text}\"}}");
        Assert.Equal("too_large", refused.GetProperty("error").GetString());
        Assert.Contains("quota", refused.GetProperty("message").GetString(), StringComparison.Ordinal);

        // The quota survives a restart, and removing data makes room.
        await host.RestartAsync();
        // The quota is counted per player, so the new connection must be the same user; a fresh
        // sign-in would start with an empty folder and prove nothing.
        await using RawClient again = await ReconnectAsAsync(host, client);
        Assert.Equal("too_large", (await again.AskAsync($"{{\"id\":4,\"op\":\"set\",\"path\":\"users/{client.Uid}/b\",\"value\":\"{text}\"}}")).GetProperty("error").GetString());
        // Writing null removes the value. That frees the room of the first text, and the write
        // refused twice before now passes.
        Assert.True((await again.AskAsync($"{{\"id\":5,\"op\":\"set\",\"path\":\"users/{client.Uid}/a\",\"value\":null}}")).GetProperty("ok").GetBoolean());
        Assert.True((await again.AskAsync($"{{\"id\":6,\"op\":\"set\",\"path\":\"users/{client.Uid}/b\",\"value\":\"{text}\"}}")).GetProperty("ok").GetBoolean());
    }

    public static TheoryData<string, HttpStatusCode> AnalyticsBodies => new()
    {
        { "{\"events\":[{\"name\":\"game_end\",\"params\":{\"score\":1e400}}]}", HttpStatusCode.BadRequest },
        { "{\"events\":[{\"name\":\"game_end\",\"params\":{\"word\":\"\\ud800\"}}]}", HttpStatusCode.BadRequest },
        { "{\"events\":[{\"name\":\"game_end\",\"params\":{\"\\udc00x\":1}}]}", HttpStatusCode.BadRequest },
        { "{\"events\":[{\"name\":\"\\ud800\"}]}", HttpStatusCode.BadRequest },
        { "{\"events\":[{\"name\":\"game_end\",\"params\":{\"score\":12.5,\"word\":\"quiet\"}}]}", HttpStatusCode.OK },
    };

    [Theory]
    [MemberData(nameof(AnalyticsBodies))]
    public async Task Malformed_numbers_and_text_in_analytics_are_answered_400(string body, HttpStatusCode expected)
    {
        await using ServerHost host = await ServerHost.StartAsync();
        using HttpClient http = new() { BaseAddress = new Uri(host.Url) };
        using StringContent content = new(body, Encoding.UTF8, "application/json");

        HttpResponseMessage response = await http.PostAsync("/v1/analytics/events", content);

        Assert.Equal(expected, response.StatusCode);
    }

    [Theory]
    [InlineData("/v1/analytics/events", "{\"events\":[{\"name\":\"tick\"}]}", "--Analytics:BatchBurst", "5")]
    [InlineData("/v1/social/login", "{\"email\":\"a@b.c\",\"password\":\"x\"}", "--Cloud:HttpRequestBurst", "5")]
    public async Task An_address_past_its_http_allowance_is_answered_429(string path, string body, string setting, string burst)
    {
        // Both refill rates are set low for either row, so what gets through is nearly all burst.
        await using ServerHost host = await ServerHost.StartAsync(setting, burst, "--Analytics:BatchesPerMinute", "1", "--Cloud:HttpRequestsPerSecond", "1");
        using HttpClient http = new() { BaseAddress = new Uri(host.Url) };
        List<HttpStatusCode> statuses = [];
        for (int i = 0; i < 12; i++)
        {
            using StringContent content = new(body, Encoding.UTF8, "application/json");
            statuses.Add((await http.PostAsync(path, content)).StatusCode);
        }

        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
        // Of 12 requests the burst lets 5 through, and one more is allowed for a refill during the
        // loop, which leaves at least 6 refusals. What the other requests are answered does not
        // matter here.
        Assert.True(statuses.Count(s => s == HttpStatusCode.TooManyRequests) >= 12 - 6, string.Join(",", statuses));
        // The same address can still reach the health check after its allowance is spent.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
    }

    [Theory]
    [InlineData("/v1/auth/refresh")]
    [InlineData("/v1/social/login")]
    public async Task A_request_body_past_a_mebibyte_is_refused_unread(string path)
    {
        await using ServerHost host = await ServerHost.StartAsync();
        using HttpClient http = new() { BaseAddress = new Uri(host.Url) };
        using StringContent content = new("{\"refreshToken\":\"" + new string('r', 2 << 20) + "\"}", Encoding.UTF8, "application/json");

        // The token alone is 2 << 20, or 2,097,152 characters, twice a mebibyte. The expected 413
        // sets a refusal for size apart from one for a bad token or missing fields.
        HttpResponseMessage response = await http.PostAsync(path, content);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("127.0.0.2", true)]
    [InlineData("127.0.0.1", false)]
    [InlineData("10.0.0.1, 127.0.0.1", false)]
    public async Task Only_an_address_the_load_test_setting_names_is_spared_the_sign_in_limit(string addresses, bool expectRefusals)
    {
        await using ServerHost host = await ServerHost.StartAsync("--Cloud:AuthRequestBurst", "5", "--Cloud:AuthRequestsPerMinute", "1", "--Cloud:LoadTestAddresses", addresses);
        using HttpClient http = new() { BaseAddress = new Uri(host.Url) };
        int refused = 0;
        for (int i = 0; i < 20; i++)
        {
            HttpResponseMessage response = await http.PostAsJsonAsync("/v1/auth/anonymous", new { });
            refused += response.StatusCode == HttpStatusCode.TooManyRequests ? 1 : 0;
        }

        // Without the exemption about 15 of the 20 sign-ins are refused, since the burst is 5 and
        // the refill one a minute. With it, not a single refusal is tolerated.
        Assert.Equal(expectRefusals, refused > 0);
    }

    /// <summary>
    /// A connection with listeners also receives events, which may arrive ahead of the answer.
    /// Messages without the wanted id are thrown away, so this must not be used while the answer to
    /// another request is still needed.
    /// </summary>
    private static async Task<JsonElement> AskIgnoringEventsAsync(RawClient client, string message, long id)
    {
        await RawClient.SendAsync(client.Socket, message);
        while (true)
        {
            JsonElement answer = await RawClient.ReceiveAsync(client.Socket);
            // The kind is checked before GetInt64, which throws on a value that is not a number.
            if (answer.TryGetProperty("id", out JsonElement got) && got.ValueKind == JsonValueKind.Number && got.GetInt64() == id)
            {
                return answer;
            }
        }
    }

    private static Task<RawClient> ReconnectAsAsync(ServerHost host, RawClient client) => RawClient.ConnectWithRefreshAsync(host.Url, client);
}
