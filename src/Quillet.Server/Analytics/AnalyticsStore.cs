/*
 * Turns checked analytics events into JSON lines and appends them to a file named after the
 * current UTC day. ToLine makes the line of one event; AppendAsync takes a batch of such lines,
 * joins them and writes them in one append. A one-slot semaphore spans the size check and the
 * append, so two batches on the same instance cannot both pass the daily limit on the same old
 * file size.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Quillet.Core;

namespace Quillet.Server;

/// <summary>Appends accepted events to one JSON-lines file per UTC day; one writer at a time.</summary>
public sealed class AnalyticsStore(IOptions<AnalyticsOptions> options, IServiceProvider services)
{
    private readonly SemaphoreSlim gate = new(1, 1);

    public string Folder => ServerDataFolder.Combine(services, options.Value.Folder);

    /// <summary>Appends the lines; false, storing nothing, when they would take today's file past its limit.</summary>
    public async Task<bool> AppendAsync(IReadOnlyList<string> lines, CancellationToken cancellationToken)
    {
        if (lines.Count == 0)
        {
            return true;
        }

        string folder = Folder;
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "events-" + Clock.Current.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + ".jsonl");
        StringBuilder text = new();
        foreach (string line in lines)
        {
            text.Append(line).Append('\n');
        }

        string batch = text.ToString();
        await gate.WaitAsync(cancellationToken);
        try
        {
            // The size is read while holding the gate, so it includes what the previous batch
            // appended; a missing file counts as 0. The batch is measured in UTF-8 bytes, newlines
            // included, because that is what gets written: with a limit of 1000 and 900 stored,
            // 100 bytes fit and 101 are refused.
            FileInfo existing = new(file);
            if ((existing.Exists ? existing.Length : 0) + Encoding.UTF8.GetByteCount(batch) > options.Value.MaxBytesPerDay)
            {
                return false;
            }

            await File.AppendAllTextAsync(file, batch, cancellationToken);
            return true;
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>One stored line for a checked event: its name, parameters, the client's time and the arrival time.</summary>
    public static string ToLine(AnalyticsEventCheck.Event e)
    {
        using MemoryStream stream = new();
        using (Utf8JsonWriter writer = new(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("received", Clock.Current.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            if (e.Time != null)
            {
                writer.WriteString("time", e.Time);
            }

            writer.WriteString("name", e.Name);
            writer.WritePropertyName("params");
            writer.WriteStartObject();
            foreach ((string key, object value) in e.Parameters)
            {
                switch (value)
                {
                    case long whole:
                        writer.WriteNumber(key, whole);
                        break;
                    case double real:
                        writer.WriteNumber(key, real);
                        break;
                    // Values that are neither long nor double are stored as text; a null becomes
                    // an empty string.
                    default:
                        writer.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
                        break;
                }
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        // The inner using has ended by now, and disposing the writer is what flushes its last
        // bytes into the stream.
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
