using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text.Json;

namespace Quillet.Cloud;

/// <summary>One live WebSocket to the server: an ordered outbox and the requests waiting for answers.</summary>
internal sealed class RemoteConnection
{
    private readonly WebSocketSender sender;

    public RemoteConnection(ClientWebSocket socket, string? token, CancellationToken cancel)
    {
        Socket = socket;
        Token = token;
        sender = new WebSocketSender(socket, int.MaxValue, cancel);
    }

    public ClientWebSocket Socket { get; }

    public string? Token { get; set; }

    /// <summary>The sign-in version the connection last authenticated with.</summary>
    public int AuthVersion { get; set; } = -1;

    public ConcurrentDictionary<long, TaskCompletionSource<JsonElement>> Pending { get; } = new();

    public bool Closed { get; private set; }

    public void Enqueue(byte[] message)
    {
        if (!Closed)
        {
            sender.Enqueue(message);
        }
    }

    /// <summary>Fails every waiting request; nothing more is sent.</summary>
    public void Close(CloudException reason)
    {
        Closed = true;
        foreach (long id in Pending.Keys)
        {
            if (Pending.TryRemove(id, out TaskCompletionSource<JsonElement>? waiting))
            {
                waiting.TrySetException(reason);
            }
        }
    }
}
