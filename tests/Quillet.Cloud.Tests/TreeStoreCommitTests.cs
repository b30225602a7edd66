namespace Quillet.Cloud.Tests;

/// <summary>What the store shows while commits are pending, when they fail, and how it shares its work between lanes.</summary>
public sealed class TreeStoreCommitTests
{
    private static readonly string[] Counter = ["game", "counter"];

    [Fact]
    public async Task Readers_rules_and_compare_and_set_see_only_committed_values()
    {
        ControlledStorage storage = new();
        using TreeStore store = new(storage);
        await store.SetAsync(Counter, 1L);

        storage.Hold();
        Task pending = store.SetAsync(Counter, 2L);
        await storage.WaitForCommitAsync();
        object? seenByRule = "not asked";
        Task<CasOutcome> guarded = store.CompareAndSetAsync(["game", "copy"], _ => true, 5L, (_, _, _, root) =>
        {
            seenByRule = TreeValue.At(root, Counter);
            return null;
        });

        // The second write is being committed: neither a reader nor a listener may see it yet.
        Assert.Equal(1L, store.Read(Counter));
        object? first = null;
        using ManualResetEventSlim heard = new();
        using StoreSubscription listener = store.Subscribe(Counter, QueryShape.Plain, value =>
        {
            first ??= value;
            heard.Set();
        });
        Assert.False(heard.Wait(100));

        storage.Release();
        await pending;
        await guarded;
        Assert.Equal(2L, store.Read(Counter));
        Assert.Equal(2L, seenByRule);
        Assert.True(heard.Wait(5000));
        Assert.Equal(2L, first);
    }

    [Fact]
    public async Task A_failed_commit_undoes_its_writes_fails_exactly_them_and_the_store_carries_on()
    {
        ControlledStorage storage = new();
        using TreeStore store = new(storage);
        await store.SetAsync(Counter, 1L);
        List<object?> events = [];
        using SemaphoreSlim eventArrived = new(0);
        using StoreSubscription listener = store.Subscribe(Counter, QueryShape.Plain, value =>
        {
            lock (events)
            {
                events.Add(value);
            }

            eventArrived.Release();
        });
        Assert.True(await eventArrived.WaitAsync(5000));

        // One write is held in its commit; three more queue up behind it and form the next batch, which fails.
        storage.Hold();
        Task held = store.SetAsync(Counter, 2L);
        await storage.WaitForCommitAsync();
        Task doomedSet = store.SetAsync(Counter, 3L);
        Task doomedUpdate = store.UpdateAsync(["game"], [new(["other"], "x")]);
        Task<CasOutcome> doomedCas = store.CompareAndSetAsync(Counter, v => Equals(v, 3L), 4L);
        Task<object?> read = store.ReadInOrderAsync(Counter, QueryShape.Plain);
        storage.FailNext(1);
        storage.Release();

        await held;
        foreach (Task doomed in new[] { doomedSet, doomedUpdate, doomedCas })
        {
            CloudException failure = await Assert.ThrowsAsync<CloudException>(() => doomed);
            Assert.Equal(CloudErrorCode.Unavailable, failure.Code);
        }

        // The read in the failed batch answers from the committed tree, and the tree is as committed.
        Assert.Equal(2L, await read);
        Assert.Equal(2L, store.Read(Counter));
        Assert.Null(store.Read(["game", "other"]));
        Assert.Equal(2L, storage.Leaves["game/counter"]);

        // Later writes commit as usual, and the listener never heard a value that was lost.
        await store.SetAsync(Counter, 10L);
        Assert.Equal(10L, store.Read(Counter));
        while (true)
        {
            lock (events)
            {
                if (events.Contains(10L))
                {
                    Assert.DoesNotContain(3L, events);
                    Assert.DoesNotContain(4L, events);
                    break;
                }
            }

            Assert.True(await eventArrived.WaitAsync(5000));
        }
    }

    [Fact]
    public async Task A_lane_refuses_requests_past_its_capacity_until_they_are_taken()
    {
        ControlledStorage storage = new();
        using TreeStore store = new(storage);
        StoreLane lane = store.OpenLane(2);
        storage.Hold();
        Task taken = store.SetAsync(["a"], 1L, lane: lane);
        await storage.WaitForCommitAsync();
        Task second = store.SetAsync(["a"], 2L, lane: lane);
        Task third = store.SetAsync(["a"], 3L, lane: lane);

        CloudException refused = Assert.Throws<CloudException>(() => { _ = store.SetAsync(["a"], 4L, lane: lane); });
        Assert.Equal(CloudErrorCode.RateLimited, refused.Code);

        // Other lanes are not affected by a full one.
        Task other = store.SetAsync(["b"], 1L, lane: store.OpenLane(2));
        storage.Release();
        await Task.WhenAll(taken, second, third, other);
        await store.SetAsync(["a"], 5L, lane: lane);
        Assert.Equal(5L, store.Read(["a"]));
    }

    [Fact]
    public async Task A_lane_with_a_long_queue_does_not_hold_back_another_lane()
    {
        ControlledStorage storage = new();
        using TreeStore store = new(storage);
        StoreLane busy = store.OpenLane(10000);
        StoreLane quiet = store.OpenLane(10);
        storage.Hold();
        Task first = store.SetAsync(["busy", "0"], 0L, lane: busy);
        await storage.WaitForCommitAsync();
        List<Task> flood = [];
        for (int i = 1; i <= 8000; i++)
        {
            flood.Add(store.SetAsync(["busy", i.ToString(System.Globalization.CultureInfo.InvariantCulture)], (long)i, lane: busy));
        }

        Task mine = store.SetAsync(["quiet"], 1L, lane: quiet);
        int commitsBefore = storage.Commits;
        storage.Release();
        await mine;

        // Served within the next batch or so, not after the eight thousand queued ahead of it.
        Assert.InRange(storage.Commits - commitsBefore, 1, 3);
        await Task.WhenAll(flood);
        Assert.Equal(8000L, store.Read(["busy", "8000"]));
        Assert.True(storage.Commits - commitsBefore > 3, "the flood should have needed several batches");
    }

    [Fact]
    public async Task A_players_writes_stop_at_the_quota_and_go_on_once_data_is_removed()
    {
        ControlledStorage storage = new();
        string text = new('x', 600);
        using (TreeStore store = new(storage) { QuotaBytes = 1000 })
        {
            StoreLane lane = store.OpenLane(10);
            lane.QuotaOwner = "p1";
            await store.SetAsync(["users", "p1", "a"], text, lane: lane);
            long used = store.UsageOf("p1");
            Assert.InRange(used, 600, 700);

            CloudException refused = await Assert.ThrowsAsync<CloudException>(() => store.SetAsync(["users", "p1", "b"], text, lane: lane));
            Assert.Equal(CloudErrorCode.TooLarge, refused.Code);
            Assert.Contains("quota", refused.Message, StringComparison.Ordinal);
            Assert.Null(store.Read(["users", "p1", "b"]));

            // Another player, and writes without an owner, are not held back.
            StoreLane other = store.OpenLane(10);
            other.QuotaOwner = "p2";
            await store.SetAsync(["users", "p2", "a"], text, lane: other);
            await store.SetAsync(["service", "a"], text + text);

            // Overwriting with a shorter value frees room, so does removing.
            await store.SetAsync(["users", "p1", "a"], "short", lane: lane);
            await store.SetAsync(["users", "p1", "b"], text, lane: lane);
            await store.SetAsync(["users", "p1"], null, lane: lane);
            Assert.InRange(store.UsageOf("p1"), 0, 16);
            await store.SetAsync(["users", "p1", "a"], text, lane: lane);
        }

        // The totals are stored with the data, so a restart does not hand out a fresh quota.
        using TreeStore reopened = new(storage) { QuotaBytes = 1000 };
        Assert.InRange(reopened.UsageOf("p1"), 600, 700);
        StoreLane again = reopened.OpenLane(10);
        again.QuotaOwner = "p1";
        await Assert.ThrowsAsync<CloudException>(() => reopened.SetAsync(["users", "p1", "b"], text, lane: again));
    }

    [Theory]
    [InlineData(5, 900_000, true)]
    [InlineData(4, 900_000, false)]
    public async Task A_write_over_four_mebibytes_is_refused_as_too_large(int texts, int textLength, bool refused)
    {
        ControlledStorage storage = new();
        using TreeStore store = new(storage);
        // Built as the server's JSON reader builds it: each text within its own limit, the whole over four MiB.
        var builder = TreeMap.CreateBuilder();
        Dictionary<string, object> value = [];
        for (int i = 0; i < texts; i++)
        {
            value["t" + i] = new string('y', textLength);
            builder["t" + i] = value["t" + i];
        }

        Task Set() => store.SetAsync(["big"], TreeMap.From(builder));
        Task Update() => store.UpdateAsync(["other"], value.Select(e => new KeyValuePair<string[], object?>([e.Key], e.Value)).ToList());
        if (refused)
        {
            Assert.Equal(CloudErrorCode.TooLarge, (await Assert.ThrowsAsync<CloudException>(Set)).Code);
            Assert.Equal(CloudErrorCode.TooLarge, (await Assert.ThrowsAsync<CloudException>(Update)).Code);
        }
        else
        {
            await Set();
            await Update();
        }
    }
}
