using System.Collections.Concurrent;
using System.Net.WebSockets;

namespace Quillet.Cloud;

/// <summary>
/// Sends text messages on a WebSocket in the order they were queued, one send at a time. The thread that
/// finds the socket idle sends at once (a small send usually completes without waiting), which saves a
/// thread hop per message; <see cref="Enqueue"/> with inline false leaves the sending to the thread pool.
/// </summary>
public sealed class WebSocketSender
{
    private readonly WebSocket socket;
    private readonly int maxQueued;
    private readonly long maxQueuedBytes;
    private readonly ConcurrentQueue<Outgoing> queue = new();
    private readonly CancellationToken cancel;
    private int sending;
    private int queued;
    private long queuedBytes;
    private volatile bool failed;

    /// <param name="maxQueuedBytes">Bytes that may wait to be sent; a message beyond them is refused, except one alone in an empty queue.</param>
    public WebSocketSender(WebSocket socket, int maxQueued, CancellationToken cancel, long maxQueuedBytes = long.MaxValue)
    {
        this.socket = socket;
        this.maxQueued = maxQueued;
        this.maxQueuedBytes = maxQueuedBytes;
        this.cancel = cancel;
    }

    public bool Failed => failed;

    /// <summary>Bytes queued and not yet handed to the socket.</summary>
    public long QueuedBytes => Interlocked.Read(ref queuedBytes);

    /// <summary>Queues a message; false when the queue is full or the socket failed (the caller should drop the connection).</summary>
    public bool Enqueue(byte[] message, bool inline = true) => Enqueue(new Outgoing(message, null), inline);

    /// <summary>Queues a pooled message, which goes back to the pool once sent or refused.</summary>
    public bool Enqueue(PooledMessage message, bool inline = true)
    {
        if (Enqueue(new Outgoing(null, message), inline))
        {
            return true;
        }

        message.Return();
        return false;
    }

    private bool Enqueue(Outgoing message, bool inline)
    {
        if (failed || Interlocked.Increment(ref queued) > maxQueued)
        {
            Interlocked.Decrement(ref queued);
            return false;
        }

        long bytes = Interlocked.Add(ref queuedBytes, message.Length);
        if (bytes > maxQueuedBytes && bytes != message.Length)
        {
            Interlocked.Add(ref queuedBytes, -message.Length);
            Interlocked.Decrement(ref queued);
            return false;
        }

        queue.Enqueue(message);
        if (Interlocked.CompareExchange(ref sending, 1, 0) == 0)
        {
            if (inline)
            {
                _ = SendQueuedAsync();
            }
            else
            {
                ThreadPool.UnsafeQueueUserWorkItem(static self => _ = self.SendQueuedAsync(), this, preferLocal: false);
            }
        }

        return true;
    }

    private async Task SendQueuedAsync()
    {
        try
        {
            while (true)
            {
                while (queue.TryDequeue(out Outgoing message))
                {
                    Interlocked.Decrement(ref queued);
                    try
                    {
                        await socket.SendAsync(message.Memory, WebSocketMessageType.Text, true, cancel).ConfigureAwait(false);
                    }
                    finally
                    {
                        Interlocked.Add(ref queuedBytes, -message.Length);
                        message.Pooled?.Return();
                    }
                }

                Volatile.Write(ref sending, 0);
                if (queue.IsEmpty || Interlocked.CompareExchange(ref sending, 1, 0) != 0)
                {
                    return;
                }
            }
        }
        catch (Exception failure) when (failure is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            failed = true;
            socket.Abort();
            while (queue.TryDequeue(out Outgoing left))
            {
                left.Pooled?.Return();
            }
        }
    }

    private readonly record struct Outgoing(byte[]? Plain, PooledMessage? Pooled)
    {
        public int Length => Plain?.Length ?? Pooled!.Length;

        public ReadOnlyMemory<byte> Memory => Plain ?? Pooled!.Memory;
    }
}
