/*
 * Drives the server with hand-written JSON over a WebSocket and reads the raw answers. The theory
 * signs in through RawClient, sends a single bad message, checks the error code, then writes and
 * reads a value on the same socket to show that it still works. The other test opens its own
 * socket to see what happens before sign-in and then floods it. Each run starts its own
 * ServerHost, and answers are taken in arrival order, not matched by id.
 */
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Quillet.Server.Tests;

/// <summary>The WebSocket protocol seen from a raw client: bad messages get error answers and the connection carries on.</summary>
public sealed class ProtocolTests
{
    [Theory]
    [InlineData("not json at all", "bad_request")]
    [InlineData("[1,2,3]", "bad_request")]
    [InlineData("{\"op\":\"get\",\"path\":\"users\"}", "bad_request")]
    [InlineData("{\"id\":10}", "bad_request")]
    [InlineData("{\"id\":11,\"op\":\"explode\"}", "bad_request")]
    [InlineData("{\"id\":12,\"op\":\"get\"}", "bad_request")]
    [InlineData("{\"id\":13,\"op\":\"get\",\"path\":\"users/a.b\"}", "invalid_path")]
    [InlineData("{\"id\":14,\"op\":\"set\",\"path\":\"users/$ME/x\",\"value\":[1,2]}", "invalid_value")]
    [InlineData("{\"id\":15,\"op\":\"set\",\"path\":\"users/$ME/x\",\"value\":1.5}", "invalid_value")]
    [InlineData("{\"id\":16,\"op\":\"set\",\"path\":\"users/$ME/x\",\"value\":{\"bad#key\":1}}", "invalid_value")]
    [InlineData("{\"id\":17,\"op\":\"set\",\"path\":\"users/$ME/x\"}", "bad_request")]
    [InlineData("{\"id\":18,\"op\":\"get\",\"path\":\"users/$ME\",\"query\":{\"order\":\"sideways\"}}", "bad_request")]
    [InlineData("{\"id\":19,\"op\":\"get\",\"path\":\"users/$ME\",\"query\":{\"order\":\"value\",\"limit\":0}}", "bad_request")]
    [InlineData("{\"id\":20,\"op\":\"cas\",\"path\":\"users/$ME/x\",\"value\":1}", "bad_request")]
    [InlineData("{\"id\":21,\"op\":\"update\",\"path\":\"users/$ME\",\"value\":5}", "bad_request")]
    [InlineData("{\"id\":22,\"op\":\"set\",\"path\":\"users/someone-else/x\",\"value\":1}", "permission_denied")]
    [InlineData("{\"id\":23,\"op\":\"auth\",\"token\":\"forged.token\"}", "unauthenticated")]
    [InlineData("OVERSIZE", "too_large")]
    [InlineData("BIGWRITE", "too_large")]
    public async Task A_bad_message_is_answered_with_an_error_and_the_connection_stays_usable(string message, string expectedCode)
    {
        await using ServerHost host = await ServerHost.StartAsync();
        await using RawClient client = await RawClient.ConnectAsync(host.Url);
        // The uid is known only after sign-in, so the cases carry $ME or a marker word that is
        // swapped here. OVERSIZE holds 6 << 20 = 6,291,456 characters in one text; BIGWRITE holds
        // 5 × 900,000 = 4,500,000, above four MiB (4,194,304).
        string text = message switch
        {
            "OVERSIZE" => "{\"id\":30,\"op\":\"set\",\"path\":\"users/" + client.Uid + "/big\",\"value\":\"" + new string('x', 6 << 20) + "\"}",

            // Under the message limit, each text under its own, the whole over four MiB.
            "BIGWRITE" => "{\"id\":31,\"op\":\"set\",\"path\":\"users/" + client.Uid + "/big\",\"value\":{" + string.Join(',', Enumerable.Range(0, 5).Select(i => $"\"t{i}\":\"{new string('x', 900_000)}\"")) + "}}",
            _ => message.Replace("$ME", client.Uid, StringComparison.Ordinal),
        };

        JsonElement answer = await client.AskAsync(text);

        Assert.Equal(expectedCode, answer.GetProperty("error").GetString());
        Assert.False(string.IsNullOrEmpty(answer.GetProperty("message").GetString()));
        // This write needs a signed-in connection, so the case with the forged token also shows
        // that a failed auth leaves the earlier sign-in in force.
        JsonElement written = await client.AskAsync($"{{\"id\":900,\"op\":\"set\",\"path\":\"users/{client.Uid}/still\",\"value\":\"alive\"}}");
        Assert.True(written.GetProperty("ok").GetBoolean());
        JsonElement read = await client.AskAsync($"{{\"id\":901,\"op\":\"get\",\"path\":\"users/{client.Uid}/still\"}}");
        Assert.Equal("alive", read.GetProperty("value").GetString());
    }

    [Fact]
    public async Task Requests_before_sign_in_and_floods_are_refused()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        using ClientWebSocket socket = new();
        await socket.ConnectAsync(new Uri(host.Url.Replace("http", "ws", StringComparison.Ordinal) + "/v1/connect"), CancellationToken.None);
        await RawClient.SendAsync(socket, "{\"id\":1,\"op\":\"get\",\"path\":\"users\"}");
        Assert.Equal("unauthenticated", (await RawClient.ReceiveAsync(socket)).GetProperty("error").GetString());

        // Far more requests than the burst allows, sent without reading: some are refused as rate limited.
        await RawClient.SendAsync(socket, "{\"id\":2,\"op\":\"auth\",\"token\":null}");
        // A null token is accepted here, and this answer has to be read before the flood, or it
        // would be taken for one of the 6000.
        Assert.True((await RawClient.ReceiveAsync(socket)).GetProperty("ok").GetBoolean());
        for (int i = 0; i < 6000; i++)
        {
            await RawClient.SendAsync(socket, $"{{\"id\":{100 + i},\"op\":\"get\",\"path\":\"challenges/x\"}}");
        }

        int limited = 0;
        // Refused requests are answered too, so 6000 sends give 6000 answers; a missing one would
        // end in the receive timeout. Answers with other errors, or with none, are not counted.
        for (int i = 0; i < 6000; i++)
        {
            JsonElement answer = await RawClient.ReceiveAsync(socket);
            if (answer.TryGetProperty("error", out JsonElement error) && error.GetString() == "rate_limited")
            {
                limited++;
            }
        }

        // The lower bound does the work: limited cannot pass 6000, so the check fails only when no
        // request was refused for its rate.
        Assert.InRange(limited, 1, 6000);
    }
}
