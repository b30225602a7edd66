/*
 * Turns each event into a JSON line on the caller's thread and passes it through a bounded queue
 * to one worker, started by the constructor. The worker takes up to a batch of lines, appends them
 * to the file, then adds them to a list of unsent lines and posts that list. Failed posts stay in
 * the list and are tried again when a later batch arrives after the retry delay. The file write
 * does not depend on the send, so events reach the file with no server configured.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>
/// Where usage events go: appended to "analytics.jsonl" in the data folder and, with a server
/// configured, posted to its analytics endpoint in batches. Logging only queues the event; a
/// background worker writes and sends, so the game never waits and a failure never reaches it.
/// </summary>
public sealed class AnalyticsSink
{
    public const string EventSelectContent = "select_content";
    public const string ParameterItemName = "item_name";
    public const string FileName = "analytics.jsonl";
    public const int MaxBatch = 50;
    /// <summary>
    /// Bounds both the queue and the unsent list.
    /// </summary>
    public const int MaxPending = 1000;

    /// <summary>
    /// With DropOldest a write to a full queue still succeeds: event 1001 pushes out the oldest one
    /// waiting. SingleReader is a promise to the channel, so only the worker may read from it.
    /// </summary>
    private readonly Channel<string> queue = Channel.CreateBounded<string>(new BoundedChannelOptions(MaxPending)
    {
        FullMode = BoundedChannelFullMode.DropOldest,
        SingleReader = true,
    });

    private readonly Func<Uri?> server;
    private readonly HttpClient http;
    /// <summary>
    /// Only the worker touches this list and the two retry fields below, so they need no lock.
    /// </summary>
    private readonly List<string> unsent = [];
    private TimeSpan retryDelay = TimeSpan.FromSeconds(5);
    private DateTime nextSendAllowed = DateTime.MinValue;

    private readonly Func<string> file;

    /// <param name="file">The JSON-lines file; "analytics.jsonl" in the data folder when absent.</param>
    public AnalyticsSink(Func<Uri?> server, HttpClient http, Func<string>? file = null)
    {
        this.server = server ?? throw new ArgumentNullException(nameof(server));
        this.http = http ?? throw new ArgumentNullException(nameof(http));
        this.file = file ?? (() => DataPaths.Combine(FileName));
        // The worker starts last because it uses the fields assigned above.
        _ = Task.Run(RunAsync);
    }

    /// <summary>Queues an event; never blocks and never throws for a well-formed name.</summary>
    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // The line is built here, so its time is that of the call and not of the later write.
        queue.Writer.TryWrite(ToLine(name, parameters ?? [], Clock.Current.UtcNow));
    }

    /// <summary>Waits until everything queued so far has been written to the file (tests and shutdown).</summary>
    public async Task FlushAsync(TimeSpan timeout)
    {
        DateTime end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end && (queue.Reader.Count > 0 || Volatile.Read(ref writing)))
        {
            await Task.Delay(10).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// True while the worker holds lines that may not be in the file yet; FlushAsync reads it from
    /// another thread.
    /// </summary>
    private bool writing;

    private async Task RunAsync()
    {
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            // Set before the first line is taken, so FlushAsync cannot see an empty queue and a
            // clear flag while lines are still unwritten.
            Volatile.Write(ref writing, true);
            List<string> batch = [];
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out string? line))
            {
                batch.Add(line);
            }

            try
            {
                AppendToFile(batch);
            }
            catch (Exception e)
            {
                Log.Warning("Analytics events could not be written: " + e.Message);
            }

            // Cleared before sending, so FlushAsync waits for the file but not for the network.
            Volatile.Write(ref writing, false);
            await SendAsync(batch).ConfigureAwait(false);
        }
    }

    private void AppendToFile(List<string> batch)
    {
        StringBuilder text = new();
        foreach (string line in batch)
        {
            text.Append(line).Append('\n');
        }

        File.AppendAllText(file(), text.ToString());
    }

    private async Task SendAsync(List<string> batch)
    {
        Uri? baseUrl = server();
        if (baseUrl == null)
        {
            return;
        }

        unsent.AddRange(batch);
        if (unsent.Count > MaxPending)
        {
            // The oldest lines go first: 1000 kept plus 50 new ones drops the first 50.
            unsent.RemoveRange(0, unsent.Count - MaxPending);
        }

        if (DateTime.UtcNow < nextSendAllowed)
        {
            return;
        }

        try
        {
            while (unsent.Count > 0)
            {
                int count = Math.Min(MaxBatch, unsent.Count);
                // Each line is already a complete JSON object, so joining them with commas gives a
                // valid array.
                string body = "{\"events\":[" + string.Join(',', unsent.Take(count)) + "]}";
                using StringContent content = new(body, Encoding.UTF8, "application/json");
                using HttpResponseMessage response = await http.PostAsync(new Uri(baseUrl, "v1/analytics/events"), content).ConfigureAwait(false);
                if ((int)response.StatusCode is >= 400 and < 500)
                {
                    // The server refused this batch as malformed; sending it again would not help.
                    Log.Warning("Analytics batch refused: " + (int)response.StatusCode);
                }
                else
                {
                    // Other failures, such as 500, throw here and skip the removal below, so the
                    // batch stays at the front for the next try.
                    response.EnsureSuccessStatusCode();
                }

                unsent.RemoveRange(0, count);
            }

            retryDelay = TimeSpan.FromSeconds(5);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            nextSendAllowed = DateTime.UtcNow + retryDelay;
            // The delay doubles with each failure in a row up to five minutes: 5, 10, 20, 40, 80,
            // 160, then 300 seconds. A send that empties the list resets it to 5.
            retryDelay = TimeSpan.FromTicks(Math.Min(retryDelay.Ticks * 2, TimeSpan.FromMinutes(5).Ticks));
            Log.Warning("Analytics events could not be sent; trying again later: " + e.Message);
        }
    }

    /// <summary>One event as a JSON line: {"time", "name", "params"}.</summary>
    public static string ToLine(string name, IReadOnlyList<AnalyticsParameter> parameters, DateTime utcTime)
    {
        using MemoryStream stream = new();
        // The writer's own block ends before the stream is read, because disposing it flushes the
        // buffered JSON.
        using (Utf8JsonWriter writer = new(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("time", utcTime.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
            writer.WriteString("name", name);
            writer.WritePropertyName("params");
            writer.WriteStartObject();
            foreach (AnalyticsParameter parameter in parameters)
            {
                if (parameter.Value is long whole)
                {
                    writer.WriteNumber(parameter.Name, whole);
                }
                else
                {
                    // Values other than a long become text in the invariant culture, the same on
                    // every machine.
                    writer.WriteString(parameter.Name, Convert.ToString(parameter.Value, CultureInfo.InvariantCulture));
                }
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
