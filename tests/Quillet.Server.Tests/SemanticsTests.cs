/*
 * Runs the same database expectations through the client API against the kinds of backend that
 * CloudTarget lists. A test creates a target of the given kind, works below target.Own, and
 * compares what comes back through reads or an EventRecorder. The query cases live in a table of
 * data, query shape and expected keys, and the theory receives only names to look up there. Later
 * tests add clients from SecondClientAsync to race transactions on one path, and the last one
 * checks on which threads tasks complete.
 */
using Quillet.Cloud;

namespace Quillet.Server.Tests;

/// <summary>What the game relies on from the database, checked on both transports.</summary>
[Collection(PostgresCluster.Collection)]
public sealed class SemanticsTests
{
    /// <summary>
    /// Pairs each kind with each case name. Only strings go into the theory data, since a query
    /// delegate could not be shown or serialized as a test argument; the name finds the row in
    /// QueryTable again.
    /// </summary>
    public static TheoryData<string, string> QueryCases()
    {
        TheoryData<string, string> data = [];
        foreach (string kind in CloudTarget.KindNames)
        {
            foreach (string name in QueryTable.Keys)
            {
                data.Add(kind, name);
            }
        }

        return data;
    }

    /// <summary>
    /// Bob is listed before amy with the same 30, so an order that merely kept insertion would
    /// fail. The types sort as booleans, numbers, text. QueryTable reads this field, Entries and
    /// Keys while static fields are initialised in textual order, so the three must stay above it.
    /// </summary>
    private static readonly Dictionary<string, object> Scores = new()
    {
        ["bob"] = 30L,
        ["amy"] = 30L,
        ["cal"] = 10L,
        ["dan"] = 50L,
        ["eve"] = "text sorts after numbers",
        ["fay"] = true,
    };

    /// <summary>
    /// Here p3 stands before p2 with the same score of 7, so ties must be settled by key, and p0
    /// has no score and sorts first.
    /// </summary>
    private static readonly Dictionary<string, object> Entries = new()
    {
        ["p3"] = new Dictionary<string, object> { ["score"] = 7L, ["name"] = "C" },
        ["p1"] = new Dictionary<string, object> { ["score"] = 9L, ["name"] = "A" },
        ["p2"] = new Dictionary<string, object> { ["score"] = 7L, ["name"] = "B" },
        ["p0"] = new Dictionary<string, object> { ["name"] = "no score" },
    };

    /// <summary>
    /// As text, 10 would come before 9. 007 is not the plain form of an integer, so it sorts with
    /// the text keys, after 10 and before a.
    /// </summary>
    private static readonly Dictionary<string, object> Keys = new()
    {
        ["b"] = 1L,
        ["10"] = 1L,
        ["9"] = 1L,
        ["-1"] = 1L,
        ["007"] = 1L,
        ["a"] = 1L,
    };

    // Each case: the data, the query, and the keys the snapshot must list, in order.
    private static readonly Dictionary<string, (Dictionary<string, object> Data, Func<Query, Query> Shape, string[] Expected)> QueryTable = new()
    {
        ["value order breaks ties by key"] = (Scores, q => q.OrderByValue(), ["fay", "cal", "amy", "bob", "dan", "eve"]),
        ["value order with limit keeps the last"] = (Scores, q => q.OrderByValue().LimitToLast(3), ["bob", "dan", "eve"]),
        ["child order puts missing children first and ties by key"] = (Entries, q => q.OrderByChild("score"), ["p0", "p2", "p3", "p1"]),
        ["child order with limit"] = (Entries, q => q.OrderByChild("score").LimitToLast(2), ["p3", "p1"]),
        ["limit above the count keeps all"] = (Entries, q => q.OrderByChild("score").LimitToLast(50), ["p0", "p2", "p3", "p1"]),
        ["key order puts integers first, numerically"] = (Keys, q => q.OrderByKey(), ["-1", "9", "10", "007", "a", "b"]),
        ["plain read uses key order"] = (Keys, q => q, ["-1", "9", "10", "007", "a", "b"]),
        ["key order with limit"] = (Keys, q => q.OrderByKey().LimitToLast(2), ["a", "b"]),
    };

    [Theory]
    [MemberData(nameof(QueryCases))]
    public async Task Queries_order_and_limit_children(string kind, string caseName)
    {
        (Dictionary<string, object> data, Func<Query, Query> shape, string[] expected) = QueryTable[caseName];
        await using CloudTarget target = await CloudTarget.CreateAsync(kind);
        DatabaseReference node = target.Own.Child("table");
        await node.SetValueAsync(data);

        DataSnapshot snapshot = await shape(node).GetValueAsync();

        // Children must come in query order; LimitToLast takes from the end but keeps ascending
        // order, so the last three of the six scores are bob, dan, eve.
        Assert.Equal(expected, snapshot.Children.Select(c => c.Key).ToArray());
        // The count covers what the query returned, not the whole node: 3 for a limit of 3 over
        // six children.
        Assert.Equal(expected.Length, snapshot.ChildrenCount);
    }

    [Theory]
    [MemberData(nameof(CloudTarget.KindsWithShared), MemberType = typeof(CloudTarget))]
    public async Task Values_read_back_as_written_and_empty_maps_leave_no_node(string kind)
    {
        await using CloudTarget target = await CloudTarget.CreateAsync(kind);
        DatabaseReference node = target.Own.Child("record");
        await node.SetValueAsync(new Dictionary<string, object>
        {
            ["int"] = 32,
            ["long"] = 5_000_000_000L,
            ["text"] = "héllo",
            ["flag"] = true,
            ["nested"] = new Dictionary<string, object> { ["empty"] = new Dictionary<string, object>() },
        });

        // An int is written, a long comes back. nested held only an empty map, so once that is
        // dropped nested is empty too and leaves no key.
        DataSnapshot snapshot = await node.GetValueAsync();
        Dictionary<string, object> plain = Assert.IsType<Dictionary<string, object>>(snapshot.GetValue(false));
        Assert.Equal(32L, plain["int"]);
        Assert.Equal(5_000_000_000L, plain["long"]);
        Assert.Equal("héllo", plain["text"]);
        Assert.Equal(true, plain["flag"]);
        Assert.False(plain.ContainsKey("nested"));

        // In an update an empty map removes a child just as null does; with its last child gone,
        // record itself no longer exists.
        await node.UpdateChildrenAsync(new Dictionary<string, object> { ["int"] = new Dictionary<string, object>(), ["long"] = null!, ["text"] = null!, ["flag"] = null! });
        Assert.False((await node.GetValueAsync()).Exists);
        Assert.False((await target.Own.Child("record").Child("int").GetValueAsync()).Exists);
    }

    [Theory]
    [MemberData(nameof(CloudTarget.KindsWithShared), MemberType = typeof(CloudTarget))]
    public async Task A_listener_hears_the_current_value_then_each_change_until_removed(string kind)
    {
        await using CloudTarget target = await CloudTarget.CreateAsync(kind);
        DatabaseReference node = target.Own.Child("watched");
        await node.SetValueAsync(1L);
        EventRecorder recorder = new();
        node.ValueChanged += recorder.Handler;

        // Without this wait the write of 2 could overtake the first event, and 1 might not be
        // heard.
        await recorder.WaitForAsync(1);
        await node.SetValueAsync(2L);
        await recorder.WaitForAsync(2);
        // Neither writing the same 2 again nor writing a sibling may raise an event: the next one
        // recorded must be the null from the removal.
        await node.Parent!.Child("watched").SetValueAsync(2L);
        await target.Own.Child("elsewhere").SetValueAsync(9L);
        await node.RemoveValueAsync();
        await recorder.WaitForAsync(3);
        node.ValueChanged -= recorder.Handler;
        await node.SetValueAsync(4L);
        // The read and the pause give a stray event for 4 time to arrive before the list is
        // compared.
        await node.GetValueAsync();
        await Task.Delay(200);

        Assert.Equal(new object?[] { 1L, 2L, null }, recorder.Values);
    }

    [Theory]
    [MemberData(nameof(CloudTarget.KindsWithShared), MemberType = typeof(CloudTarget))]
    public async Task Writes_made_without_waiting_take_effect_in_the_order_they_were_made(string kind)
    {
        await using CloudTarget target = await CloudTarget.CreateAsync(kind);
        DatabaseReference node = target.Own.Child("sequence");
        await node.SetValueAsync(0L);
        List<Task> writes = [];
        for (long i = 1; i <= 200; i++)
        {
            // Odd numbers go through an update on the parent and even ones through a direct set,
            // so order must hold across both kinds of write; the last, 200, is a set.
            writes.Add(i % 2 == 0
                ? node.SetValueAsync(i)
                : node.Parent!.UpdateChildrenAsync(new Dictionary<string, object> { ["sequence"] = i }));
        }

        // Asked for before the writes are awaited, yet it must see all of them and return 200.
        Task<DataSnapshot> readAfter = node.GetValueAsync();
        await Task.WhenAll(writes);

        Assert.Equal(200L, (await readAfter).Value);
        Assert.Equal(200L, (await node.GetValueAsync()).Value);
    }

    [Theory]
    [MemberData(nameof(CloudTarget.KindsWithShared), MemberType = typeof(CloudTarget))]
    public async Task An_aborted_transaction_faults_and_leaves_the_value(string kind)
    {
        await using CloudTarget target = await CloudTarget.CreateAsync(kind);
        DatabaseReference node = target.Own.Child("stats/total_games");
        await node.SetValueAsync(3L);

        CloudException aborted = await Assert.ThrowsAsync<CloudException>(() => node.RunTransaction(_ => TransactionResult.Abort()));

        Assert.Equal(CloudErrorCode.Aborted, aborted.Code);
        Assert.Equal(3L, (await node.GetValueAsync()).Value);
    }

    [Theory]
    [MemberData(nameof(CloudTarget.KindsWithShared), MemberType = typeof(CloudTarget))]
    public async Task A_transaction_runs_again_on_the_value_another_writer_stored(string kind)
    {
        // Both clients sign in under one name because the second one writes into the first one's
        // own path.
        await using CloudTarget target = await CloudTarget.CreateAsync(kind, signInAs: "tx-player");
        CloudApp other = await target.SecondClientAsync("tx-player");
        DatabaseReference node = target.Own.Child("stats/total_games");
        await node.SetValueAsync(1L);
        List<object?> seen = [];

        // The first run's result is dropped because 100 was stored meanwhile; the second run sees
        // 100 and commits 101. A blind commit of the first run would overwrite the other writer's
        // 100.
        DataSnapshot committed = await node.RunTransaction(data =>
        {
            seen.Add(data.Value);
            if (seen.Count == 1)
            {
                // Another writer gets in between this run and its commit.
                other.Database.GetReference(node.Path).SetValueAsync(100L).GetAwaiter().GetResult();
            }

            data.Value = (data.Value is long n ? n : 0) + 1;
            return TransactionResult.Success(data);
        });

        Assert.Equal(2, seen.Count);
        Assert.Equal(100L, seen[1]);
        Assert.Equal(101L, committed.Value);
        Assert.Equal(101L, (await node.GetValueAsync()).Value);
    }

    [Theory]
    [MemberData(nameof(CloudTarget.KindsWithShared), MemberType = typeof(CloudTarget))]
    public async Task A_transaction_gives_up_after_25_conflicting_runs(string kind)
    {
        await using CloudTarget target = await CloudTarget.CreateAsync(kind, signInAs: "busy-player");
        CloudApp other = await target.SecondClientAsync("busy-player");
        DatabaseReference node = target.Own.Child("stats/total_games");
        int runs = 0;

        CloudException failed = await Assert.ThrowsAsync<CloudException>(() => node.RunTransaction(data =>
        {
            runs++;
            // Each run stores a new value before its own commit, so each commit meets a conflict.
            // After 25 runs the node holds 1025, the last value of the other writer, and -1 has
            // never been stored.
            other.Database.GetReference(node.Path).SetValueAsync((long)(1000 + runs)).GetAwaiter().GetResult();
            data.Value = -1L;
            return TransactionResult.Success(data);
        }));

        Assert.Equal(CloudErrorCode.Conflict, failed.Code);
        Assert.Equal(CloudDatabase.MaxTransactionRuns, runs);
        Assert.Equal(1000L + runs, (await node.GetValueAsync()).Value);
    }

    [Theory]
    [MemberData(nameof(CloudTarget.KindsWithShared), MemberType = typeof(CloudTarget))]
    public async Task Fifty_clients_making_a_hundred_increments_each_reach_exactly_five_thousand(string kind)
    {
        const int clients = 50;
        const int increments = 100;
        await using CloudTarget target = await CloudTarget.CreateAsync(kind, signInAs: "counter-owner");
        List<CloudApp> apps = [];
        for (int i = 0; i < clients; i++)
        {
            apps.Add(await target.SecondClientAsync("counter-owner"));
        }

        string path = target.Own.Child("stats/total_games").Path;
        int committed = 0;
        await Task.WhenAll(apps.Select(app => Task.Run(async () =>
        {
            DatabaseReference node = app.Database.GetReference(path);
            for (int i = 0; i < increments; i++)
            {
                // Under heavy contention a transaction may use up its runs; the caller then tries again.
                while (true)
                {
                    try
                    {
                        await node.RunTransaction(data =>
                        {
                            data.Value = (data.Value is long n ? n : 0) + 1;
                            return TransactionResult.Success(data);
                        });
                        // Reached only when the transaction has succeeded; a conflict falls into
                        // the empty catch and repeats the same increment, while another error code
                        // leaves the loop and fails the test. Interlocked is needed as 50 tasks
                        // share the counter.
                        Interlocked.Increment(ref committed);
                        break;
                    }
                    catch (CloudException e) when (e.Code == CloudErrorCode.Conflict)
                    {
                    }
                }
            }
        })));

        Assert.Equal(clients * increments, committed);

        // Every increment was acknowledged; the total must reach exactly that many. On shared storage the
        // reading node may be a moment behind the node that committed last, so it gets a few seconds to
        // catch up — a lost update never does.
        long expected = clients * increments;
        object? total = null;
        for (DateTime giveUp = DateTime.UtcNow.AddSeconds(5); ;)
        {
            total = (await target.Database.GetReference(path).GetValueAsync()).Value;
            // Equals compares boxed values, so expected has to be a long: a boxed int 5000 would
            // never match the long in the snapshot. The read comes before the deadline check, so
            // at least one read is made.
            if (Equals(total, expected) || DateTime.UtcNow > giveUp)
            {
                break;
            }

            await Task.Delay(100);
        }

        Assert.Equal(expected, total);
    }

    [Theory]
    [MemberData(nameof(CloudTarget.KindsWithShared), MemberType = typeof(CloudTarget))]
    public async Task Every_task_completes_on_a_worker_thread_never_on_the_caller(string kind)
    {
        await using CloudTarget target = await CloudTarget.CreateAsync(kind);
        DatabaseReference node = target.Own.Child("threads");
        List<(string Name, int Thread)> completions = [];
        List<Task> tasks = [];
        int caller = 0;

        // A dedicated thread plays the game's main thread: continuations attached to run synchronously
        // would run on it if a task completed inline.
        Thread main = new(() =>
        {
            caller = Environment.CurrentManagedThreadId;
            Dictionary<string, Task> started = new()
            {
                ["set"] = node.SetValueAsync(1L),
                ["get"] = node.GetValueAsync(),
                ["update"] = node.UpdateChildrenAsync(new Dictionary<string, object> { ["a"] = 1L }),
                ["transaction"] = node.Child("n").RunTransaction(d => TransactionResult.Success(d)),
                ["bad value"] = node.SetValueAsync(1.5),
                ["remove"] = node.RemoveValueAsync(),
            };
            foreach ((string name, Task task) in started)
            {
                // A continuation added after completion runs where it is added, so only the others tell.
                if (task.IsCompleted)
                {
                    tasks.Add(task);
                    continue;
                }

                tasks.Add(task.ContinueWith(
                    _ =>
                    {
                        // Continuations may run on several threads at once, and List does not
                        // allow concurrent adds.
                        lock (completions)
                        {
                            completions.Add((name, Environment.CurrentManagedThreadId));
                        }
                    },
                    TaskContinuationOptions.ExecuteSynchronously));
            }
        });
        main.Start();
        main.Join();
        // The empty continuations ignore how each task ended, so the write of 1.5 may fault
        // without making WhenAll throw. For tasks still running the list holds the recording
        // continuation, so completions is full before it is read.
        await Task.WhenAll(tasks.Select(t => t.ContinueWith(_ => { }, TaskScheduler.Default)));

        // Without this check, the next one would pass on an empty list if each task had finished
        // before its continuation was attached.
        Assert.NotEmpty(completions);
        Assert.All(completions, c => Assert.NotEqual(caller, c.Thread));
    }
}
