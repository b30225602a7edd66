using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text.Json;
using System.Threading.Channels;

namespace Quillet.Cloud;

/// <summary>One live WebSocket to the server: an ordered outbox and the requests waiting for answers.</summary>
internal sealed class RemoteConnection
{
    private readonly Channel<byte[]> outbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });

    public RemoteConnection(ClientWebSocket socket, string? token)
    {
        Socket = socket;
        Token = token;
    }

    public ClientWebSocket Socket { get; }

    public string? Token { get; set; }

    /// <summary>The sign-in version the connection last authenticated with.</summary>
    public int AuthVersion { get; set; } = -1;

    public ConcurrentDictionary<long, TaskCompletionSource<JsonElement>> Pending { get; } = new();

    public bool Closed { get; private set; }

    public void Enqueue(byte[] message) => outbox.Writer.TryWrite(message);

    public async Task SendLoopAsync(CancellationToken cancellationToken)
    {
        try
        {
            await foreach (byte[] message in outbox.Reader.ReadAllAsync(cancellationToken).ConfigureAwait(false))
            {
                await Socket.SendAsync(message, WebSocketMessageType.Text, true, cancellationToken).ConfigureAwait(false);
            }
        }
        catch (Exception failure) when (failure is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            Socket.Abort();
        }
    }

    /// <summary>Fails every waiting request; nothing more is sent.</summary>
    public void Close(CloudException reason)
    {
        Closed = true;
        outbox.Writer.TryComplete();
        foreach (long id in Pending.Keys)
        {
            if (Pending.TryRemove(id, out TaskCompletionSource<JsonElement>? waiting))
            {
                waiting.TrySetException(reason);
            }
        }
    }
}
