/*
 * Runs several server nodes against one PostgreSQL database and checks what must hold between
 * them: writes made on one node reach listeners on another in order, acknowledged writes survive a
 * database restart or a killed node, and a job started on three nodes at once counts once. The
 * tests drive the nodes through client apps or their stores and poll with WaitUntilAsync until the
 * nodes have caught up. The restart, kill and job tests then read quillet_leaves directly over
 * Npgsql, so that check does not rest on a node's own view. The first test borrows the common
 * world and must leave it running, while the others take a database of their own.
 */
using Microsoft.Extensions.Options;
using Npgsql;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Server.Tests;

/// <summary>Several server nodes on one PostgreSQL serving one world.</summary>
[Collection(PostgresCluster.Collection)]
public sealed class SharedStorageTests
{
    [PostgresFact]
    public async Task A_listener_on_one_node_hears_writes_made_on_another_in_commit_order_large_values_included()
    {
        SharedWorld world = await SharedWorld.CommonAsync();
        // The world is shared with other tests, so a random name keeps this player's data apart
        // from theirs.
        string player = "listener-" + Guid.NewGuid().ToString("N")[..8];
        using CloudApp reader = await SignedInAsync(world.Nodes[0], player);
        using CloudApp writer = await SignedInAsync(world.Nodes[1], player);
        // Both clients sign in as the same player, so the path built from the reader's user id is
        // also the writer's own.
        DatabaseReference node = reader.Database.GetReference("users").Child(reader.Auth.CurrentUser!.UserId).Child("notes/level");
        EventRecorder recorder = new();
        node.ValueChanged += recorder.Handler;
        // The first event arrives before anything is written. Waiting for it proves the listener
        // is attached, and it is the entry that Skip(1) drops below.
        await recorder.WaitForAsync(1);

        // Far larger than a notification may carry, so the node must read it back from the table.
        string large = new('q', 200_000);
        DatabaseReference target = writer.Database.GetReference(node.Path);
        for (long i = 1; i <= 30; i++)
        {
            await target.SetValueAsync(i);
        }

        // Changes committed together may reach a listener as their last value only; 30 is the last of its run.
        await WaitUntilAsync(() => recorder.Values.Contains(30L), "the last number to reach the other node");
        await target.SetValueAsync(large);
        // The count check comes first because indexing the last element of an empty list would
        // throw.
        await WaitUntilAsync(() => recorder.Values.Count > 0 && Equals(recorder.Values[^1], large), "the large value to reach the other node");
        // Detaching first keeps later events out of the list examined next.
        node.ValueChanged -= recorder.Handler;

        // Drops the initial value and stops at the large string, so a history of null, 1, 2, 5,
        // 30, "qqq..." leaves 1, 2, 5, 30.
        List<long> numbers = recorder.Values.Skip(1).TakeWhile(v => v is long).Cast<long>().ToList();
        Assert.NotEmpty(numbers);
        // Equal to its own sorted copy means no older value arrived late, and the distinct count
        // below rules out repeats. Gaps are allowed, since merged changes may skip numbers.
        Assert.Equal(numbers.Order(), numbers);
        Assert.Equal(numbers.Distinct().Count(), numbers.Count);
        Assert.Equal(30L, numbers[^1]);
    }

    [PostgresFact]
    public async Task PostgreSQL_restarting_mid_load_fails_writes_clearly_loses_nothing_acknowledged_and_the_nodes_recover()
    {
        // This test takes the database down, so it starts and disposes its own two nodes instead
        // of borrowing the common world.
        await using SharedWorld world = await SharedWorld.StartAsync(2);
        string player = "restart-" + Guid.NewGuid().ToString("N")[..8];
        // The nodes dispose their clients.
        CloudApp[] apps = [await SignedInAsync(world.Nodes[0], player, TimeSpan.FromSeconds(3)), await SignedInAsync(world.Nodes[1], player, TimeSpan.FromSeconds(3))];
        // Both apps are the same user, so the two writers share this folder but each has its own
        // counter, writer0 and writer1.
        string folder = "users/" + apps[0].Auth.CurrentUser!.UserId + "/load";
        // Holds the highest number each writer has had confirmed. The table must never end up
        // below it.
        long[] acknowledged = new long[apps.Length];
        List<string> failures = [];
        using CancellationTokenSource stop = new();
        Task[] writers = [.. apps.Select((app, i) => Task.Run(async () =>
        {
            DatabaseReference counter = app.Database.GetReference(folder + "/writer" + i);
            // The number rises after a failure too, so a failed write is not retried with the same
            // value; the next attempt carries a higher one.
            for (long n = 1; !stop.IsCancellationRequested; n++)
            {
                try
                {
                    await counter.SetValueAsync(n);
                    // Recorded only after the awaited write returns, so a failed write never
                    // counts as acknowledged. The volatile write publishes the number to the
                    // polling test thread.
                    Volatile.Write(ref acknowledged[i], n);
                }
                catch (CloudException failure)
                {
                    // Both writer tasks add to this one list, and List is not built for concurrent
                    // writes.
                    lock (failures)
                    {
                        failures.Add(failure.Message);
                    }

                    await Task.Delay(50);
                }
            }
        }))];

        // Each writer must pass 20 first, so the restart hits a load that is really running.
        await WaitUntilAsync(() => acknowledged.All(a => a > 20), "the writers to get going");
        long[] beforeRestart = [.. acknowledged];
        // The callback returns once two failures are recorded in total, from either writer, which
        // shows that the outage was felt by clients.
        await PostgresCluster.RestartAsync(() => WaitUntilAsync(() => failures.Count >= 2, "writes to fail while the database is down"));

        // Both nodes take writes again by themselves.
        await WaitUntilAsync(() => acknowledged.Select((a, i) => a > beforeRestart[i] + 20).All(b => b), "the nodes to take writes again", 30);
        // Each loop finishes the write it is in before it sees the stop, so after WhenAll the
        // acknowledged numbers are final.
        await stop.CancelAsync();
        await Task.WhenAll(writers);

        Assert.Contains(failures, f => f.Contains("not saved", StringComparison.Ordinal) || f.Contains("unavailable", StringComparison.OrdinalIgnoreCase));
        await using NpgsqlConnection connection = new(world.ConnectionString);
        await connection.OpenAsync();
        for (int i = 0; i < apps.Length; i++)
        {
            await using NpgsqlCommand read = new("SELECT number_value FROM quillet_leaves WHERE path = $1", connection);
            read.Parameters.AddWithValue(folder + "/writer" + i);
            long stored = (long)(await read.ExecuteScalarAsync())!;
            // At least, not equal: a write can be committed although its reply was lost. With 57
            // acknowledged, 58 stored passes and 56 stored means a lost write.
            Assert.True(stored >= acknowledged[i], $"writer {i}: {acknowledged[i]} acknowledged, {stored} stored");
            foreach (CloudApp app in apps)
            {
                // The other node hears of the last write a moment later.
                DatabaseReference counter = app.Database.GetReference(folder + "/writer" + i);
                object? seen = null;
                DateTime deadline = DateTime.UtcNow.AddSeconds(10);
                // The read sits inside the condition, so it happens at least once and repeats
                // until it matches or ten seconds pass. Running out of time does not throw here;
                // the assertion below reports the difference.
                while (!Equals(seen = (await counter.GetValueAsync()).Value, stored) && DateTime.UtcNow < deadline)
                {
                    await Task.Delay(50);
                }

                Assert.Equal(stored, seen);
            }
        }

    }

    [PostgresFact]
    public async Task Results_jobs_on_three_nodes_at_once_settle_each_day_and_week_once()
    {
        string connectionString = PostgresCluster.NewDatabase();
        string root = Path.Combine(Path.GetTempPath(), "quillet-jobs-" + Guid.NewGuid().ToString("N"));
        // Three store hosts without web servers, each with its own data folder, joined only by the
        // connection string.
        CloudStoreHost[] hosts = [.. Enumerable.Range(0, 3).Select(i => new CloudStoreHost(
            Options.Create(new CloudServerOptions
            {
                DataDir = Path.Combine(root, "node" + i),
                RulesFile = Path.Combine(AppContext.BaseDirectory, "rules.json"),
                Storage = "postgres",
                ConnectionString = connectionString,
            }),
            []))];
        try
        {
            // This day and the week below both lie wholly before the clock's 24 December, so both
            // are over when the job runs.
            string day = GlobalGameState.GetDayID(new DateTime(2026, 12, 21));
            string week = GlobalGameState.GetWeekID(new DateTime(2026, 12, 15));
            Dictionary<string, object> Score(int score) => new() { ["score"] = score };
            // The seed data goes in through different nodes, so whichever node settles the results
            // needs rows that another one wrote.
            await hosts[0].Store.SetAsync(["daily", "scores", day], TreeValue.Normalize(new Dictionary<string, object> { ["amy"] = Score(90), ["bob"] = Score(50) }));
            // Amy starts with 4 wins and wins the day 90 to 50, so settling once gives 5. A day
            // counted twice would go past that.
            await hosts[1].Store.SetAsync(["daily", "wins", "amy"], 4L);
            await hosts[1].Store.SetAsync(["users"], TreeValue.Normalize(new Dictionary<string, object> { ["amy"] = new Dictionary<string, object> { ["user_name"] = "Amy" }, ["bob"] = new Dictionary<string, object> { ["user_name"] = "Bob" } }));
            await hosts[2].Store.SetAsync(["leaderboard", "best_scores_weekly", week], TreeValue.Normalize(new Dictionary<string, object> { ["bob"] = Score(70), ["amy"] = Score(20) }));
            FixedClock clock = new(new DateTime(2026, 12, 24, 12, 0, 0));
            ResultsJob[] jobs = [.. hosts.Select(host => new ResultsJob(() => ServiceJobDatabase.Over(host.Store), new ResultsJobOptions(), clock))];

            // Every node starts the job at the same moment, and then each once more on its own.
            await Task.WhenAll(hosts.Select((host, i) => Task.Run(() => host.RunAloneAsync("results", () => jobs[i].RunOnceAsync()))));
            // With no rival running, each node must get its turn and return true. The results of
            // the simultaneous round are not checked, and these repeats must leave the totals as
            // they are.
            for (int i = 0; i < hosts.Length; i++)
            {
                Assert.True(await hosts[i].RunAloneAsync("results", () => jobs[i].RunOnceAsync()));
            }

            await using NpgsqlConnection connection = new(connectionString);
            await connection.OpenAsync();
            // Daily scores 90 and 50 rank amy first and bob second; weekly scores 70 and 20 rank
            // bob first and amy second.
            foreach ((string path, long expected) in new[]
            {
                ("daily/wins/amy", 5L),
                ("users/amy/stats/top_daily_ranking", 1L),
                ("users/bob/stats/top_daily_ranking", 2L),
                ("users/bob/stats/top_best_score_weekly_ranking", 1L),
                ("users/amy/stats/top_best_score_weekly_ranking", 2L),
            })
            {
                await using NpgsqlCommand read = new("SELECT number_value FROM quillet_leaves WHERE path = $1", connection);
                read.Parameters.AddWithValue(path);
                // A missing row yields null, which also fails the comparison.
                Assert.Equal(expected, await read.ExecuteScalarAsync());
            }
        }
        finally
        {
            // The hosts go before the folder, because their data directories lie under root.
            foreach (CloudStoreHost host in hosts)
            {
                host.Dispose();
            }

            Directory.Delete(root, recursive: true);
        }
    }

    [PostgresFact]
    public async Task A_node_killed_mid_load_loses_no_acknowledged_write_and_its_clients_resume_on_another_node()
    {
        string connectionString = PostgresCluster.NewDatabase();
        string root = Path.Combine(Path.GetTempPath(), "quillet-kill-" + Guid.NewGuid().ToString("N"));
        // Both nodes get the same database, signing key and accounts file, so a client signed in
        // through one can carry on at the other.
        string[] common =
        [
            "--storage", "postgres", "--connection-string", connectionString,
            "--signing-key", "kill-test-signing-key-0123456789abcdefgh",
            "--accounts-file", Path.Combine(root, "accounts.db"),
            "--Cloud:LoadTestAddresses", "127.0.0.1",
        ];
        using NodeProcess doomed = await NodeProcess.StartAsync(Path.Combine(root, "a"), common);
        using NodeProcess survivor = await NodeProcess.StartAsync(Path.Combine(root, "b"), common);
        using FailoverProxy proxy = new(doomed.Port, survivor.Port);
        // Collects every client as it is created, so the finally block can dispose them even when
        // setup fails halfway.
        List<CloudApp> apps = [];
        try
        {
            // The hot node is written through the surviving node; the clients behind the proxy listen to it and write their own counters.
            CloudApp writer = Client(survivor.Url, root, apps);
            await writer.Auth.SignInAnonymouslyAsync();
            string writerId = writer.Auth.CurrentUser!.UserId;
            string record = "challenges/991231/991231-kill-" + Guid.NewGuid().ToString("N")[..8];
            await writer.Database.GetReference(record).SetValueAsync(new Dictionary<string, object>
            {
                ["from_id"] = writerId,
                ["players"] = new Dictionary<string, object> { [writerId] = "W" },
                ["in_lobby"] = new Dictionary<string, object> { [writerId] = "0" },
            });
            // The one value that all proxied clients listen to, written only through the surviving
            // node.
            DatabaseReference hot = writer.Database.GetReference(record + "/in_lobby/" + writerId);

            const int clients = 8;
            CloudApp[] players = new CloudApp[clients];
            EventRecorder[] heard = new EventRecorder[clients];
            long[] acknowledged = new long[clients];
            for (int i = 0; i < clients; i++)
            {
                players[i] = Client(proxy.Url, root, apps);
                await players[i].Auth.SignInAnonymouslyAsync();
            }

            // A read through the proxy's node sees the record, so the listeners' rules judge it there.
            Assert.True((await players[0].Database.GetReference(hot.Path).GetValueAsync()).Exists);
            for (int i = 0; i < clients; i++)
            {
                heard[i] = new EventRecorder();
                players[i].Database.GetReference(hot.Path).ValueChanged += heard[i].Handler;
            }

            // On a timeout the extra callback adds each listener's value and error counts to the
            // message.
            await WaitUntilAsync(() => heard.All(h => h.Values.Count > 0), "every listener's first value", 15, () => string.Join("; ", heard.Select(h => h.Values.Count + " values, errors " + h.Errors.Count)));

            using CancellationTokenSource stop = new();
            Task[] loops = [.. players.Select((app, i) => Task.Run(async () =>
            {
                // Each client writes under its own guest id, so the counters never collide and
                // each can be checked against its own acknowledgements.
                DatabaseReference counter = app.Database.GetReference("guests").Child(app.Auth.CurrentUser!.UserId).Child("load/counter");
                for (long n = 1; !stop.IsCancellationRequested; n++)
                {
                    try
                    {
                        await counter.SetValueAsync(n);
                        Volatile.Write(ref acknowledged[i], n);
                    }
                    catch (CloudException)
                    {
                        await Task.Delay(50);
                    }
                }
            }))];

            await WaitUntilAsync(() => acknowledged.All(a => a >= 20), "the clients to get going");
            doomed.Kill();
            // Each loop has one write in flight at a time, so a single late reply cannot meet the
            // next condition. A client at 23 here must reach 34, which takes new writes after the
            // kill.
            long[] atKill = [.. acknowledged];

            // Every client writes again, now through the other node, and hears a change made after the kill.
            await WaitUntilAsync(() => acknowledged.Select((a, i) => a > atKill[i] + 10).All(b => b), "the clients to write through the other node", 30);
            // No earlier value of this node equals this text, so a listener that holds it heard a
            // change made after the kill. Contains also tolerates values repeated when a listener
            // resumes.
            await hot.SetValueAsync("after the kill");
            await WaitUntilAsync(() => heard.All(h => h.Values.Contains("after the kill")), "the listeners to resume", 30, () => string.Join("; ", heard.Select(h => string.Join(",", h.Values) + " errors " + h.Errors.Count)));
            await stop.CancelAsync();
            await Task.WhenAll(loops);

            await using NpgsqlConnection connection = new(connectionString);
            await connection.OpenAsync();
            for (int i = 0; i < clients; i++)
            {
                await using NpgsqlCommand read = new("SELECT number_value FROM quillet_leaves WHERE path = $1", connection);
                read.Parameters.AddWithValue("guests/" + players[i].Auth.CurrentUser!.UserId + "/load/counter");
                long stored = (long)(await read.ExecuteScalarAsync())!;
                // The same bound as in the restart test: a stored number may be ahead of the last
                // acknowledged one, but never behind it.
                Assert.True(stored >= acknowledged[i], $"client {i}: {acknowledged[i]} acknowledged, {stored} stored");
            }
        }
        finally
        {
            foreach (CloudApp app in apps)
            {
                app.Dispose();
            }

            // A file still in use must not turn a finished test into a failure, so an IOException
            // is swallowed; other exception types still surface.
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Gives each client its own data folder under root, so sessions stay separate, and a
    /// five-second timeout, so writes caught by the kill fail soon enough to be tried again. The
    /// caller's list owns the disposal.
    /// </summary>
    private static CloudApp Client(string url, string root, List<CloudApp> apps)
    {
        CloudApp app = CloudApp.Create(new CloudOptions { DatabaseUrl = url, DataFolder = Path.Combine(root, "client-" + Guid.NewGuid().ToString("N")), OperationTimeout = TimeSpan.FromSeconds(5) });
        apps.Add(app);
        return app;
    }

    /// <summary>
    /// Both properties return the same instant, so the machine's time zone cannot move the job to
    /// another day.
    /// </summary>
    private sealed class FixedClock(DateTime now) : IClock
    {
        public DateTime UtcNow => now;

        public DateTime Now => now;
    }

    /// <summary>
    /// The same player name on two nodes gives the same user, which the tests rely on when two
    /// clients share a path. The node keeps the client and disposes it with itself.
    /// </summary>
    private static async Task<CloudApp> SignedInAsync(ServerHost node, string player, TimeSpan? timeout = null)
    {
        CloudApp app = node.NewClient(timeout);
        await app.Auth.SignInWithCredentialAsync(SocialAuthProvider.GetCredential("user:" + player));
        return app;
    }

    /// <summary>
    /// Checks the condition before the deadline, so one that already holds returns at once, then
    /// polls every 20 ms. The state callback runs only when time is up, so it describes the moment
    /// of failure.
    /// </summary>
    private static async Task WaitUntilAsync(Func<bool> condition, string what, int seconds = 15, Func<string>? state = null)
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("timed out waiting for " + what + (state == null ? "" : ": " + state()));
            }

            await Task.Delay(20);
        }
    }
}
