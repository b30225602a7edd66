/*
 * Defines the operation names and builds or reads the JSON that both ends of the connection
 * exchange. WriteQuery and ReadQuery are a pair: a name or default changed in one must change in
 * the other. The build methods supply the outer object, and the callback writes just the
 * properties inside it.
 */
using System.Buffers;
using System.Text.Json;

namespace Quillet.Cloud;

/// <summary>
/// The JSON messages between client and server. A request is {"id", "op", "path", ...}; an answer is
/// {"id", "ok": true, "value"} or {"id", "error", "message"}; a listener event is {"ev", "value"} or
/// {"ev", "error", "message"}.
/// </summary>
public static class WireFormat
{
    public const string OpAuth = "auth";
    public const string OpGet = "get";
    public const string OpSet = "set";
    public const string OpUpdate = "update";
    public const string OpCas = "cas";
    public const string OpSubscribe = "sub";
    public const string OpUnsubscribe = "unsub";

    /// <summary>
    /// Writes nothing for the plain query, which ReadQuery restores from the missing property. Must
    /// be called inside an open object.
    /// </summary>
    public static void WriteQuery(Utf8JsonWriter writer, QueryShape query)
    {
        if (query == QueryShape.Plain)
        {
            return;
        }

        writer.WriteStartObject("query");
        writer.WriteString("order", query.Order switch
        {
            QueryOrder.Child => "child",
            QueryOrder.Key => "key",
            QueryOrder.Value => "value",
            _ => "none",
        });
        if (query.ChildPath != null)
        {
            writer.WriteString("child", query.ChildPath);
        }

        if (query.LimitToLast is int limit)
        {
            writer.WriteNumber("limit", limit);
        }

        writer.WriteEndObject();
    }

    /// <summary>The query of a request; throws bad_request for a malformed one.</summary>
    public static QueryShape ReadQuery(JsonElement request)
    {
        if (!request.TryGetProperty("query", out JsonElement query) || query.ValueKind == JsonValueKind.Null)
        {
            return QueryShape.Plain;
        }

        if (query.ValueKind != JsonValueKind.Object)
        {
            throw new CloudException(CloudErrorCode.BadRequest, "\"query\" must be an object");
        }

        // A missing or null order means none, while an unknown name is refused instead of being
        // ignored.
        QueryOrder order = (query.TryGetProperty("order", out JsonElement o) ? o.GetString() : "none") switch
        {
            "child" => QueryOrder.Child,
            "key" => QueryOrder.Key,
            "value" => QueryOrder.Value,
            "none" or null => QueryOrder.None,
            string other => throw new CloudException(CloudErrorCode.BadRequest, $"unknown query order \"{other}\""),
        };
        string? child = null;
        if (order == QueryOrder.Child)
        {
            // A child path is read for the child order alone; with another order it is
            // disregarded.
            child = query.TryGetProperty("child", out JsonElement c) && c.ValueKind == JsonValueKind.String ? c.GetString() : null;
            if (string.IsNullOrEmpty(child))
            {
                throw new CloudException(CloudErrorCode.BadRequest, "a child order needs \"child\"");
            }

            // The result is dropped; the call is there to reject a malformed path.
            CloudPath.Parse(child);
        }

        int? limit = null;
        if (query.TryGetProperty("limit", out JsonElement l) && l.ValueKind != JsonValueKind.Null)
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. So 5
            // passes, while 0, 2.5, 3000000000 and "5" are refused.
            if (l.ValueKind != JsonValueKind.Number || !l.TryGetInt32(out int n) || n <= 0)
            {
                throw new CloudException(CloudErrorCode.BadRequest, "\"limit\" must be a positive integer");
            }

            limit = n;
        }

        return new QueryShape(order, child, limit);
    }

    /// <summary>A message in a pooled buffer, for answers that may be large; the sender returns it.</summary>
    public static PooledMessage BuildPooled(Action<Utf8JsonWriter> body)
    {
        // Ownership passes to the caller, who must see that the buffer is returned once.
        PooledMessage message = new();
        using (Utf8JsonWriter writer = new(message))
        {
            writer.WriteStartObject();
            body(writer);
            writer.WriteEndObject();
        }

        return message;
    }

    /// <summary>
    /// Returns an array of exact length that the caller owns, suited to small messages; 256 is just
    /// the starting capacity.
    /// </summary>
    public static byte[] Build(Action<Utf8JsonWriter> body)
    {
        ArrayBufferWriter<byte> buffer = new(256);
        // The writer must be disposed before the buffer is read, since disposing flushes its last
        // bytes.
        using (Utf8JsonWriter writer = new(buffer))
        {
            writer.WriteStartObject();
            body(writer);
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }
}
