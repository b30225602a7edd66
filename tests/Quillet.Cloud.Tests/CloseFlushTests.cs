/*
 * Checks how CloudDatabase.Flush accounts for writes still under way when the game closes. The
 * database runs over HeldTransport, where a write stays pending until the test settles it by
 * index. Each test starts writes, waits until they have reached the transport, settles some of
 * them and flushes. It then compares the number lost with the log lines that LogCapture gathered.
 */
using Quillet.Core;

namespace Quillet.Cloud.Tests;

public sealed class CloseFlushTests
{
    [Fact]
    public async Task Closing_counts_answered_writes_and_names_every_unanswered_one_as_lost()
    {
        HeldTransport transport = new();
        using CloudDatabase database = new(transport, null);
        using LogCapture log = new();

        Task answered = database.GetReference("games/a").SetValueAsync(1L);
        Task refused = database.GetReference("games/b").UpdateChildrenAsync(new Dictionary<string, object> { ["x"] = 2L });
        Task unanswered = database.GetReference("games/c").SetValueAsync(3L);
        // Answer and Refuse index into the writes that have arrived, so all three must be there
        // before index 0 or 1 is used.
        await transport.Started(3);
        transport.Answer(0);
        transport.Refuse(1);
        await answered;
        // Both settled writes are awaited before the flush, which leaves only games/c open. That
        // gives the tally of 1 acknowledged, 1 refused and 1 lost.
        await Assert.ThrowsAsync<CloudException>(() => refused);

        int lost = database.Flush(TimeSpan.FromMilliseconds(200));

        Assert.Equal(1, lost);
        // Counting a write as lost does not settle it: its task stays open and it remains in
        // PendingWrites.
        Assert.False(unanswered.IsCompleted);
        Assert.Equal(1, database.PendingWrites);
        Assert.True(log.Has("Cloud: the write of /games/c was not acknowledged before the game closed; it is lost.", LogLevel.Error), string.Join("\n", log.Messages));
        Assert.True(log.Has("Cloud: closing with 1 writes acknowledged, 1 refused and 1 lost.", LogLevel.Info), string.Join("\n", log.Messages));
    }

    [Fact]
    public async Task A_write_answered_while_closing_waits_is_not_lost()
    {
        HeldTransport transport = new();
        using CloudDatabase database = new(transport, null);
        using LogCapture log = new();
        Task write = database.GetReference("games/a").SetValueAsync(1L);
        await transport.Started(1);

        // Flush blocks its caller, so it runs on another thread while this one answers the write.
        // The answer may land before or during the wait, and the count must be 0 either way.
        Task<int> flush = Task.Run(() => database.Flush(TimeSpan.FromSeconds(30)));
        transport.Answer(0);

        Assert.Equal(0, await flush);
        await write;
        Assert.True(log.Has("Cloud: closing with 1 writes acknowledged, 0 refused and 0 lost."), string.Join("\n", log.Messages));
    }

    /// <summary>A transport whose writes wait until the test answers or refuses them.</summary>
    private sealed class HeldTransport : IDatabaseTransport
    {
        private readonly List<TaskCompletionSource> writes = [];
        private readonly SemaphoreSlim started = new(0);

        public async Task Started(int count)
        {
            for (int i = 0; i < count; i++)
            {
                Assert.True(await started.WaitAsync(TimeSpan.FromSeconds(30)), "the write never reached the transport");
            }
        }

        public void Answer(int index) => Write(index).SetResult();

        public void Refuse(int index) => Write(index).SetException(new CloudException(CloudErrorCode.PermissionDenied, "refused"));

        public Task<object?> GetAsync(string[] path, QueryShape query) => Task.FromResult<object?>(null);

        public Task SetAsync(string[] path, object? value) => Hold();

        public Task UpdateAsync(string[] path, IReadOnlyList<KeyValuePair<string[], object?>> children) => Hold();

        public Task<CasOutcome> CompareAndSetAsync(string[] path, object? expected, object? value) => throw new NotSupportedException();

        public bool TryGetCached(string[] path, out object? value)
        {
            value = null;
            return false;
        }

        public IDisposable Listen(string[] path, QueryShape query, Action<object?> onValue, Action<CloudException> onError) => throw new NotSupportedException();

        public void Dispose()
        {
        }

        private TaskCompletionSource Write(int index)
        {
            lock (writes)
            {
                return writes[index];
            }
        }

        private Task Hold()
        {
            // Continuations run asynchronously, so SetResult or SetException does not run the
            // database's follow-up code on the test's own thread.
            TaskCompletionSource write = new(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (writes)
            {
                // The write is listed before the semaphore is released, so once Started(n)
                // returns, indexes 0 to n - 1 are valid.
                writes.Add(write);
            }

            started.Release();
            return write.Task;
        }
    }
}
