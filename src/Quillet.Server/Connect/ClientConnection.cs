/*
 * Serves one client's WebSocket until it closes. RunAsync drives a receive loop that reads a
 * message, applies the limits and passes it to Handle, which parses it and lets Dispatch run the
 * operation. Writes and in-order reads are started there and answered later by async helpers;
 * other operations answer at once. A slot of inFlight is taken before a message is read and given
 * back by Reply, so a message must lead to exactly one Reply, while listener events go through
 * Send and use no slot. RunAsync can run only once, as it disposes shared state.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Server;

/// <summary>
/// One client's WebSocket. Requests are taken in order (so a sign-in change applies to what follows)
/// without waiting for earlier writes to commit; answers go out as commits finish. Every message is
/// checked before it reaches the store, and a bad one gets an error answer while the connection stays.
/// What one client can make the server hold is bounded: requests in flight (past them the server stops
/// reading the socket), listeners, queued answer bytes (past them the client is dropped) and, through
/// its store lane, its share of the store's work.
/// </summary>
public sealed class ClientConnection
{
    /// <summary>
    /// Static, so the throttling covers all connections together and a crowd of flooding clients
    /// does not fill the log.
    /// </summary>
    private static readonly ThrottledLog FloodNotes = new(TimeSpan.FromSeconds(10));

    private readonly WebSocket socket;
    private readonly CloudStoreHost host;
    private readonly TokenSigner signer;
    private readonly CloudServerOptions options;
    private readonly RequestRateLimiter limiter;

    // Bytes of messages: a client writing large values as fast as they commit would fill every batch's commit.
    private readonly RequestRateLimiter messageBytes;
    private readonly WebSocketSender sender;
    private readonly StoreLane lane;

    // One slot per request read and not yet answered; every request gets exactly one answer.
    private readonly SemaphoreSlim inFlight;
    private readonly Dictionary<long, StoreSubscription> subscriptions = [];
    /// <summary>
    /// Guards subscriptions, which the receive loop and the expiry timer's thread both change.
    /// </summary>
    private readonly object subscriptionsGate = new();
    /// <summary>
    /// Cancelled by Drop; it ends the receive loop through the linked token in RunAsync, and the
    /// sender holds its token too.
    /// </summary>
    private readonly CancellationTokenSource closing = new();
    private bool authenticated;
    private RuleAuth? auth;
    /// <summary>
    /// MaxValue stands for a session that does not expire, as with the service credential or no
    /// credential.
    /// </summary>
    private DateTimeOffset authExpires = DateTimeOffset.MaxValue;
    private WriteAuthorizer? writer;
    private Timer? expiry;

    // This connection's latest write: a read that follows it must see it.
    private Task lastWrite = Task.CompletedTask;

    public ClientConnection(WebSocket socket, CloudStoreHost host, TokenSigner signer, CloudServerOptions options)
    {
        this.socket = socket;
        this.host = host;
        this.signer = signer;
        this.options = options;
        limiter = new RequestRateLimiter(options.RequestsPerSecond, options.RequestBurst);
        // The burst is raised to at least TreeValue.MaxWriteBytes, so that a small setting does
        // not put a write of the largest size beyond the burst.
        messageBytes = new RequestRateLimiter(options.MessageBytesPerSecond, Math.Max(options.MessageBytesBurst, TreeValue.MaxWriteBytes));
        sender = new WebSocketSender(socket, Math.Max(16, options.MaxQueuedMessages), closing.Token, Math.Max(64 << 10, options.MaxQueuedBytes));
        // One number sizes both the answer slots and the store lane. With 0 slots the receive loop
        // would wait forever before its first read, hence the floor of 1.
        int requests = Math.Max(1, options.MaxRequestsInFlight);
        inFlight = new SemaphoreSlim(requests);
        lane = host.Store.OpenLane(requests);
    }

    public async Task RunAsync(CancellationToken stopping)
    {
        using CancellationTokenSource linked = CancellationTokenSource.CreateLinkedTokenSource(stopping, closing.Token);
        // A broken socket, a server stop and a dropped client are ordinary ends and are swallowed;
        // other exceptions go on to the caller, after the same cleanup.
        try
        {
            await ReceiveLoopAsync(linked.Token).ConfigureAwait(false);
        }
        catch (Exception failure) when (failure is WebSocketException or OperationCanceledException)
        {
        }
        finally
        {
            // The expiry timer may be running Revoke on another thread at this moment, so the
            // dictionary is still used under its gate.
            lock (subscriptionsGate)
            {
                foreach (StoreSubscription subscription in subscriptions.Values)
                {
                    subscription.Dispose();
                }

                subscriptions.Clear();
            }

            expiry?.Dispose();
            await CloseAsync(stopping.IsCancellationRequested ? "server shutting down" : "bye").ConfigureAwait(false);
            // Commits still under way may answer after this point. If the sender then refuses the
            // message, Drop meets a disposed source, which is why it catches
            // ObjectDisposedException.
            closing.Dispose();
        }
    }

    private async Task ReceiveLoopAsync(CancellationToken cancel)
    {
        // Pooled: a client sending large messages, or reconnecting to send them again, leaves no large arrays behind.
        PooledMessage buffer = new(4096);
        try
        {
            await ReceiveMessagesAsync(buffer, cancel).ConfigureAwait(false);
        }
        finally
        {
            buffer.Return();
        }
    }

    private async Task ReceiveMessagesAsync(PooledMessage buffer, CancellationToken cancel)
    {
        while (socket.State == WebSocketState.Open && !cancel.IsCancellationRequested)
        {
            // Back-pressure: a client with too much unanswered waits, unread, in its own socket buffers.
            await inFlight.WaitAsync(cancel).ConfigureAwait(false);
            buffer.Clear();
            bool oversize = false;
            bool binary = false;
            ValueWebSocketReceiveResult result;
            do
            {
                // Once a message is being discarded its bytes go into a throwaway array, so the
                // pooled buffer stops growing.
                Memory<byte> space = oversize ? new byte[8192] : buffer.GetMemory(8192);
                result = await socket.ReceiveAsync(space, cancel).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // The slot taken for this read is not given back, which does not matter
                    // because no further message will be read.
                    return;
                }

                if (result.MessageType != WebSocketMessageType.Text && !oversize)
                {
                    // Read the frame away like an oversize one; only text frames carry requests.
                    binary = true;
                    oversize = true;
                    // In a do-while loop, continue jumps to the condition, so a frame that ends
                    // its message still ends the loop.
                    continue;
                }

                if (!oversize)
                {
                    buffer.Advance(result.Count);
                    // Checked after the bytes are added, so the buffer can pass the limit by one
                    // read: with a limit of 1000, 900 held bytes and a read of 300 give 1200, and
                    // the message is refused.
                    if (buffer.Length > options.MaxMessageBytes)
                    {
                        // Read the rest away so the stream stays in step, then refuse the whole message.
                        oversize = true;
                    }
                }
            }
            while (!result.EndOfMessage);

            // Must come before the oversize test: a binary message sets both flags and would
            // otherwise be reported as too large.
            if (binary)
            {
                Error(null, CloudErrorCode.BadRequest, "requests are JSON text frames; binary frames are refused");
                continue;
            }

            if (oversize)
            {
                Error(null, CloudErrorCode.TooLarge, $"the message is larger than {options.MaxMessageBytes} bytes");
                continue;
            }

            if (!limiter.TryTake())
            {
                // Below the flood limit a refused request costs the client only an error answer.
                // At the limit the socket is closed, and returning without a Reply is fine because
                // the loop ends.
                if (limiter.Refusals >= options.FloodLimit)
                {
                    FloodNotes.Warning("Cloud server: closing a connection that keeps flooding");
                    await CloseAsync("flooding", WebSocketCloseStatus.PolicyViolation).ConfigureAwait(false);
                    return;
                }

                Error(PeekId(buffer.Memory), CloudErrorCode.RateLimited, "too many requests; slow down");
                continue;
            }

            // Bytes are charged after the request count, so a message refused here has already
            // used up one request.
            if (!messageBytes.TryTake(buffer.Length))
            {
                Error(PeekId(buffer.Memory), CloudErrorCode.RateLimited, "sending too many bytes too fast; slow down");
                continue;
            }

            Handle(buffer.Memory);
        }
    }

    // The id of a refused request, found by scanning rather than parsing: refusals must stay cheap.
    private static long? PeekId(ReadOnlyMemory<byte> message)
    {
        try
        {
            // Uses the same depth limit as Handle, so a message nested too deeply is rejected by
            // both.
            Utf8JsonReader reader = new(message.Span, new JsonReaderOptions { MaxDepth = CloudPath.MaxDepth + 8 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return null;
            }

            // Walks only the top-level properties. Skip jumps over a nested object or array, so
            // {"a":{"id":1},"id":7} gives 7. The first "id" decides, and one that is not a whole
            // number gives null.
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isId = reader.ValueTextEquals("id"u8);
                reader.Read();
                if (isId)
                {
                    return reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out long value) ? value : null;
                }

                reader.Skip();
            }

            return null;
        }
        catch (JsonException)
        {
            // JSON that breaks before the id is found gives null; what follows the id is not read,
            // so damage there goes unnoticed.
            return null;
        }
    }

    private void Handle(ReadOnlyMemory<byte> message)
    {
        JsonDocument document;
        try
        {
            // The limit is somewhat above the depth of a tree value, because the value sits inside
            // the request object.
            document = JsonDocument.Parse(message, new JsonDocumentOptions { MaxDepth = CloudPath.MaxDepth + 8 });
        }
        catch (JsonException failure)
        {
            Error(null, CloudErrorCode.BadRequest, "the message is not valid JSON: " + failure.Message);
            return;
        }

        // The parsed document reads straight from the receive buffer, which is cleared for the
        // next message. Anything needed after Handle returns, such as a value for a pending write,
        // has to be turned into an object of its own before that.
        using (document)
        {
            JsonElement request = document.RootElement;
            // Stays null until the id has been read, so an error about a missing or bad id carries
            // "id": null and later errors carry the real one.
            long? id = null;
            try
            {
                // An id of 1.5 makes TryGetInt64 return false and is refused here, while the text
                // "7" makes it throw InvalidOperationException, which the second catch below
                // reports as malformed.
                if (request.ValueKind != JsonValueKind.Object || !request.TryGetProperty("id", out JsonElement idElement) || !idElement.TryGetInt64(out long value))
                {
                    throw new CloudException(CloudErrorCode.BadRequest, "a request is a JSON object with a numeric \"id\"");
                }

                id = value;
                string op = request.TryGetProperty("op", out JsonElement opElement) && opElement.ValueKind == JsonValueKind.String ? opElement.GetString()! : "";
                Dispatch(value, op, request);
            }
            catch (CloudException refused)
            {
                Error(id, refused.Code, refused.Detail);
            }
            catch (Exception failure) when (failure is InvalidOperationException or FormatException or KeyNotFoundException)
            {
                Error(id, CloudErrorCode.BadRequest, "the request is malformed: " + failure.Message);
            }
        }
    }

    /// <summary>
    /// A branch must answer once, start one helper that will answer, or throw before doing either,
    /// because Handle turns an exception into an error answer. Throwing after an answer would
    /// release two slots for one request.
    /// </summary>
    private void Dispatch(long id, string op, JsonElement request)
    {
        // Handled before the two checks below, so that a client can sign in at first and renew an
        // expired token on the same connection.
        if (op == WireFormat.OpAuth)
        {
            Authenticate(id, request);
            return;
        }

        if (!authenticated)
        {
            throw new CloudException(CloudErrorCode.Unauthenticated, "the first message must be \"auth\"");
        }

        // The timer set in SetAuth stops listeners at expiry; this check is what stops requests.
        if (authExpires <= new DateTimeOffset(Clock.Current.UtcNow))
        {
            throw new CloudException(CloudErrorCode.Unauthenticated, "the id token has expired; refresh it and send \"auth\" again");
        }

        switch (op)
        {
            case WireFormat.OpGet:
                {
                    string[] path = ReadPath(request);
                    QueryShape query = WireFormat.ReadQuery(request);
                    RequireRead(path);
                    // A node sharing the tree reads in order, so the read also sees what other nodes committed before it.
                    if (lastWrite.IsCompleted && !host.IsShared)
                    {
                        Answer(id, host.Store.Read(path, query));
                    }
                    else
                    {
                        // Taken when this connection's latest write is still pending: a "set"
                        // followed at once by a "get" has to return the new value. The task can be
                        // discarded because AnswerReadAsync turns a failed read into an error
                        // answer.
                        _ = AnswerReadAsync(id, host.Store.ReadInOrderAsync(path, query, lane));
                    }

                    break;
                }

            case WireFormat.OpSet:
                {
                    string[] path = ReadPath(request);
                    object? value = ReadValue(request, path.Length);
                    host.Rules.CheckBeforeWrite(auth, path, value);
                    // lastWrite is assigned while the argument is evaluated, before the next
                    // message is read, so a following read cannot miss it.
                    AnswerWhenCommitted(id, lastWrite = host.Store.SetAsync(path, value, writer, lane));
                    break;
                }

            case WireFormat.OpUpdate:
                {
                    string[] path = ReadPath(request);
                    if (!request.TryGetProperty("value", out JsonElement map) || map.ValueKind != JsonValueKind.Object)
                    {
                        throw new CloudException(CloudErrorCode.BadRequest, "\"update\" needs a \"value\" object of relative paths");
                    }

                    List<KeyValuePair<string[], object?>> children = [];
                    foreach (JsonProperty child in map.EnumerateObject())
                    {
                        string[] relative = CloudPath.Parse(child.Name);
                        // An empty relative path would name the updated node itself, not a child.
                        if (relative.Length == 0)
                        {
                            throw new CloudException(CloudErrorCode.InvalidPath, "an update names children by non-empty relative paths");
                        }

                        // The node's path and the child's path both use up depth: with 3 and 2
                        // segments the value may nest MaxDepth - 5 levels.
                        children.Add(new(relative, TreeValue.FromJson(child.Value, CloudPath.MaxDepth - path.Length - relative.Length)));
                    }

                    host.Rules.CheckBeforeUpdate(auth, path, children);
                    AnswerWhenCommitted(id, lastWrite = host.Store.UpdateAsync(path, children, writer, lane));
                    break;
                }

            case WireFormat.OpCas:
                {
                    string[] path = ReadPath(request);
                    string hash = request.TryGetProperty("hash", out JsonElement h) && h.ValueKind == JsonValueKind.String ? h.GetString()! : throw new CloudException(CloudErrorCode.BadRequest, "\"cas\" needs the \"hash\" of the value it saw");
                    object? value = ReadValue(request, path.Length);

                    // A guess about a node one may not read gets the same answer, right or wrong.
                    RequireRead(path);
                    host.Rules.CheckBeforeWrite(auth, path, value, compared: true);
                    // The client sends the hash of the value it saw, not the value. The store
                    // calls the comparison with the current value, and the outcome says whether
                    // the new one was committed.
                    Task<CasOutcome> outcome = host.Store.CompareAndSetAsync(path, current => TreeValue.Hash(current) == hash, value, writer, lane);
                    lastWrite = outcome;
                    _ = AnswerCasAsync(id, path, outcome);
                    break;
                }

            case WireFormat.OpSubscribe:
                Subscribe(id, ReadPath(request), WireFormat.ReadQuery(request));
                break;

            case WireFormat.OpUnsubscribe:
                {
                    long sub = request.TryGetProperty("sub", out JsonElement s) && s.TryGetInt64(out long value) ? value : throw new CloudException(CloudErrorCode.BadRequest, "\"unsub\" needs the \"sub\" id");
                    StoreSubscription? subscription;
                    // Removed under the gate but disposed outside it, so the store's code does not
                    // run while the gate is held. An unknown id is not an error and gets the same
                    // answer.
                    lock (subscriptionsGate)
                    {
                        subscriptions.Remove(sub, out subscription);
                    }

                    subscription?.Dispose();
                    Answer(id, null);
                    break;
                }

            default:
                // The unknown name is shortened so that a very long one is not echoed back whole.
                throw new CloudException(CloudErrorCode.BadRequest, op.Length == 0 ? "the request has no \"op\"" : $"unknown op \"{Shorten(op)}\"");
        }
    }

    /// <summary>
    /// Tries the service credential first, then a token; with neither, the connection counts as
    /// authenticated but has no user, and the rules decide what that allows. A refused credential
    /// throws before SetAuth, so the session from an earlier "auth" stays in force.
    /// </summary>
    private void Authenticate(long id, JsonElement request)
    {
        if (request.TryGetProperty("service", out JsonElement service) && service.ValueKind == JsonValueKind.String)
        {
            string offered = service.GetString()!;
            string? expected = options.ServiceKey;
            // Without a configured service key every offer is refused, even an empty one.
            if (string.IsNullOrEmpty(expected) || !System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(offered), Encoding.UTF8.GetBytes(expected)))
            {
                throw new CloudException(CloudErrorCode.Unauthenticated, "the service credential is not valid");
            }

            SetAuth(RuleAuth.Service, DateTimeOffset.MaxValue);
        }
        else if (request.TryGetProperty("token", out JsonElement token) && token.ValueKind == JsonValueKind.String)
        {
            (RuleAuth user, DateTimeOffset expires) = signer.Validate(token.GetString()!);
            SetAuth(user, expires);
        }
        else
        {
            SetAuth(null, DateTimeOffset.MaxValue);
        }

        Answer(id, auth?.Uid);
    }

    private void SetAuth(RuleAuth? user, DateTimeOffset expires)
    {
        auth = user;
        authExpires = expires;
        writer = host.Rules.WriterFor(user);
        // Only ordinary users are named as quota owner; the service and a session without a user
        // leave it null.
        lane.QuotaOwner = user is { IsService: false } ? user.Uid : null;
        authenticated = true;
        // The old timer has to go first, or the expiry of the previous token would stop the
        // listeners of a renewed session.
        expiry?.Dispose();
        expiry = null;
        if (expires != DateTimeOffset.MaxValue)
        {
            TimeSpan left = expires - new DateTimeOffset(Clock.Current.UtcNow);
            // Fires once, since the period is infinite. It checks the listeners against no user at
            // all, so those that anyone may read keep running. A negative delay would make the
            // timer throw, hence the clamp for a token that ran out since its validation.
            expiry = new Timer(_ => Revoke(null, CloudErrorCode.Unauthenticated, "the id token has expired; refresh it and send \"auth\" again"), null, left < TimeSpan.Zero ? TimeSpan.Zero : left, Timeout.InfiniteTimeSpan);
        }

        // Listeners outlive a change of sign-in, so each one is checked again under the new user's
        // rights.
        Revoke(user, CloudErrorCode.PermissionDenied, "this sign-in may not read here; the listener stopped");
    }

    // Listeners whose read right the session no longer has stop, with an error event.
    private void Revoke(RuleAuth? now, string code, string message)
    {
        // Collected and removed under the gate, then disposed and reported after it, so neither
        // disposal nor sending holds up other users of the dictionary. A listener already removed
        // by "unsub" is not found here and gets no error event.
        List<(long Id, StoreSubscription Subscription)> stopped = [];
        lock (subscriptionsGate)
        {
            foreach ((long sub, StoreSubscription subscription) in subscriptions)
            {
                if (!host.Rules.CanRead(now, subscription.Path, host.Store.ReadRoot()))
                {
                    stopped.Add((sub, subscription));
                }
            }

            foreach ((long sub, StoreSubscription _) in stopped)
            {
                subscriptions.Remove(sub);
            }
        }

        foreach ((long sub, StoreSubscription subscription) in stopped)
        {
            subscription.Dispose();
            Send(WireFormat.Build(w =>
            {
                w.WriteNumber("ev", sub);
                w.WriteString("error", code);
                w.WriteString("message", message + ": /" + CloudPath.Join(subscription.Path));
            }));
        }
    }

    private void Subscribe(long id, string[] path, QueryShape query)
    {
        RequireRead(path);
        // The checks come before the answer, because a refusal must be the request's only answer.
        // Only the receive loop adds listeners, so the counts cannot grow between this block and
        // the one that stores the subscription. With a limit of 100, the 101st listener is
        // refused.
        lock (subscriptionsGate)
        {
            if (subscriptions.ContainsKey(id))
            {
                throw new CloudException(CloudErrorCode.BadRequest, $"listener {id} already exists");
            }

            if (subscriptions.Count >= options.MaxListenersPerConnection)
            {
                throw new CloudException(CloudErrorCode.RateLimited, $"a connection may hold at most {options.MaxListenersPerConnection} listeners; remove one first");
            }

            if (!query.IsPlain && subscriptions.Values.Count(s => !s.Query.IsPlain) >= options.MaxOrderedListenersPerConnection)
            {
                throw new CloudException(CloudErrorCode.RateLimited, $"a connection may hold at most {options.MaxOrderedListenersPerConnection} listeners of limited queries; remove one first");
            }
        }

        // The answer goes out before the first event, which the store queues to its dispatcher.
        Answer(id, null);
        // The listener's id is the id of the request that created it, and the prefix is built once
        // for all its events.
        byte[] prefix = Encoding.UTF8.GetBytes("{\"ev\":" + id + ",\"value\":");
        StoreSubscription subscription;
        try
        {
            subscription = host.Store.Subscribe(
                path,
                query,
                value =>
                {
                    byte[] json = EventJsonCache.Get(value);
                    // Joins the ready JSON bytes without parsing them again, with one extra byte
                    // for the closing brace: listener 7 and the value 5 give {"ev":7,"value":5}.
                    byte[] message = new byte[prefix.Length + json.Length + 1];
                    prefix.CopyTo(message, 0);
                    json.CopyTo(message, prefix.Length);
                    message[^1] = (byte)'}';
                    Send(message, inline: false);
                },
                lane);
        }
        catch (CloudException)
        {
            // Already answered; the store is closing, and so is the connection.
            return;
        }

        lock (subscriptionsGate)
        {
            subscriptions[id] = subscription;
        }
    }

    private void RequireRead(string[] path)
    {
        if (!host.Rules.CanRead(auth, path, host.Store.ReadRoot()))
        {
            throw new CloudException(CloudErrorCode.PermissionDenied, $"no read access to /{CloudPath.Join(path)}");
        }
    }

    private static string[] ReadPath(JsonElement request)
    {
        if (!request.TryGetProperty("path", out JsonElement path) || path.ValueKind != JsonValueKind.String)
        {
            throw new CloudException(CloudErrorCode.BadRequest, "the request needs a \"path\" text");
        }

        return CloudPath.Parse(path.GetString());
    }

    private static object? ReadValue(JsonElement request, int depth)
    {
        // A missing "value" is an error, while an explicit JSON null is accepted and removes the
        // node; without the distinction a forgotten field would delete data.
        if (!request.TryGetProperty("value", out JsonElement value))
        {
            throw new CloudException(CloudErrorCode.BadRequest, "the request needs a \"value\" (null removes)");
        }

        // The path's own depth is taken off, so path and value together stay within MaxDepth: a
        // path of 3 segments leaves MaxDepth - 3 levels.
        return TreeValue.FromJson(value, CloudPath.MaxDepth - depth);
    }

    /// <summary>
    /// Nobody awaits an async void method, and an exception escaping from one would normally end
    /// the process, so failures of the commit are caught here and become the request's error
    /// answer.
    /// </summary>
    private async void AnswerWhenCommitted(long id, Task commit)
    {
        try
        {
            await commit.ConfigureAwait(false);
            Answer(id, null);
        }
        catch (Exception failed)
        {
            Error(id, failed is CloudException cloud ? cloud.Code : CloudErrorCode.Internal, failed is CloudException c ? c.Detail : failed.Message);
        }
    }

    private async Task AnswerReadAsync(long id, Task<object?> read)
    {
        try
        {
            Answer(id, await read.ConfigureAwait(false));
        }
        catch (Exception failed)
        {
            Error(id, failed is CloudException cloud ? cloud.Code : CloudErrorCode.Internal, failed is CloudException c ? c.Detail : failed.Message);
        }
    }

    private async Task AnswerCasAsync(long id, string[] path, Task<CasOutcome> outcome)
    {
        try
        {
            CasOutcome result = await outcome.ConfigureAwait(false);
            if (result.Committed)
            {
                Reply(WireFormat.BuildPooled(w =>
                {
                    w.WriteNumber("id", id);
                    w.WriteBoolean("ok", true);
                    w.WriteBoolean("committed", true);
                }));
                return;
            }

            // The sign-in may have changed while the store was working, and the answer below
            // reveals the current value, so the read right is checked again. No answer has gone
            // out yet, so a refusal thrown here becomes the single error answer.
            RequireRead(path);
            Reply(WireFormat.BuildPooled(w =>
            {
                w.WriteNumber("id", id);
                w.WriteBoolean("ok", true);
                w.WriteBoolean("committed", false);
                w.WritePropertyName("value");
                TreeValue.WriteJson(w, result.Current);
            }));
        }
        catch (Exception failed)
        {
            Error(id, failed is CloudException cloud ? cloud.Code : CloudErrorCode.Internal, failed is CloudException c ? c.Detail : failed.Message);
        }
    }

    private void Answer(long id, object? value) =>
        Reply(WireFormat.BuildPooled(w =>
        {
            w.WriteNumber("id", id);
            w.WriteBoolean("ok", true);
            w.WritePropertyName("value");
            TreeValue.WriteJson(w, value);
        }));

    private void Error(long? id, string code, string message) =>
        Reply(WireFormat.BuildPooled(w =>
        {
            // The id is written even when unknown, as null, so the client can tell an error it
            // cannot match to a request.
            if (id is long value)
            {
                w.WriteNumber("id", value);
            }
            else
            {
                w.WriteNull("id");
            }

            w.WriteString("error", code);
            w.WriteString("message", message);
        }));

    // The one answer of a request: it frees the request's slot.
    private void Reply(PooledMessage message)
    {
        if (!sender.Enqueue(message))
        {
            Drop();
        }

        // Released even when the message could not be queued, so the slot count stays right
        // whatever happened to the answer.
        inFlight.Release();
    }

    /// <summary>
    /// For listener events, which belong to no request. Releasing a slot here would raise the
    /// number of requests in flight above its limit.
    /// </summary>
    private void Send(byte[] message, bool inline = true)
    {
        if (!sender.Enqueue(message, inline))
        {
            Drop();
        }
    }

    // A client that does not read what it asked for would make the server hold it all.
    private void Drop()
    {
        try
        {
            // Only signals: the receive loop ends through its linked token, and RunAsync does the
            // cleanup. Repeated calls have no further effect.
            closing.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private async Task CloseAsync(string reason, WebSocketCloseStatus status = WebSocketCloseStatus.NormalClosure)
    {
        try
        {
            // A close frame can be sent only in these states. After the close for flooding the
            // socket has left them, so the second call from RunAsync does nothing.
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using CancellationTokenSource timeout = new(TimeSpan.FromSeconds(2));
                // Sends the close frame without waiting for the client's own. It uses a token of
                // its own with two seconds, because the connection's token may already be
                // cancelled and a stuck client must not hold up the cleanup.
                await socket.CloseOutputAsync(status, reason, timeout.Token).ConfigureAwait(false);
            }
        }
        catch (Exception failure) when (failure is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    private static string Shorten(string text) => text.Length > 40 ? text[..40] + "…" : text;
}
