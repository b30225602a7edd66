/*
 * Runs one load test from sign-in to the summary line. RunAsync signs the clients in, creates the
 * hot node, attaches a listener per client and waits for their first events, and only then starts
 * the clock, HotWriterAsync and one ClientLoopAsync per client. When the loops end it compares
 * each client's last acknowledged value with the stored one. The loops and callbacks run in
 * parallel and share the counters, which they change through Interlocked; Summary reads them once
 * the loops are done.
 */
using System.Diagnostics;
using Quillet.Cloud;

namespace Quillet.LoadTest;

/// <summary>
/// N guests connect to a server; each writes and reads its own node as fast as it is answered, and
/// every client listens to one hot node that a writer changes at a steady pace. At the end each client
/// checks that its last acknowledged write is what the server holds.
/// </summary>
internal sealed class LoadRun(LoadOptions options)
{
    private readonly LatencyRecorder latency = new();
    private long writes;
    private long reads;
    private long events;
    private long errors;
    /// <summary>
    /// Counts both a read that differs from the write just before it and a final value that differs
    /// from the last acknowledged one.
    /// </summary>
    private long lost;
    private AttackerProcess? attacker;

    public async Task<string> RunAsync()
    {
        // Each client gets its own subfolder here, and the whole folder is deleted at the end.
        string root = Path.Combine(Path.GetTempPath(), "quillet-load-" + Guid.NewGuid().ToString("N"));
        List<CloudApp> apps = [];
        try
        {
            Console.WriteLine($"connecting {options.Clients} clients to {options.Url}…");
            using SemaphoreSlim signingIn = new(64);
            // One slot per client lets the parallel sign-ins store their result without a lock. A
            // failed sign-in leaves its slot null, and the run goes on without that client.
            CloudApp?[] created = new CloudApp?[options.Clients];
            await Task.WhenAll(Enumerable.Range(0, options.Clients).Select(async i =>
            {
                await signingIn.WaitAsync();
                try
                {
                    CloudApp app = CloudApp.Create(new CloudOptions { DatabaseUrl = options.Url, DataFolder = Path.Combine(root, "c" + i), OperationTimeout = TimeSpan.FromSeconds(60) });
                    await app.Auth.SignInAnonymouslyAsync();
                    created[i] = app;
                }
                catch (CloudException failure)
                {
                    Interlocked.Increment(ref errors);
                    Console.Error.WriteLine("sign-in failed: " + failure.Message);
                }
                finally
                {
                    signingIn.Release();
                }
            }));
            apps.AddRange(created.Where(a => a != null)!);
            if (apps.Count == 0)
            {
                return Summary(0, 1);
            }

            // The hot node: the first client's presence in a challenge record every client may read.
            CloudApp hotWriter = apps[0];
            string writerId = hotWriter.Auth.CurrentUser!.UserId;
            string record = "challenges/991231/991231-load-" + Guid.NewGuid().ToString("N")[..8];
            // Awaited, so the hot node already holds "start" when the listeners are attached.
            await hotWriter.Database.GetReference(record).SetValueAsync(new Dictionary<string, object> { ["from_id"] = writerId, ["players"] = new Dictionary<string, object> { [writerId] = "load" }, ["in_lobby"] = new Dictionary<string, object> { [writerId] = "start" } });
            DatabaseReference hot = hotWriter.Database.GetReference(record + "/in_lobby/" + writerId);
            long firstShots = 0;
            foreach (CloudApp app in apps)
            {
                app.Database.GetReference(hot.Path).ValueChanged += (_, e) =>
                {
                    if (e.Snapshot != null)
                    {
                        Interlocked.Increment(ref events);
                    }
                    else
                    {
                        Interlocked.Increment(ref errors);
                    }
                };
            }

            Stopwatch settle = Stopwatch.StartNew();
            // The hot writer has not started, so these events come from the listeners' first
            // values. After 60 s the run goes on with those that are live.
            while (Interlocked.Read(ref events) < apps.Count && settle.Elapsed < TimeSpan.FromSeconds(60))
            {
                await Task.Delay(50);
            }

            // Reads and clears in one step, so set-up events stay out of the events/s figure.
            firstShots = Interlocked.Exchange(ref events, 0);
            Console.WriteLine($"{apps.Count} clients connected, {firstShots} listeners live; running {options.Seconds} s");
            if (options.Attack != Attacker.None)
            {
                // Returns only once the child has said it is ready, which keeps its preparation
                // outside the measured time.
                attacker = await AttackerProcess.StartAsync(options);
                Console.WriteLine("attacker ready: " + options.Attack);
            }

            using CancellationTokenSource stop = new(TimeSpan.FromSeconds(options.Seconds));
            Stopwatch clock = Stopwatch.StartNew();
            Task hotLoop = HotWriterAsync(hot, stop.Token);
            long[] lastAcked = new long[apps.Count];
            // Each loop writes only its own index of lastAcked, and the array is read after all
            // loops have ended.
            await Task.WhenAll(apps.Select((app, index) => Task.Run(() => ClientLoopAsync(app, index, lastAcked, stop.Token))));
            await hotLoop;
            // Taken before the waits and checks below, which would otherwise lower the rates.
            double elapsed = clock.Elapsed.TotalSeconds;
            if (attacker != null)
            {
                // Sets the child's Outcome, which Summary appends to its line.
                await attacker.FinishAsync();
            }

            // Let the last events arrive, then check every client's final write.
            await Task.Delay(500);
            await Task.WhenAll(apps.Select(async (app, index) =>
            {
                try
                {
                    DataSnapshot stored = await app.Database.GetReference("guests").Child(app.Auth.CurrentUser!.UserId).Child("load/counter").GetValueAsync();
                    // Zero means no write of this client was acknowledged, so there is nothing to
                    // compare. Equals works on boxed values here: the stored value must come back
                    // as a long, since an int of the same number would not be equal.
                    if (lastAcked[index] > 0 && !Equals(stored.Value, lastAcked[index]))
                    {
                        Interlocked.Increment(ref lost);
                    }
                }
                catch (CloudException)
                {
                    Interlocked.Increment(ref errors);
                }
            }));

            return Summary(elapsed, apps.Count);
        }
        finally
        {
            // Kills the child if the run failed while it was still attacking.
            attacker?.Dispose();
            // The clients go before the folder, because their data folders are inside it.
            foreach (CloudApp app in apps)
            {
                app.Dispose();
            }

            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private string Summary(double elapsed, int clients)
    {
        // The floor avoids a division by zero when no time was measured.
        double seconds = Math.Max(elapsed, 0.001);
        // Program takes its exit code from the text " lost=0" in this line, so that label must
        // stay as it is. The p99 covers writes and reads together.
        return string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"clients={clients} writes/s={writes / seconds:0} reads/s={reads / seconds:0} events/s={events / seconds:0} p99-ms={latency.Percentile(0.99):0.00} errors={errors} lost={lost}{(attacker == null ? "" : " " + attacker.Outcome)}");
    }

    // Writes at a steady pace without waiting for each answer, so the fan-out, not one writer's latency, is measured.
    private async Task HotWriterAsync(DatabaseReference hot, CancellationToken stop)
    {
        if (options.HotWritesPerSecond == 0)
        {
            return;
        }

        using PeriodicTimer timer = new(TimeSpan.FromMilliseconds(10));
        using SemaphoreSlim inFlight = new(256);
        // The timer ticks 100 times a second, and fractions are carried over in owed. At 250
        // writes per second each tick adds 2.5: the first sends 2 and keeps 0.5, the second has
        // 3.0 and sends 3.
        double perTick = options.HotWritesPerSecond / 100.0;
        double owed = 0;
        long n = 0;
        try
        {
            while (await timer.WaitForNextTickAsync(stop))
            {
                for (owed += perTick; owed >= 1; owed--)
                {
                    // With 256 writes unanswered the tick gives up instead of blocking. What is
                    // owed is kept and tried again on later ticks.
                    if (!inFlight.Wait(0))
                    {
                        break;
                    }

                    _ = hot.SetValueAsync("tick " + n++).ContinueWith(
                        t =>
                        {
                            // Given back on failure too, or the final wait below would not end.
                            inFlight.Release();
                            if (!t.IsCompletedSuccessfully && Interlocked.Increment(ref errors) <= 5)
                            {
                                Console.Error.WriteLine("hot write failed: " + t.Exception?.GetBaseException().Message);
                            }
                        },
                        TaskScheduler.Default);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }

        // Waits until all 256 permits are back: a late answer would otherwise release a disposed
        // semaphore, and its error would miss the summary.
        while (inFlight.CurrentCount < 256)
        {
            await Task.Delay(10);
        }
    }

    private async Task ClientLoopAsync(CloudApp app, int index, long[] lastAcked, CancellationToken stop)
    {
        DatabaseReference counter = app.Database.GetReference("guests").Child(app.Auth.CurrentUser!.UserId).Child("load/counter");
        long value = 0;
        // The token is checked only between rounds, so a round under way at the stop is finished
        // and counted. That is why the rates use measured time and not the requested seconds.
        while (!stop.IsCancellationRequested)
        {
            long start = Stopwatch.GetTimestamp();
            try
            {
                await counter.SetValueAsync(++value);
                // Set only after the answer. If write 7 is acknowledged and 8 fails, this stays 7
                // and the next attempt writes 9.
                lastAcked[index] = value;
                Interlocked.Increment(ref writes);
                latency.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                // Restarted so that the read is a latency sample of its own.
                start = Stopwatch.GetTimestamp();
                DataSnapshot read = await counter.GetValueAsync();
                Interlocked.Increment(ref reads);
                latency.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                // The node belongs to this client alone, so the read should return exactly the
                // value just acknowledged.
                if (!Equals(read.Value, value))
                {
                    Interlocked.Increment(ref lost);
                }
            }
            catch (CloudException failure)
            {
                // Only the first five errors of the shared count are printed, so a failing server
                // does not flood the console.
                if (Interlocked.Increment(ref errors) <= 5)
                {
                    Console.Error.WriteLine("request failed: " + failure.Message);
                }
            }
        }
    }
}
