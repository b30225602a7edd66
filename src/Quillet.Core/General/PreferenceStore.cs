using System.Globalization;
using System.Text.Json;

namespace Quillet.Core;

/// <summary>
/// The stored settings: integer, float and text values in one file in the data folder. A setter
/// changes the value at once and leaves the file to a background writer, which merges the saves
/// of <see cref="WriteDelay"/> into one write, so the game thread never waits on the disk and a kill
/// loses at most that much. Every write is a temporary file renamed over the old one, so a crash
/// mid-save leaves either the old or the new settings, never a torn file. <see cref="Save"/> writes
/// at once (keys that must not wait, scene changes, exit). A file that cannot be read is moved
/// aside and the game starts from defaults.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    /// <summary>How long the writer waits for more saves before it writes them together.</summary>
    public readonly TimeSpan WriteDelay = TimeSpan.FromMilliseconds(250);

    private const int FormatVersion = 1;
    private readonly object gate = new();
    private readonly object fileGate = new();
    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private string? loadedPath;
    private int batchDepth;
    private bool dirty;
    private bool writeScheduled;
    private long snapshots;
    private long written;

    private enum Kind
    {
        Int,
        Float,
        Text,
    }

    private readonly Func<string> folder;

    /// <param name="folder">The data folder the file lives in; asked on each load, and may throw when it cannot be used.</param>
    public PreferenceStore(Func<string> folder)
    {
        this.folder = folder ?? throw new ArgumentNullException(nameof(folder));
    }

    /// <summary>The settings file of this store's data folder.</summary>
    public string FilePath => Path.Combine(folder(), FileName);

    public void SetInt(string key, int val) => Set(key, new Value(Kind.Int, val, 0f, null));

    public int GetInt(string key, int defaultVal)
    {
        Value? v = Get(key);
        return v is { kind: Kind.Int } ? PreferenceRanges.CheckInt(key, v.Value.intValue, defaultVal) : defaultVal;
    }

    public void SetFloat(string key, float val) => Set(key, new Value(Kind.Float, 0, val, null));

    public float GetFloat(string key, float defaultVal)
    {
        Value? v = Get(key);
        return v is { kind: Kind.Float } ? PreferenceRanges.CheckFloat(key, v.Value.floatValue, defaultVal) : defaultVal;
    }

    public void SetString(string key, string? val) => Set(key, new Value(Kind.Text, 0, 0f, val ?? string.Empty));

    public string GetString(string key, string defaultVal)
    {
        Value? v = Get(key);
        return v is { kind: Kind.Text } ? v.Value.textValue ?? string.Empty : defaultVal;
    }

    /// <summary>Stored as 1 or 0.</summary>
    public void SetBool(string key, bool val) => SetInt(key, val ? 1 : 0);

    /// <summary>True exactly when the stored integer is 1.</summary>
    public bool GetBool(string key, bool defaultVal)
    {
        Value? v = Get(key);
        return v is { kind: Kind.Int } ? PreferenceRanges.CheckInt(key, v.Value.intValue, defaultVal ? 1 : 0) == 1 : defaultVal;
    }

    public bool HasKey(string key) => Get(key) != null;

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            EnsureLoaded();
            if (values.Remove(key))
            {
                dirty = true;
                SaveLocked();
            }
        }
    }

    /// <summary>Writes the local history entry <paramref name="index"/>.</summary>
    public void SetScore(BoardScore score, int index)
    {
        ArgumentNullException.ThrowIfNull(score);
        string i = index.ToString(CultureInfo.InvariantCulture);
        SetString(PreferenceKeys.HISTORY_SCORE_ID + i, score.boardID);
        SetString(PreferenceKeys.HISTORY_SCORE_CHALLENGEID + i, score.challengeID);
        SetString(PreferenceKeys.HISTORY_SCORE_NAME + i, score.name);
        SetInt(PreferenceKeys.HISTORY_SCORE_VALUE + i, score.score);
        SetString(PreferenceKeys.HISTORY_SCORE_DATE + i, score.createdTime.ToString("o", CultureInfo.InvariantCulture));
        SetInt(PreferenceKeys.HISTORY_SCORE_GAMETYPE + i, (int)score.gameType);
        SetInt(PreferenceKeys.HISTORY_SCORE_BOARDSIZE + i, (int)score.boardSize);

        // Added later: absent from older entries, which read them as unknown (-1).
        SetInt(PreferenceKeys.HISTORY_SCORE_WORDS + i, score.wordCount);
        SetInt(PreferenceKeys.HISTORY_SCORE_BOARD_POINTS + i, score.boardPoints);
    }

    /// <summary>The local history entry <paramref name="index"/>, or null when there is none (or it cannot be read).</summary>
    public BoardScore? GetScore(int index)
    {
        string i = index.ToString(CultureInfo.InvariantCulture);
        string boardID = GetString(PreferenceKeys.HISTORY_SCORE_ID + i, string.Empty);
        string date = GetString(PreferenceKeys.HISTORY_SCORE_DATE + i, string.Empty);
        if (string.IsNullOrEmpty(boardID) || string.IsNullOrEmpty(date))
        {
            return null;
        }

        if (!DateTime.TryParse(date, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTime created))
        {
            Log.WarningFormat("History entry {0} has an unreadable date and is skipped.", index);
            return null;
        }

        return new BoardScore
        {
            boardID = boardID,
            challengeID = GetString(PreferenceKeys.HISTORY_SCORE_CHALLENGEID + i, string.Empty),
            name = GetString(PreferenceKeys.HISTORY_SCORE_NAME + i, string.Empty),
            score = GetInt(PreferenceKeys.HISTORY_SCORE_VALUE + i, 0),
            createdTime = created.ToUniversalTime(),
            gameType = (Challenge.GameType)GetInt(PreferenceKeys.HISTORY_SCORE_GAMETYPE + i, 0),
            boardSize = (BoardSettings.BoardSize)GetInt(PreferenceKeys.HISTORY_SCORE_BOARDSIZE + i, 0),
            wordCount = Math.Max(-1, GetInt(PreferenceKeys.HISTORY_SCORE_WORDS + i, -1)),
            boardPoints = Math.Max(-1, GetInt(PreferenceKeys.HISTORY_SCORE_BOARD_POINTS + i, -1)),
        };
    }

    /// <summary>
    /// Holds saves back until the returned scope ends, then writes once: a group of writes
    /// (a history shift) lands as one atomic replace instead of hundreds.
    /// </summary>
    public IDisposable BatchSaves()
    {
        lock (gate)
        {
            batchDepth++;
        }

        return new BatchScope(this);
    }

    /// <summary>Writes pending settings now, on the calling thread (a no-op when nothing changed).</summary>
    public void Save()
    {
        lock (gate)
        {
            EnsureLoaded();
        }

        WritePending();
    }

    /// <summary>Has the writer write pending settings now rather than after <see cref="WriteDelay"/>; returns at once.</summary>
    public void SaveSoon()
    {
        lock (gate)
        {
            if (!dirty || batchDepth > 0)
            {
                return;
            }

            writeScheduled = true;
        }

        _ = Task.Run(WritePending);
    }

    /// <summary>The background write in flight or waiting, for tests and exit: true once nothing is left unwritten.</summary>
    public bool IsSaved
    {
        get
        {
            lock (gate)
            {
                return !dirty;
            }
        }
    }

    /// <summary>Writes what is pending, then forgets the cached values so the next access reads the file again (tests, folder changes).</summary>
    public void Reload()
    {
        WritePending();
        lock (gate)
        {
            loadedPath = null;
            values.Clear();
            dirty = false;
        }
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            values[key] = value;
            dirty = true;
            SaveLocked();
        }
    }

    private Value? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            return values.TryGetValue(key, out Value v) ? v : null;
        }
    }

    private void EnsureLoaded()
    {
        string path;
        try
        {
            path = FilePath;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // No usable data folder: keep the settings in memory for this run rather than fail.
            if (loadedPath == null)
            {
                Log.ErrorFormat("The data folder cannot be used ({0}); settings are kept for this run only.", ex.Message);
                values.Clear();
                dirty = false;
                loadedPath = string.Empty;
            }

            return;
        }

        if (string.Equals(path, loadedPath, StringComparison.Ordinal))
        {
            return;
        }

        values.Clear();
        dirty = false;
        loadedPath = path;
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            Parse(bytes, values);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            values.Clear();
            string aside = path + ".corrupt-" + Clock.Current.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8];
            try
            {
                File.Move(path, aside);
                Log.WarningFormat("Stored settings could not be read ({0}); the file was kept as {1} and defaults are used.", ex.Message, aside);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.WarningFormat("Stored settings could not be read ({0}) nor moved aside ({1}); defaults are used.", ex.Message, moveError.Message);
            }
        }
    }

    // Called with gate held after a change: one background write per burst of saves.
    private void SaveLocked()
    {
        if (!dirty || batchDepth > 0 || writeScheduled || string.IsNullOrEmpty(loadedPath))
        {
            return;
        }

        writeScheduled = true;
        _ = Task.Run(async () =>
        {
            await Task.Delay(WriteDelay).ConfigureAwait(false);
            WritePending();
        });
    }

    private void WritePending()
    {
        byte[] bytes;
        string path;
        long snapshot;
        lock (gate)
        {
            writeScheduled = false;
            if (!dirty || batchDepth > 0 || string.IsNullOrEmpty(loadedPath))
            {
                return;
            }

            using (MemoryStream buffer = new())
            {
                using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
                {
                    Write(writer);
                }

                bytes = buffer.ToArray();
            }

            path = loadedPath;
            snapshot = ++snapshots;
            dirty = false;
        }

        lock (fileGate)
        {
            // A later snapshot already on disk wins over this one.
            if (snapshot < written)
            {
                return;
            }

            if (WriteAtomically(path, bytes))
            {
                written = snapshot;
                return;
            }
        }

        lock (gate)
        {
            // Kept for the next save; the failure is in the log.
            if (string.Equals(path, loadedPath, StringComparison.Ordinal))
            {
                dirty = true;
            }
        }
    }

    private static bool WriteAtomically(string path, byte[] bytes)
    {
        string temp = path + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.ErrorFormat("Stored settings could not be saved: {0}", ex.Message);
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The stray temporary file is harmless; the next save uses a new name.
            }

            return false;
        }
    }

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        writer.WriteStartObject("values");
        foreach ((string key, Value value) in values)
        {
            writer.WriteStartObject(key);
            switch (value.kind)
            {
                case Kind.Int:
                    writer.WriteNumber("int", value.intValue);
                    break;
                case Kind.Float:
                    // Round-trip text keeps the exact float through the file.
                    writer.WriteString("float", value.floatValue.ToString("R", CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString("text", value.textValue);
                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private static void Parse(byte[] bytes, Dictionary<string, Value> into)
    {
        using JsonDocument document = JsonDocument.Parse(bytes);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out JsonElement list) || list.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("not a settings file");
        }

        foreach (JsonProperty entry in list.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("entry " + entry.Name + " is not an object");
            }

            if (entry.Value.TryGetProperty("int", out JsonElement i))
            {
                into[entry.Name] = new Value(Kind.Int, i.GetInt32(), 0f, null);
            }
            else if (entry.Value.TryGetProperty("float", out JsonElement f))
            {
                into[entry.Name] = new Value(Kind.Float, 0, float.Parse(f.GetString() ?? string.Empty, NumberStyles.Float, CultureInfo.InvariantCulture), null);
            }
            else if (entry.Value.TryGetProperty("text", out JsonElement t))
            {
                into[entry.Name] = new Value(Kind.Text, 0, 0f, t.GetString() ?? string.Empty);
            }
            else
            {
                throw new FormatException("entry " + entry.Name + " has no value");
            }
        }
    }

    private readonly record struct Value(Kind kind, int intValue, float floatValue, string? textValue);

    private sealed class BatchScope(PreferenceStore store) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            lock (store.gate)
            {
                store.batchDepth--;
                if (store.batchDepth == 0)
                {
                    store.SaveLocked();
                }
            }
        }
    }
}
