/*
 * Accepts batches of usage events and stores them as lines of text. The handler bounds the body
 * while reading it, parses it, has AnalyticsEventCheck validate each event and AnalyticsStore turn
 * it into a line, and appends the lines in one call at the end. A batch is therefore taken or
 * refused as a whole: one malformed event means that nothing from it is stored. AddAnalyticsSink
 * must have registered the store and options that the route resolves.
 */
using System.Text.Json;
using Microsoft.Extensions.Options;

namespace Quillet.Server;

/// <summary>POST /v1/analytics/events with {"events": [{"name", "time", "params"}]}: the game's usage events, stored as JSON lines.</summary>
public static class AnalyticsEndpoints
{
    public static IServiceCollection AddAnalyticsSink(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<AnalyticsOptions>(configuration.GetSection(AnalyticsOptions.SectionName));
        services.AddSingleton<AnalyticsStore>();
        return services;
    }

    public static IEndpointRouteBuilder MapAnalyticsSink(this IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/analytics/events", async (HttpRequest request, AnalyticsStore store, IOptions<AnalyticsOptions> options, CancellationToken ct) =>
        {
            AnalyticsOptions settings = options.Value;
            // Refuses early when the client declares its length. A chunked request declares none,
            // so the copy below enforces the same limit on the bytes that really arrive.
            if (request.ContentLength is long length && length > settings.MaxBodyBytes)
            {
                return Error("too_large", "The batch is too large.", 413);
            }

            JsonDocument document;
            try
            {
                using MemoryStream body = new();
                await CopyBoundedAsync(request.Body, body, settings.MaxBodyBytes, ct);
                // The copy leaves the position at the end; without the rewind the parser would see
                // an empty body.
                body.Position = 0;
                document = await JsonDocument.ParseAsync(body, default, ct);
            }
            catch (InvalidDataException)
            {
                return Error("too_large", "The batch is too large.", 413);
            }
            catch (JsonException)
            {
                return Error("bad_request", "The body is not JSON.", 400);
            }

            // The elements read from the document's own memory, so it has to stay undisposed until
            // the last event has become a line.
            using (document)
            {
                if (document.RootElement.ValueKind != JsonValueKind.Object
                    || !document.RootElement.TryGetProperty("events", out JsonElement events)
                    || events.ValueKind != JsonValueKind.Array)
                {
                    return Error("bad_request", "Expected {\"events\": [...]}.", 400);
                }

                if (events.GetArrayLength() > settings.MaxEventsPerBatch)
                {
                    return Error("too_large", "Too many events in one batch.", 413);
                }

                // Lines are only collected here, so an error return from the loop leaves the store
                // untouched.
                List<string> lines = [];
                foreach (JsonElement element in events.EnumerateArray())
                {
                    AnalyticsEventCheck.Event? e = AnalyticsEventCheck.Read(element, out string? reason);
                    if (e == null)
                    {
                        return Error("invalid_value", reason ?? "Malformed event.", 400);
                    }

                    lines.Add(AnalyticsStore.ToLine(e));
                }

                // False from the store is reported as full storage with 503, which tells the
                // client that the batch itself was not at fault.
                if (!await store.AppendAsync(lines, ct))
                {
                    return Error("unavailable", "Today's analytics storage is full.", 503);
                }

                return Results.Json(new { accepted = lines.Count });
            }
        }).RequireRateLimiting(AuthRateLimit.AnalyticsPolicy);
        return app;
    }

    private static IResult Error(string code, string message, int status) =>
        Results.Json(new { error = new { code, message } }, statusCode: status);

    /// <summary>
    /// Counts before writing, so the target never holds more than the limit. With a limit of 10000
    /// and reads of 8192 and 1808 bytes the copy succeeds; one byte more throws, and the handler
    /// answers 413.
    /// </summary>
    private static async Task CopyBoundedAsync(Stream from, Stream to, int limit, CancellationToken ct)
    {
        byte[] buffer = new byte[8192];
        int total = 0;
        int read;
        while ((read = await from.ReadAsync(buffer, ct)) > 0)
        {
            total += read;
            if (total > limit)
            {
                throw new InvalidDataException("Body over the limit.");
            }

            await to.WriteAsync(buffer.AsMemory(0, read), ct);
        }
    }
}
