/*
 * Checks ordered, limited listeners and QueryIndex against a plain full sort. In the listener
 * tests, a TreeStore over ControlledStorage is changed and flushed, Reference works out the
 * expected children from the stored node, and WaitUntilAsync waits for the listener's value to
 * match. Callbacks arrive on their own time, so they publish values with Volatile.Write and signal
 * a semaphore. One test drives QueryIndex directly, without a store.
 */
namespace Quillet.Cloud.Tests;

/// <summary>Ordered, limited listeners follow the node's changes exactly as a fresh query would see it.</summary>
public sealed class OrderedListenerTests
{
    /// <summary>
    /// Each row gives the order, the child path to sort by, and how many of the last children to
    /// keep. The path may be nested, as in deep/score, and is null when sorting by value or key.
    /// </summary>
    public static TheoryData<QueryOrder, string?, int> Shapes => new()
    {
        { QueryOrder.Child, "score", 3 },
        { QueryOrder.Child, "deep/score", 2 },
        { QueryOrder.Value, null, 4 },
        { QueryOrder.Key, null, 3 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public async Task A_listener_hears_what_a_full_sort_of_the_node_gives_after_every_kind_of_change(QueryOrder order, string? child, int limit)
    {
        using TreeStore store = new(new ControlledStorage());
        string[] board = ["boards", "b1"];
        QueryShape shape = new(order, child, limit);
        // Starts as a text and not null, because null is the right answer for an empty node.
        // Otherwise a first step that leaves the node empty would pass before the listener had
        // been called.
        object? heard = "nothing yet";
        using SemaphoreSlim arrived = new(0);
        using StoreSubscription listener = store.Subscribe(board, shape, value =>
        {
            Volatile.Write(ref heard, value);
            arrived.Release();
        });

        // A second listener of the same node and order but another limit shares the index.
        object? heardWide = null;
        using StoreSubscription wide = store.Subscribe(board, shape with { LimitToLast = limit + 2 }, value => Volatile.Write(ref heardWide, value));

        // The fixed seed repeats the same run of changes, so the step number in a failure message
        // can be reproduced.
        Random random = new(7);
        for (int step = 0; step < 300; step++)
        {
            // With only twelve keys, changes often hit children that already exist, and the node
            // moves above and below the limit.
            string key = "p" + random.Next(12);
            // Cases 0 to 5 each have one chance in eight. The default takes 6 and 7, so writing a
            // whole entry is twice as likely as any other change.
            switch (random.Next(8))
            {
                case 0:
                    await store.SetAsync(CloudPath.Concat(board, [key]), null);
                    break;
                // The child becomes a plain text with no score below it, so ordering by child must
                // also place children that lack the sort value.
                case 1:
                    await store.SetAsync(CloudPath.Concat(board, [key]), "text " + random.Next(5));
                    break;
                case 2:
                    // The whole node at once.
                    await store.SetAsync(board, TreeValue.Normalize(new Dictionary<string, object> { ["p1"] = Entry(random), ["p2"] = Entry(random), ["p9"] = Entry(random) }));
                    break;
                case 3:
                    await store.UpdateAsync(board, [new([key, "score"], (long)random.Next(6)), new(["p" + random.Next(12), "deep", "score"], (long)random.Next(6))]);
                    break;
                // Removes only the sort value; under the score order the child stays in the node
                // if it has deep/score, but its place may change.
                case 4:
                    await store.SetAsync(CloudPath.Concat(board, [key, "score"]), null);
                    break;
                // The change is made above the node, so the listener must notice that its whole
                // node went with the parent.
                case 5:
                    await store.SetAsync(["boards"], null);
                    break;
                default:
                    await store.SetAsync(CloudPath.Concat(board, [key]), TreeValue.Normalize(Entry(random)));
                    break;
            }

            await store.FlushAsync();
            object? expected = Reference(store.Read(board), shape);
            Assert.True(await WaitUntilAsync(() => TreeValue.Equals(Volatile.Read(ref heard), expected), arrived), $"step {step}: the listener shows {TreeValue.ToJson(Volatile.Read(ref heard))}, a full sort gives {TreeValue.ToJson(expected)}");
            Assert.True(TreeValue.Equals(expected, store.Read(board, shape)), $"step {step}: the one-off query differs from a full sort");
            object? expectedWide = Reference(store.Read(board), shape with { LimitToLast = limit + 2 });
            // The wide listener does not signal the semaphore, so this wait may go on by its 100
            // ms timeouts.
            Assert.True(await WaitUntilAsync(() => TreeValue.Equals(Volatile.Read(ref heardWide), expectedWide), arrived), $"step {step}: the wider listener is behind");
        }
    }

    [Fact]
    public async Task Listeners_whose_large_indexes_are_built_in_later_batches_still_hear_the_right_values()
    {
        using TreeStore store = new(new ControlledStorage());
        string[] board = ["boards", "big"];
        var children = TreeMap.CreateBuilder();
        for (int i = 0; i < 12_000; i++)
        {
            // 7919 shares no factor with 12,000, so the scores are 0 to 11,999 in mixed order
            // without repeats: p1 has 7919 and p2 has 3838. The field "other" has just 13 values,
            // so its order depends heavily on how ties are settled.
            children["p" + i] = TreeValue.Normalize(new Dictionary<string, object> { ["score"] = (long)(i * 7919 % 12_000), ["other"] = (long)(i % 13) })!;
        }

        await store.SetAsync(board, TreeMap.From(children));
        QueryShape[] shapes = [new(QueryOrder.Child, "score", 5), new(QueryOrder.Child, "other", 5), new(QueryOrder.Key, null, 5)];
        object?[] heard = new object?[shapes.Length];
        using SemaphoreSlim arrived = new(0);
        List<StoreSubscription> listeners = [];
        for (int i = 0; i < shapes.Length; i++)
        {
            // The callback needs its own copy, because a for loop has a single i that would have
            // moved on by the time the callback runs.
            int slot = i;
            listeners.Add(store.Subscribe(board, shapes[i], value =>
            {
                Volatile.Write(ref heard[slot], value);
                arrived.Release();
            }));
        }

        // A change right after, to the child that leads by score.
        await store.SetAsync(CloudPath.Concat(board, ["p3", "score"]), 99_999L);
        await store.FlushAsync();
        for (int i = 0; i < shapes.Length; i++)
        {
            object? expected = Reference(store.Read(board), shapes[i]);
            int slot = i;
            Assert.True(await WaitUntilAsync(() => TreeValue.Equals(Volatile.Read(ref heard[slot]), expected), arrived), $"listener {i} shows {TreeValue.ToJson(Volatile.Read(ref heard[slot]))}");
        }

        listeners.ForEach(l => l.Dispose());
    }

    [Theory]
    [InlineData(QueryOrder.Child, "score")]
    [InlineData(QueryOrder.Key, null)]
    public void The_index_keeps_every_child_in_order_through_growth_shrinking_and_reshuffles(QueryOrder order, string? child)
    {
        // Enough children and churn to split and join the index's blocks many times over.
        string[] path = ["boards", "b"];
        // The limit of 10 does not shorten Entries: the checks below expect every child of the
        // node.
        QueryShape shape = new(order, child, 10);
        QueryIndex index = new(path, shape);
        object? tree = null;
        index.Refresh(tree);
        Random random = new(11);
        for (int step = 0; step < 40; step++)
        {
            int changes = random.Next(1, 400);
            // The first 15 steps only add or replace. Later steps remove about two thirds of the
            // keys they touch, except 21, 28 and 35, which grow again.
            bool growing = step < 15 || step % 7 == 0;
            for (int c = 0; c < changes; c++)
            {
                string[] at = [.. path, "k" + random.Next(3000)];
                object? value = growing || random.Next(3) == 0
                    ? TreeValue.Normalize(new Dictionary<string, object> { ["score"] = (long)random.Next(50) })
                    : null;
                tree = TreeValue.Replace(tree, at, 0, value);
                // Each changed path is marked before the next Refresh, and it is the full path
                // from the root, not just the child's key.
                index.MarkChanged(at);
            }

            index.Refresh(tree);
            TreeMap? node = TreeValue.At(tree, path) as TreeMap;
            // When no child is left there is no node to sort, and the index must then be empty
            // too.
            string[] expected = node == null ? [] : [.. shape.OrderChildren(node).Select(e => e.Key)];
            Assert.Equal(expected, index.Entries().Select(e => e.Key));
            Assert.Equal(expected.Length, index.Count);
        }
    }

    [Fact]
    public async Task Changes_made_while_a_large_index_is_sorted_elsewhere_reach_its_listener()
    {
        using TreeStore store = new(new ControlledStorage());
        string[] board = ["boards", "huge"];
        var children = TreeMap.CreateBuilder();
        // Sized from the index's own constant, so the test still builds a large enough index if
        // that constant changes.
        int size = QueryIndex.BuildElsewhere * 3;
        for (int i = 0; i < size; i++)
        {
            children["p" + i] = TreeValue.Normalize(new Dictionary<string, object> { ["score"] = (long)(i * 7919 % size) })!;
        }

        await store.SetAsync(board, TreeMap.From(children));
        QueryShape shape = new(QueryOrder.Child, "score", 4);
        object? heard = null;
        using SemaphoreSlim arrived = new(0);
        using StoreSubscription listener = store.Subscribe(board, shape, value =>
        {
            Volatile.Write(ref heard, value);
            arrived.Release();
        });

        // Written without waiting, so they land while the first sort may still run: new leaders, a
        // leader removed, a child moved to the bottom, and a plain listener's node beside it.
        Random random = new(3);
        List<Task> writes = [];
        for (int i = 0; i < 200; i++)
        {
            // The range goes 50 past the existing keys, so some writes create new children and
            // some deletes hit nothing.
            string key = "p" + random.Next(size + 50);
            writes.Add(random.Next(4) switch
            {
                0 => store.SetAsync(CloudPath.Concat(board, [key]), null),
                1 => store.SetAsync(CloudPath.Concat(board, [key, "score"]), (long)(size + random.Next(100))),
                2 => store.SetAsync(CloudPath.Concat(board, [key, "score"]), -1L),
                _ => store.SetAsync(["boards", "other", key], "x"),
            });
        }

        await Task.WhenAll(writes);
        await store.FlushAsync();
        object? expected = Reference(store.Read(board), shape);
        Assert.True(await WaitUntilAsync(() => TreeValue.Equals(Volatile.Read(ref heard), expected), arrived), $"the listener shows {TreeValue.ToJson(Volatile.Read(ref heard))}, a full sort gives {TreeValue.ToJson(expected)}");

        // And it keeps following once the index is in step.
        await store.SetAsync(CloudPath.Concat(board, ["p5", "score"]), (long)(size * 2));
        await store.FlushAsync();
        expected = Reference(store.Read(board), shape);
        Assert.True(await WaitUntilAsync(() => TreeValue.Equals(Volatile.Read(ref heard), expected), arrived), $"after the sort the listener shows {TreeValue.ToJson(Volatile.Read(ref heard))}");
    }

    [Fact]
    public async Task A_listener_that_leaves_while_its_index_is_sorted_frees_it_for_the_next()
    {
        using TreeStore store = new(new ControlledStorage());
        string[] board = ["boards", "huge"];
        var children = TreeMap.CreateBuilder();
        for (int i = 0; i < QueryIndex.BuildElsewhere * 2; i++)
        {
            children["p" + i] = TreeValue.Normalize(new Dictionary<string, object> { ["score"] = (long)i })!;
        }

        await store.SetAsync(board, TreeMap.From(children));
        QueryShape shape = new(QueryOrder.Child, "score", 2);
        // The listener leaves as soon as it has subscribed, when the sort of its index may still
        // be running.
        store.Subscribe(board, shape, _ => { }).Dispose();
        // Changed while nobody listens. An index left over from the first listener without this
        // change would give the second one a wrong result.
        await store.SetAsync(CloudPath.Concat(board, ["p0", "score"]), 1_000_000L);
        object? heard = null;
        using SemaphoreSlim arrived = new(0);
        using StoreSubscription second = store.Subscribe(board, shape, value =>
        {
            Volatile.Write(ref heard, value);
            arrived.Release();
        });
        await store.SetAsync(CloudPath.Concat(board, ["p1", "score"]), 2_000_000L);
        await store.FlushAsync();
        object? expected = Reference(store.Read(board), shape);
        Assert.True(await WaitUntilAsync(() => TreeValue.Equals(Volatile.Read(ref heard), expected), arrived), $"the second listener shows {TreeValue.ToJson(Volatile.Read(ref heard))}");
        // Only the second listener may be counted, so the first one has released its place.
        Assert.Equal(1, store.SubscriptionCount);
    }

    /// <summary>
    /// Scores run from 0 to 5, so among up to twelve children ties are common and the order between
    /// equal scores is tested too.
    /// </summary>
    private static Dictionary<string, object> Entry(Random random) => new()
    {
        ["score"] = (long)random.Next(6),
        ["deep"] = new Dictionary<string, object> { ["score"] = (long)random.Next(6) },
    };

    // The last n children after sorting them all, the plain way.
    private static object? Reference(object? node, QueryShape shape)
    {
        // Nothing is cut when the node is null, a plain value, or has no more children than the
        // limit. The shape must have a limit: with null this comparison is false and reading Value
        // below would throw.
        if (node is not TreeMap map || map.Count <= shape.LimitToLast)
        {
            return node;
        }

        var kept = TreeMap.CreateBuilder();
        // With a limit of 3 and five children, the third, fourth and fifth in sorted order are
        // kept.
        foreach (KeyValuePair<string, object> entry in shape.OrderChildren(map).TakeLast(shape.LimitToLast!.Value))
        {
            kept[entry.Key] = entry.Value;
        }

        return TreeMap.From(kept);
    }

    private static async Task<bool> WaitUntilAsync(Func<bool> condition, SemaphoreSlim arrived)
    {
        // Waits at most 50 times 100 ms, about five seconds. A signal only prompts another look at
        // the condition, so one left from an earlier change cannot produce a false success.
        for (int i = 0; i < 50 && !condition(); i++)
        {
            await arrived.WaitAsync(100);
        }

        return condition();
    }
}
