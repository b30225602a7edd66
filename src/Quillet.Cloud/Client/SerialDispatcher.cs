/*
 * Callers append to a shared queue, and whichever Post flips the running flag from 0 to 1
 * schedules the one drain that empties it.
 */
using System.Collections.Concurrent;
using Quillet.Core;

namespace Quillet.Cloud;

/// <summary>Runs actions one after another on the thread pool, in the order they were posted.</summary>
internal sealed class SerialDispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();
    private int running;

    public void Post(Action action)
    {
        queue.Enqueue(action);
        if (Interlocked.CompareExchange(ref running, 1, 0) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static self => self.Drain(), this, preferLocal: false);
        }
    }

    private void Drain()
    {
        while (true)
        {
            while (queue.TryDequeue(out Action? action))
            {
                try
                {
                    action();
                }
                catch (Exception failure)
                {
                    Log.Error("A database event handler failed: " + failure);
                }
            }

            // An action queued after the last failed dequeue but before this write started no
            // drain, because running was still 1. The queue is therefore checked again, and the
            // exchange lets just one thread carry on.
            Volatile.Write(ref running, 0);
            if (queue.IsEmpty || Interlocked.CompareExchange(ref running, 1, 0) != 0)
            {
                return;
            }
        }
    }
}
