using Microsoft.Data.Sqlite;

namespace Quillet.Core;

/// <summary>
/// The word list. The packaged "words.db" is copied once into the data folder and opened from
/// there; lookups are exact (case-sensitive) and only read.
/// </summary>
public sealed class DataService : IDisposable
{
    public const string DBNAME = "words.db";

    /// <summary>Folder of the packaged assets, beside the binaries.</summary>
    public const string AssetsFolder = "assets";

    private readonly SqliteConnection? _connection;
    private SqliteCommand? lookup;
    private SqliteParameter? lookupText;
    private SqliteCommand? glossLookup;
    private SqliteCommand? inflectionLookup;
    private bool glossesMissing;

    /// <summary>Opens <paramref name="DatabaseName"/> in the data folder, copying the packaged file there first if needed.</summary>
    public DataService(string DatabaseName)
    {
        ArgumentException.ThrowIfNullOrEmpty(DatabaseName);
        if (Path.GetFileName(DatabaseName) != DatabaseName)
        {
            throw new ArgumentException("A database name, not a path.", nameof(DatabaseName));
        }

        DatabasePath = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", DataPaths.DataFolder, DatabaseName);
        if (!File.Exists(DatabasePath))
        {
            Log.Info("Database not in Persistent path");
            if (!CopyPackaged(DatabaseName, DatabasePath))
            {
                return;
            }

            Log.Info("Database written");
        }
        else if (!MatchesPackaged(DatabaseName, DatabasePath))
        {
            // A truncated, garbled or emptied copy (or one left by an older version) would reject
            // every word on this and every later start; the packaged file is the truth.
            Log.WarningFormat("The word list in the data folder did not match the game's copy and was replaced: {0}", DatabasePath);
            if (!CopyPackaged(DatabaseName, DatabasePath))
            {
                return;
            }
        }

        _connection = Open(DatabasePath);
    }

    private DataService(SqliteConnection connection, string path)
    {
        DatabasePath = path;
        _connection = connection;
    }

    /// <summary>Where the opened file lives.</summary>
    public string DatabasePath { get; }

    /// <summary>Whether a word list is open (false when the packaged file was missing).</summary>
    public bool IsOpen => _connection != null;

    /// <summary>The packaged copy of <paramref name="name"/> beside the binaries.</summary>
    public static string PackagedPath(string name) => Path.Combine(AppContext.BaseDirectory, AssetsFolder, name);

    /// <summary>Opens a word list file in place, without copying (operator tools and tests).</summary>
    public static DataService OpenFile(string path)
    {
        string full = Path.GetFullPath(path);
        if (!File.Exists(full))
        {
            throw new FileNotFoundException("No word list at " + full, full);
        }

        return new DataService(Open(full), full);
    }

    /// <summary>Every row of "Word", in table order.</summary>
    public List<Word> GetWords()
    {
        var words = new List<Word>();
        if (_connection == null)
        {
            return words;
        }

        try
        {
            using SqliteCommand command = _connection.CreateCommand();
            command.CommandText = "SELECT text FROM Word ORDER BY rowid";
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (!reader.IsDBNull(0))
                {
                    words.Add(new Word(reader.GetString(0)));
                }
            }
        }
        catch (SqliteException ex)
        {
            Log.ErrorFormat("The word list could not be read: {0}", ex.Message);
        }

        return words;
    }

    /// <summary>
    /// The text of every row, read in one pass: the word list joined inside SQLite and split here,
    /// which is several times faster than a row at a time. Order is not guaranteed.
    /// </summary>
    public List<string> GetWordTexts()
    {
        var words = new List<string>();
        if (_connection == null)
        {
            return words;
        }

        try
        {
            using SqliteCommand command = _connection.CreateCommand();
            command.CommandText = "SELECT group_concat(text, char(10)) FROM Word WHERE text IS NOT NULL";
            if (command.ExecuteScalar() is string joined && joined.Length > 0)
            {
                words.AddRange(joined.Split('\n'));
            }
        }
        catch (SqliteException ex)
        {
            Log.ErrorFormat("The word list could not be read: {0}", ex.Message);
        }

        return words;
    }

    /// <summary>
    /// Every word as "length:bytes" one after another (UTF-8, length in bytes), read in one pass
    /// for building the solver's tree without a string per word. Empty when nothing can be read.
    /// </summary>
    public byte[] GetPackedWords()
    {
        if (_connection == null)
        {
            return [];
        }

        try
        {
            using SqliteCommand command = _connection.CreateCommand();
            command.CommandText = "SELECT CAST(group_concat(length(CAST(text AS BLOB)) || ':' || CAST(text AS BLOB), '') AS BLOB) FROM Word WHERE text IS NOT NULL";
            using SqliteDataReader reader = command.ExecuteReader();
            return reader.Read() && !reader.IsDBNull(0) ? reader.GetFieldValue<byte[]>(0) : [];
        }
        catch (SqliteException ex)
        {
            Log.ErrorFormat("The word list could not be read: {0}", ex.Message);
            return [];
        }
    }

    /// <summary>The first row whose text equals <paramref name="word"/> exactly, or null.</summary>
    public Word? getWord(string word)
    {
        if (_connection == null || word == null)
        {
            return null;
        }

        try
        {
            if (lookup == null)
            {
                lookup = _connection.CreateCommand();
                lookup.CommandText = "SELECT text FROM Word WHERE text = $text LIMIT 1";
                lookupText = lookup.Parameters.Add("$text", SqliteType.Text);
                lookup.Prepare();
            }

            lookupText!.Value = word;
            return lookup.ExecuteScalar() is string text ? new Word(text) : null;
        }
        catch (SqliteException ex)
        {
            Log.ErrorFormat("The word list could not be searched: {0}", ex.Message);
            return null;
        }
    }

    /// <summary>
    /// One short gloss per part of speech of <paramref name="word"/> (noun, verb, adjective, adverb
    /// order), reached for an inflected form through its dictionary forms ("boxes" → "box"). Empty
    /// when the word has no entry or the list carries no definitions.
    /// </summary>
    public List<Definition> Define(string word)
    {
        var found = new List<Definition>();
        if (_connection == null || string.IsNullOrEmpty(word) || glossesMissing)
        {
            return found;
        }

        string lower = word.ToLowerInvariant();
        try
        {
            PrepareDefinitionLookups(_connection);
            foreach (char pos in WordNetMorphy.PartsOfSpeech)
            {
                var glosses = new Dictionary<string, string>(StringComparer.Ordinal);
                List<string> forms = WordNetMorphy.BaseForms(
                    lower,
                    pos,
                    form => Inflections(form, pos),
                    lemma =>
                    {
                        string? gloss = Gloss(lemma, pos);
                        if (gloss != null)
                        {
                            glosses[lemma] = gloss;
                        }

                        return gloss != null;
                    });
                if (forms.Count > 0)
                {
                    found.Add(new Definition(forms[0], pos, glosses[forms[0]]));
                }
            }
        }
        catch (SqliteException ex)
        {
            // A list built before definitions existed has no such tables: words still check, nothing is defined.
            glossesMissing = true;
            Log.WarningFormat("The word list has no definitions: {0}", ex.Message);
            found.Clear();
        }

        return found;
    }

    private void PrepareDefinitionLookups(SqliteConnection connection)
    {
        if (glossLookup != null)
        {
            return;
        }

        glossLookup = connection.CreateCommand();
        glossLookup.CommandText = "SELECT gloss FROM Gloss WHERE lemma = $lemma AND pos = $pos";
        glossLookup.Parameters.Add("$lemma", SqliteType.Text);
        glossLookup.Parameters.Add("$pos", SqliteType.Text);
        glossLookup.Prepare();
        inflectionLookup = connection.CreateCommand();
        inflectionLookup.CommandText = "SELECT lemma FROM Inflection WHERE form = $form AND pos = $pos ORDER BY rowid";
        inflectionLookup.Parameters.Add("$form", SqliteType.Text);
        inflectionLookup.Parameters.Add("$pos", SqliteType.Text);
        inflectionLookup.Prepare();
    }

    private string? Gloss(string lemma, char pos)
    {
        glossLookup!.Parameters[0].Value = lemma;
        glossLookup.Parameters[1].Value = pos.ToString();
        return glossLookup.ExecuteScalar() as string;
    }

    private List<string> Inflections(string form, char pos)
    {
        inflectionLookup!.Parameters[0].Value = form;
        inflectionLookup.Parameters[1].Value = pos.ToString();
        var lemmas = new List<string>();
        using SqliteDataReader reader = inflectionLookup.ExecuteReader();
        while (reader.Read())
        {
            lemmas.Add(reader.GetString(0));
        }

        return lemmas;
    }

    public void Dispose()
    {
        lookup?.Dispose();
        lookup = null;
        glossLookup?.Dispose();
        glossLookup = null;
        inflectionLookup?.Dispose();
        inflectionLookup = null;
        _connection?.Dispose();
    }

    private static SqliteConnection Open(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>The recorded content hash of a packaged file: "NAME.sha256" beside it, written when the list is built.</summary>
    public static string HashFilePath(string packagedPath) => packagedPath + ".sha256";

    /// <summary>Lower-case hex SHA-256 of a file's bytes.</summary>
    public static string ContentHash(string path)
    {
        using FileStream stream = new(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(stream));
    }

    // Copies already checked in this process, by path, size and write time: the word list is opened
    // by the checker and the solver, and hashing it once per start is enough.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (long Length, DateTime Written)> Checked = new();

    private static bool MatchesPackaged(string name, string copy)
    {
        string source = PackagedPath(name);
        if (!File.Exists(source))
        {
            // Nothing to compare with (and nothing to restore from): keep what is there.
            return true;
        }

        try
        {
            FileInfo info = new(copy);
            if (Checked.TryGetValue(copy, out var seen) && seen.Length == info.Length && seen.Written == info.LastWriteTimeUtc)
            {
                return true;
            }

            string expected = ExpectedHash(source);
            bool same = string.Equals(ContentHash(copy), expected, StringComparison.OrdinalIgnoreCase);
            if (same)
            {
                Checked[copy] = (info.Length, info.LastWriteTimeUtc);
            }

            return same;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.WarningFormat("The word list {0} could not be checked: {1}", copy, ex.Message);
            return false;
        }
    }

    private static string ExpectedHash(string source)
    {
        string recorded = HashFilePath(source);
        if (File.Exists(recorded))
        {
            string text = File.ReadAllText(recorded).Trim();
            int space = text.IndexOf(' ', StringComparison.Ordinal);
            return space > 0 ? text[..space] : text;
        }

        return ContentHash(source);
    }

    private static bool CopyPackaged(string name, string destination)
    {
        string source = PackagedPath(name);
        if (!File.Exists(source))
        {
            Log.ErrorFormat("The packaged word list {0} is missing; no words can be checked.", source);
            return false;
        }

        // Copy beside the target, then rename: a crash mid-copy never leaves a torn word list
        // that later runs would take for the real one.
        string temp = destination + ".tmp-" + Guid.NewGuid().ToString("N");
        try
        {
            byte[] bytes = File.ReadAllBytes(source);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, destination, overwrite: true);
            Checked.TryRemove(destination, out _);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.ErrorFormat("The word list could not be copied to {0}: {1}", destination, ex.Message);
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Left behind; it has a unique name and is never read.
            }

            return File.Exists(destination);
        }
    }
}
