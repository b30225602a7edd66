using System.Buffers;

namespace Quillet.Cloud;

/// <summary>
/// A message built in a buffer rented from the shared pool and handed back once sent, so large answers
/// do not each leave a large array behind for the collector (which, under load, costs everyone pauses).
/// </summary>
public sealed class PooledMessage : IBufferWriter<byte>
{
    private byte[] buffer;
    private int length;

    public PooledMessage(int initialSize = 256)
    {
        buffer = ArrayPool<byte>.Shared.Rent(initialSize);
    }

    public int Length => length;

    public ReadOnlyMemory<byte> Memory => buffer.AsMemory(0, length);

    public void Advance(int count) => length += count;

    /// <summary>Empties the message, keeping its buffer for the next one.</summary>
    public void Clear() => length = 0;

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return buffer.AsMemory(length);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return buffer.AsSpan(length);
    }

    /// <summary>Gives the buffer back to the pool; the message must not be used afterwards.</summary>
    public void Return()
    {
        byte[] rented = Interlocked.Exchange(ref buffer, []);
        if (rented.Length > 0)
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private void Reserve(int sizeHint)
    {
        int needed = length + Math.Max(1, sizeHint);
        if (needed <= buffer.Length)
        {
            return;
        }

        byte[] larger = ArrayPool<byte>.Shared.Rent(Math.Max(needed, buffer.Length * 2));
        buffer.AsSpan(0, length).CopyTo(larger);
        ArrayPool<byte>.Shared.Return(buffer);
        buffer = larger;
    }
}
