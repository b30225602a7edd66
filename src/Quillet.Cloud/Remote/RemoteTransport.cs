/*
 * Runs a background loop that keeps one authenticated WebSocket open, and offers database reads,
 * writes and listeners on top of it. A request is built into bytes, queued, and sent by a single
 * pump that first waits for a connection with a current sign-in; the receive loop later matches
 * the answer to it by id. Listeners live in a table that outlasts connections, and their events go
 * straight from the receive loop to their callbacks. The loop shares its state through current,
 * for code that acts on an open connection, and connected, for code that must wait for one.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text.Json;
using Quillet.Core;

namespace Quillet.Cloud;

/// <summary>
/// The database over one WebSocket to a Quillet server. Connects in the background, authenticates with
/// the signed-in user's id token, re-registers listeners after a reconnect (with backoff), and fails
/// the requests in flight when the connection drops instead of letting them hang.
/// </summary>
public sealed class RemoteTransport : IDatabaseTransport
{
    /// <summary>
    /// Caps the delay before jitter is applied, so the longest real wait is about 12.5 s.
    /// </summary>
    private static readonly TimeSpan MaxBackoff = TimeSpan.FromSeconds(10);
    /// <summary>
    /// How often an open connection asks for the id token again; a message goes out just when the
    /// token has changed.
    /// </summary>
    private static readonly TimeSpan TokenCheckInterval = TimeSpan.FromSeconds(30);

    private readonly Uri uri;
    private readonly CloudAuth auth;
    private readonly TimeSpan timeout;
    private readonly string? serviceKey;
    private readonly CancellationTokenSource life = new();
    private readonly ConcurrentDictionary<long, RemoteListener> listeners = new();
    /// <summary>
    /// Guards the completing and replacing of connected, so a waiter never picks up a signal
    /// halfway through a swap.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Lets one renewal of the sign-in run at a time; the pump, new listeners, the timer and auth
    /// events can all ask for one.
    /// </summary>
    private readonly SemaphoreSlim authenticating = new(1, 1);
    private readonly ConcurrentQueue<OutgoingRequest> outgoing = new();
    /// <summary>
    /// 1 while a pump runs, otherwise 0; changed with interlocked operations so that two pumps
    /// never send at once and mix up the order.
    /// </summary>
    private int pumping;
    private readonly Task loop;
    /// <summary>
    /// Completes when a connection is ready and is replaced once that connection is lost.
    /// Continuations run asynchronously, so completing it under the gate does not run waiting code
    /// there.
    /// </summary>
    private TaskCompletionSource<RemoteConnection> connected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Set after authentication succeeds and cleared when the connection ends; null therefore also
    /// covers a socket that is still signing in.
    /// </summary>
    private RemoteConnection? current;
    /// <summary>
    /// One counter numbers requests, auth messages and listeners alike, because they share the
    /// Pending table of a connection and must not collide there.
    /// </summary>
    private long nextId;
    /// <summary>
    /// The latest reason for having no connection, kept for the messages of requests that time out.
    /// </summary>
    private string lastProblem = "not connected yet";

    public RemoteTransport(Uri uri, CloudAuth auth, TimeSpan timeout, string? serviceKey = null)
    {
        this.uri = uri;
        this.auth = auth;
        this.timeout = timeout;
        this.serviceKey = string.IsNullOrEmpty(serviceKey) ? null : serviceKey;
        auth.StateChanged += OnAuthChanged;
        // Started last, since the loop reads the fields set above from another thread.
        loop = Task.Run(RunAsync);
    }

    /// <summary>True while a connection is open and authenticated.</summary>
    public bool IsConnected => Volatile.Read(ref current) != null;

    public async Task<object?> GetAsync(string[] path, QueryShape query)
    {
        JsonElement answer = await RequestAsync(WireFormat.OpGet, path, w => WireFormat.WriteQuery(w, query)).ConfigureAwait(false);
        return ReadValue(answer);
    }

    /// <summary>
    /// The answer carries nothing the caller needs; the task completes when the server confirms and
    /// faults when it refuses.
    /// </summary>
    public Task SetAsync(string[] path, object? value) =>
        RequestAsync(WireFormat.OpSet, path, w =>
        {
            w.WritePropertyName("value");
            TreeValue.WriteJson(w, value);
        });

    /// <summary>
    /// Sends the children as one object whose names are joined paths, so the whole update travels
    /// in a single message.
    /// </summary>
    public Task UpdateAsync(string[] path, IReadOnlyList<KeyValuePair<string[], object?>> children) =>
        RequestAsync(WireFormat.OpUpdate, path, w =>
        {
            w.WriteStartObject("value");
            foreach (KeyValuePair<string[], object?> child in children)
            {
                w.WritePropertyName(CloudPath.Join(child.Key));
                TreeValue.WriteJson(w, child.Value);
            }

            w.WriteEndObject();
        });

    /// <summary>
    /// Sends a hash of the expected value instead of the value itself, so both sides must hash
    /// equal trees alike.
    /// </summary>
    public async Task<CasOutcome> CompareAndSetAsync(string[] path, object? expected, object? value)
    {
        JsonElement answer = await RequestAsync(WireFormat.OpCas, path, w =>
        {
            w.WriteString("hash", TreeValue.Hash(expected));
            w.WritePropertyName("value");
            TreeValue.WriteJson(w, value);
        }).ConfigureAwait(false);
        // A missing or non-boolean "committed" counts as not committed.
        bool committed = answer.TryGetProperty("committed", out JsonElement c) && c.ValueKind == JsonValueKind.True;
        // After a refusal the outcome holds the value the server sent back, which lets the caller
        // retry from it; without one it is null.
        return new CasOutcome(committed, committed ? value : ReadValue(answer));
    }

    /// <summary>
    /// Answers from a listener on exactly this path with the plain query that has already received
    /// a value. A listener on a parent path does not count, and a known null gives true with a null
    /// value.
    /// </summary>
    public bool TryGetCached(string[] path, out object? value)
    {
        foreach (RemoteListener listener in listeners.Values)
        {
            if (listener.Query == QueryShape.Plain && listener.Path.AsSpan().SequenceEqual(path) && listener.TryGetLast(out value))
            {
                return true;
            }
        }

        value = null;
        return false;
    }

    public IDisposable Listen(string[] path, QueryShape query, Action<object?> onValue, Action<CloudException> onError)
    {
        RemoteListener listener = new(this, Interlocked.Increment(ref nextId), path, query, onValue, onError);
        // Registered before current is read: a connection published after that read finds the
        // listener in the table and subscribes it from RunAsync.
        listeners[listener.Id] = listener;
        RemoteConnection? connection = Volatile.Read(ref current);
        if (connection != null)
        {
            // Runs in the background so the caller does not wait for a sign-in. The subscription
            // goes out after the renewal, so the server judges it by the present user.
            _ = Task.Run(async () =>
            {
                if (connection.AuthVersion != auth.Version)
                {
                    await ReauthenticateAsync(connection, onlyIfStale: true).ConfigureAwait(false);
                }

                SendSubscribe(connection, listener);
            });
        }

        return listener;
    }

    /// <summary>
    /// Stops the loop and gives it up to five seconds to end. The loop itself fails the waiting
    /// requests on its way out.
    /// </summary>
    public void Dispose()
    {
        auth.StateChanged -= OnAuthChanged;
        life.Cancel();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        life.Dispose();
    }

    internal void Forget(RemoteListener listener, bool sendUnsubscribe)
    {
        // Out of the table first, so a later connection does not register it again. That is also
        // why nothing needs sending when there is no connection.
        listeners.TryRemove(listener.Id, out _);
        RemoteConnection? connection = Volatile.Read(ref current);
        if (sendUnsubscribe && connection != null)
        {
            // This id is not put in Pending, so an answer to the unsubscribe is dropped by Handle.
            long id = Interlocked.Increment(ref nextId);
            connection.Enqueue(WireFormat.Build(w =>
            {
                w.WriteNumber("id", id);
                w.WriteString("op", WireFormat.OpUnsubscribe);
                w.WriteNumber("sub", listener.Id);
            }));
        }
    }

    /// <summary>
    /// An answer without "value" reads as null, the same as an empty place in the tree.
    /// </summary>
    private static object? ReadValue(JsonElement answer) =>
        answer.TryGetProperty("value", out JsonElement value) ? TreeValue.FromJson(value) : null;

    // Requests are queued in call order and sent by one pump, so they reach the server in that order
    // even across a reconnect or a renewed sign-in.
    private async Task<JsonElement> RequestAsync(string op, string[] path, Action<Utf8JsonWriter> body)
    {
        long id = Interlocked.Increment(ref nextId);
        TaskCompletionSource<JsonElement> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        // Built before the first await, so the value is serialized by the time the call returns
        // and later changes to it by the caller do not reach the server.
        byte[] message = WireFormat.Build(w =>
        {
            w.WriteNumber("id", id);
            w.WriteString("op", op);
            w.WriteString("path", CloudPath.Join(path));
            body(w);
        });
        OutgoingRequest request = new(id, message, answer);
        outgoing.Enqueue(request);
        // Starts a pump if none is running; a running one picks the request up from the queue.
        if (Interlocked.CompareExchange(ref pumping, 1, 0) == 0)
        {
            _ = Task.Run(PumpAsync);
        }

        try
        {
            // The timeout spans the whole wait: queueing, connecting, signing in and the server's
            // answer.
            return await answer.Task.WaitAsync(timeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            // Marks the request as finished, so the pump skips it if it has not reached it yet,
            // and a late answer has no effect.
            answer.TrySetCanceled();
            // The code tells the caller what is known: after Unavailable the server may have
            // carried out the request, while Disconnected means it had not been handed to a
            // connection.
            throw request.Sent
                ? new CloudException(CloudErrorCode.Unavailable, $"the server at {uri} did not answer a {op} within {timeout.TotalSeconds:0} s")
                : new CloudException(CloudErrorCode.Disconnected, $"could not reach the server at {uri} within {timeout.TotalSeconds:0} s ({lastProblem})");
        }
    }

    private async Task PumpAsync()
    {
        while (true)
        {
            // The request is only peeked at, so it keeps its place at the head while the pump
            // waits for a connection and a sign-in.
            while (outgoing.TryPeek(out OutgoingRequest? request))
            {
                if (request.Answer.Task.IsCompleted)
                {
                    outgoing.TryDequeue(out _);
                    continue;
                }

                RemoteConnection connection;
                try
                {
                    connection = await WaitConnectedAsync().ConfigureAwait(false);
                    // A request made after a change of user must not run under the old sign-in, so
                    // the pump holds the queue until the connection has caught up.
                    if (connection.AuthVersion != auth.Version)
                    {
                        await ReauthenticateAsync(connection, onlyIfStale: true).ConfigureAwait(false);
                    }
                }
                catch (CloudException failure)
                {
                    // No connection in time: every request waiting now fails with the reason.
                    while (outgoing.TryDequeue(out OutgoingRequest? waiting))
                    {
                        waiting.Answer.TrySetException(failure);
                    }

                    break;
                }

                // Removes the request peeked at above; the running pump is the sole consumer, so
                // the head cannot have changed.
                outgoing.TryDequeue(out _);
                request.Sent = true;
                // Entered before sending, because an answer could otherwise arrive before there is
                // anything to match it to.
                connection.Pending[request.Id] = request.Answer;
                connection.Enqueue(request.Message);
                // Close may have emptied Pending just before the entry was added, and the request
                // would then wait out its timeout. Whoever removes the entry fails it, so it is
                // failed once.
                if (connection.Closed && connection.Pending.TryRemove(request.Id, out _))
                {
                    request.Answer.TrySetException(new CloudException(CloudErrorCode.Disconnected, "the connection to the server closed before the request was sent"));
                }
            }

            // A request queued after the loop saw an empty queue, but before this write, found
            // pumping at 1 and started no pump. The second look catches it, and the exchange lets
            // one pump carry on.
            Volatile.Write(ref pumping, 0);
            if (outgoing.IsEmpty || Interlocked.CompareExchange(ref pumping, 1, 0) != 0)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Waits for the present signal, which stays the same over failed attempts, so one wait can
    /// span several of them. A timeout or a disposed transport becomes a CloudException, the type
    /// the pump catches.
    /// </summary>
    private async Task<RemoteConnection> WaitConnectedAsync()
    {
        Task<RemoteConnection> signal;
        lock (gate)
        {
            signal = connected.Task;
        }

        try
        {
            return await signal.WaitAsync(timeout, life.Token).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            throw new CloudException(CloudErrorCode.Disconnected, $"could not reach the server at {uri} within {timeout.TotalSeconds:0} s ({lastProblem})");
        }
        catch (OperationCanceledException)
        {
            throw new CloudException(CloudErrorCode.Disconnected, "the database connection was closed");
        }
    }

    /// <summary>
    /// Each pass of the loop is one connection from connecting to its end, followed by a delay.
    /// Failures of a pass are recorded and retried; disposal ends the loop.
    /// </summary>
    private async Task RunAsync()
    {
        int failures = 0;
        while (!life.IsCancellationRequested)
        {
            RemoteConnection? connection = null;
            try
            {
                using ClientWebSocket socket = new();
                socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(20);
                using CancellationTokenSource connectTimeout = CancellationTokenSource.CreateLinkedTokenSource(life.Token);
                // Limits the connecting alone; receiving later uses the life token and may stay
                // idle for any time.
                connectTimeout.CancelAfter(timeout);
                await socket.ConnectAsync(uri, connectTimeout.Token).ConfigureAwait(false);
                // Read before the token: if the user changes while the token is fetched, the older
                // version is recorded and the next request sees a mismatch and signs in again.
                int version = auth.Version;
                string? token = await auth.GetIdTokenAsync(life.Token).ConfigureAwait(false);
                connection = new RemoteConnection(socket, token, life.Token);
                // Must run before authentication, whose answer arrives through this loop.
                Task receiving = ReceiveLoopAsync(connection);
                await AuthenticateAsync(connection, token).ConfigureAwait(false);
                connection.AuthVersion = version;
                // Published before the listeners are walked, so one added meanwhile is met here or
                // sees the connection itself; MarkSubscribed stops a double subscription.
                Volatile.Write(ref current, connection);
                foreach (RemoteListener listener in listeners.Values)
                {
                    SendSubscribe(connection, listener);
                }

                lock (gate)
                {
                    // Comes after the subscriptions, so they are queued ahead of the requests
                    // waiting for this signal.
                    connected.TrySetResult(connection);
                }

                if (failures > 0)
                {
                    Log.Info("Cloud: reconnected to " + uri);
                }

                failures = 0;
                using Timer tokenCheck = new(_ => OnAuthChanged(this, EventArgs.Empty), null, TokenCheckInterval, TokenCheckInterval);
                // Stays here for the life of the connection; the receive loop ends when the socket
                // closes or fails.
                await receiving.ConfigureAwait(false);
                lastProblem = "the server closed the connection";
            }
            catch (Exception failure) when (failure is not OutOfMemoryException)
            {
                lastProblem = failure is CloudException cloud ? cloud.Detail : failure.Message;
            }
            finally
            {
                Volatile.Write(ref current, null);
                lock (gate)
                {
                    // A signal that has not completed is kept, since its waiters should be served
                    // by the next successful attempt.
                    if (connected.Task.IsCompleted)
                    {
                        connected = new TaskCompletionSource<RemoteConnection>(TaskCreationOptions.RunContinuationsAsynchronously);
                    }
                }

                // Also covers a failed authentication, where requests may still be pending;
                // entries already failed by the receive loop are gone from the table.
                connection?.Close(new CloudException(CloudErrorCode.Disconnected, "the connection to the server was lost before the answer came: " + lastProblem));
            }

            if (life.IsCancellationRequested)
            {
                break;
            }

            failures++;
            // Doubles per failure: 0.5 s after the first, 1 s after the second, 8 s after the
            // fifth, then 16 s cut to 10 s. The inner limit keeps the power small however long the
            // server is away.
            double seconds = Math.Min(MaxBackoff.TotalSeconds, 0.25 * Math.Pow(2, Math.Min(failures, 10)));
            if (failures == 1 || failures % 10 == 0)
            {
                Log.Warning($"Cloud: no connection to {uri} ({lastProblem}); retrying in {seconds:0.0} s");
            }

            try
            {
                // Scales the delay by 0.75 to 1.25, so 10 s becomes 7.5 to 12.5 s and clients that
                // lost the server together do not return together.
                await Task.Delay(TimeSpan.FromSeconds(seconds * (0.75 + (Random.Shared.NextDouble() / 2))), life.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }

        lock (gate)
        {
            // No further connection will come, so waiters fail at once instead of running into
            // their timeout.
            connected.TrySetException(new CloudException(CloudErrorCode.Disconnected, "the database connection was closed"));
        }
    }

    /// <summary>
    /// Goes straight to the connection and not through the outgoing queue, which would wait for the
    /// very connection being signed in. Throws when the server refuses or does not answer in time.
    /// </summary>
    private async Task AuthenticateAsync(RemoteConnection connection, string? token)
    {
        long id = Interlocked.Increment(ref nextId);
        TaskCompletionSource<JsonElement> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        connection.Pending[id] = answer;
        connection.Enqueue(WireFormat.Build(w =>
        {
            w.WriteNumber("id", id);
            w.WriteString("op", WireFormat.OpAuth);
            // A service key takes precedence over the user's token. With neither, an explicit null
            // tells the server that nobody is signed in.
            if (serviceKey != null)
            {
                w.WriteString("service", serviceKey);
            }
            else if (token == null)
            {
                w.WriteNull("token");
            }
            else
            {
                w.WriteString("token", token);
            }
        }));
        await answer.Task.WaitAsync(timeout).ConfigureAwait(false);
        // Recorded after the server accepts, so a refused token is not mistaken for the one in
        // force.
        connection.Token = token;
    }

    /// <summary>
    /// Serves both the auth event and the periodic timer. Without a connection there is nothing to
    /// do, as connecting fetches a token anyway.
    /// </summary>
    private void OnAuthChanged(object? sender, EventArgs e)
    {
        RemoteConnection? connection = Volatile.Read(ref current);
        if (connection != null)
        {
            // Not limited to stale versions, because a token can be renewed without the sign-in
            // version changing.
            _ = ReauthenticateAsync(connection, onlyIfStale: false);
        }
    }

    // Sends "auth" again when the sign-in changed or the id token was renewed; requests wait for it.
    private async Task ReauthenticateAsync(RemoteConnection connection, bool onlyIfStale)
    {
        if (serviceKey != null)
        {
            // The key does not depend on the user, so taking over the version is enough to satisfy
            // the callers' checks.
            connection.AuthVersion = auth.Version;
            return;
        }

        await authenticating.WaitAsync().ConfigureAwait(false);
        try
        {
            int version = auth.Version;
            // Checked after the wait, since the previous holder may have renewed the sign-in or
            // the connection may have closed.
            if (connection.Closed || (onlyIfStale && connection.AuthVersion == version))
            {
                return;
            }

            string? token = await auth.GetIdTokenAsync(life.Token).ConfigureAwait(false);
            if (token != connection.Token)
            {
                await AuthenticateAsync(connection, token).ConfigureAwait(false);
            }

            connection.AuthVersion = version;
        }
        catch (Exception failure) when (failure is not OutOfMemoryException)
        {
            // A connection that cannot take the new sign-in is dropped; the reconnect signs in afresh.
            Log.Warning("Cloud: could not renew the sign-in on the open connection: " + failure.Message);
            // Ends the receive loop, which makes RunAsync clean up and connect again.
            connection.Socket.Abort();
        }
        finally
        {
            authenticating.Release();
        }
    }

    private void SendSubscribe(RemoteConnection connection, RemoteListener listener)
    {
        // Both Listen and RunAsync can get here for the same pair; the mark lets one of them send.
        if (!listener.Active || !listener.MarkSubscribed(connection))
        {
            return;
        }

        TaskCompletionSource<JsonElement> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        // The subscription uses the listener's own id, which the server's events then carry as
        // "ev".
        connection.Pending[listener.Id] = answer;
        // A refusal ends the listener. A lost connection does not, because the next one registers
        // it again.
        answer.Task.ContinueWith(
            t =>
            {
                if (t.Exception?.InnerException is CloudException { Code: not CloudErrorCode.Disconnected } refused)
                {
                    listener.Fail(refused);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted,
            TaskScheduler.Default);
        connection.Enqueue(WireFormat.Build(w =>
        {
            w.WriteNumber("id", listener.Id);
            w.WriteString("op", WireFormat.OpSubscribe);
            w.WriteString("path", CloudPath.Join(listener.Path));
            WireFormat.WriteQuery(w, listener.Query);
        }));
    }

    private async Task ReceiveLoopAsync(RemoteConnection connection)
    {
        ArrayBufferWriter<byte> buffer = new(4096);
        ClientWebSocket socket = connection.Socket;
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                // The buffer is reused, so nothing may hold on to its memory after Handle returns.
                buffer.Clear();
                ValueWebSocketReceiveResult result;
                do
                {
                    result = await socket.ReceiveAsync(buffer.GetMemory(8192), life.Token).ConfigureAwait(false);
                    buffer.Advance(result.Count);
                }
                while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }

                // Handled in place, which keeps events in order; a listener callback that blocks
                // therefore holds up all later messages, answers included.
                Handle(connection, buffer.WrittenMemory);
            }
        }
        catch (Exception failure) when (failure is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            lastProblem = failure.Message;
        }
        finally
        {
            connection.Close(new CloudException(CloudErrorCode.Disconnected, "the connection to the server was lost before the answer came"));
        }
    }

    private void Handle(RemoteConnection connection, ReadOnlyMemory<byte> message)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(message);
            JsonElement root = document.RootElement;
            if (root.TryGetProperty("ev", out JsonElement ev))
            {
                // An event can still be on its way when its listener is disposed, so an unknown id
                // is no error.
                if (!listeners.TryGetValue(ev.GetInt64(), out RemoteListener? listener))
                {
                    return;
                }

                if (root.TryGetProperty("error", out JsonElement error))
                {
                    listener.Fail(new CloudException(error.GetString() ?? CloudErrorCode.Internal, root.TryGetProperty("message", out JsonElement m) ? m.GetString() ?? "" : ""));
                }
                else
                {
                    listener.Deliver(ReadValue(root));
                }

                return;
            }

            // Answers nobody waits for, such as those to an unsubscribe, are dropped.
            if (!root.TryGetProperty("id", out JsonElement idElement) || !idElement.TryGetInt64(out long id) || !connection.Pending.TryRemove(id, out TaskCompletionSource<JsonElement>? waiting))
            {
                return;
            }

            if (root.TryGetProperty("error", out JsonElement code))
            {
                string text = root.TryGetProperty("message", out JsonElement m) ? m.GetString() ?? "" : "";
                waiting.TrySetException(new CloudException(code.GetString() ?? CloudErrorCode.Internal, text));
            }
            else
            {
                // Cloned because the document is disposed and the buffer overwritten before the
                // waiter reads the answer.
                waiting.TrySetResult(root.Clone());
            }
        }
        catch (Exception failure) when (failure is JsonException or InvalidOperationException or CloudException or FormatException)
        {
            // One bad message is skipped and the connection stays open.
            Log.Warning("Cloud: ignored an unreadable message from the server: " + failure.Message);
        }
    }

    private sealed record OutgoingRequest(long Id, byte[] Message, TaskCompletionSource<JsonElement> Answer)
    {
        /// <summary>
        /// Written by the pump and read by the timed-out caller on another thread, hence volatile.
        /// </summary>
        public volatile bool Sent;
    }
}
