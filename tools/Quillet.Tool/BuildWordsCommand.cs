/*
 * Gathers words from the SCOWL list files into one sorted set, has the WordNet reader pick the
 * glosses and irregular forms those words reach, and stores everything in a new SQLite file. Run
 * checks the options and both source folders before it reads a word, so a missing input leaves an
 * existing output untouched. Write fills a temporary database beside the target, with
 * WriteDefinitions adding the WordNet tables inside the same transaction. It then moves the file
 * into place and writes the matching hash file.
 */
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Quillet.Core;

namespace Quillet.Tool;

/// <summary>
/// "build-words": makes words.db from the SCOWL lists: English and American words of sizes up to
/// the maximum, a–z only (so no apostrophes, capitals or accents), three letters or more. Proper
/// names and abbreviations live in SCOWL lists of their own, which are not read. Beside the words,
/// the short WordNet glosses those words reach ("Gloss") and WordNet's irregular forms ("Inflection").
/// </summary>
public static class BuildWordsCommand
{
    public const string DefaultScowlFolder = "/usr/share/dict/scowl";
    public const int DefaultMaxSize = 70;
    public const int MinLetters = 3;

    private static readonly string[] Spellings = ["english", "american"];

    private static readonly IReadOnlySet<string> ValueOptions = new HashSet<string> { "--scowl", "--max-size", "--out", "--wordnet" };

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        ToolOptions options = ToolOptions.Parse(args, ValueOptions, new HashSet<string>());
        string folder = options.Get("--scowl") ?? DefaultScowlFolder;
        int maxSize = options.GetInt("--max-size", DefaultMaxSize, 10, 95);
        string outPath = options.Get("--out") ?? throw new ToolException("error: give --out FILE.");
        if (!Directory.Exists(folder))
        {
            throw new ToolException("error: no SCOWL lists in " + folder + " (install the Debian package scowl).", ToolException.FailureStatus);
        }

        List<string> sources = FindLists(folder, maxSize);
        if (sources.Count == 0)
        {
            throw new ToolException("error: no english-words.N or american-words.N lists up to size " + maxSize.ToString(CultureInfo.InvariantCulture) + " in " + folder + ".", ToolException.FailureStatus);
        }

        string wordnetFolder = options.Get("--wordnet") ?? WordNetSource.DefaultFolder;
        if (!Directory.Exists(wordnetFolder))
        {
            throw new ToolException("error: no WordNet in " + wordnetFolder + " (install the Debian package wordnet-base, or give --wordnet DIR).", ToolException.FailureStatus);
        }

        SortedSet<string> words = ReadWords(sources);
        // Reach selects by the words kept, so the set has to be complete before this call.
        var (glosses, inflections) = WordNetSource.Read(wordnetFolder).Reach(words);
        Write(words, glosses, inflections, outPath);
        output.Write(string.Format(CultureInfo.InvariantCulture, "{0} words from {1} lists written to {2}\n", words.Count, sources.Count, outPath));
        output.Write(string.Format(CultureInfo.InvariantCulture, "{0} glosses and {1} irregular forms from WordNet in {2}\n", glosses.Count, inflections.Count, wordnetFolder));
        return 0;
    }

    /// <summary>The word lists of both spellings with a size of at most <paramref name="maxSize"/>, in a fixed order.</summary>
    public static List<string> FindLists(string folder, int maxSize)
    {
        var lists = new List<string>();
        foreach (string spelling in Spellings)
        {
            // GetFiles promises no order, so the paths are sorted by ordinal value; the result
            // does not depend on the file system or the culture.
            foreach (string path in Directory.GetFiles(folder, spelling + "-words.*").Order(StringComparer.Ordinal))
            {
                // For "english-words.70" the extension is ".70", which parses as 70 once the dot
                // is gone. NumberStyles.None admits digits alone, so a suffix such as "txt" or
                // "-5" is skipped, and with a maximum of 70 a list ending in ".80" is left out.
                string suffix = Path.GetExtension(path).TrimStart('.');
                if (int.TryParse(suffix, NumberStyles.None, CultureInfo.InvariantCulture, out int size) && size <= maxSize)
                {
                    lists.Add(path);
                }
            }
        }

        return lists;
    }

    /// <summary>Whether a line of a list is kept: lower-case a–z only, three letters or more.</summary>
    public static bool Keep(string line)
    {
        if (line.Length < MinLetters)
        {
            return false;
        }

        foreach (char c in line)
        {
            // An explicit range is used because char.IsLower would also admit accented letters
            // such as "é".
            if (c < 'a' || c > 'z')
            {
                return false;
            }
        }

        return true;
    }

    private static SortedSet<string> ReadWords(IEnumerable<string> sources)
    {
        // The same word can occur in several lists, and the set keeps it once, which the unique
        // index built later requires. Ordinal order also makes the rows go in the same sequence on
        // every machine.
        var words = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string path in sources)
        {
            // Older SCOWL releases are Latin-1, newer ones UTF-8; only ASCII lines are kept, so either reads the same.
            foreach (string raw in File.ReadLines(path, Encoding.Latin1))
            {
                // Keep rejects spaces, so a padded word would be lost without the trim.
                string line = raw.Trim();
                if (Keep(line))
                {
                    words.Add(line);
                }
            }
        }

        return words;
    }

    /// <summary>
    /// Adds the two WordNet tables through the caller's open transaction and leaves the commit to
    /// the caller, so words and definitions are stored together or not at all.
    /// </summary>
    private static void WriteDefinitions(
        SqliteConnection connection,
        SqliteTransaction transaction,
        SortedDictionary<(string Lemma, char Pos), string> glosses,
        List<(string Form, char Pos, string Lemma)> inflections)
    {
        using (SqliteCommand create = connection.CreateCommand())
        {
            // Microsoft.Data.Sqlite refuses a command that does not carry the connection's pending
            // transaction, so each command here is given it.
            create.Transaction = transaction;

            // Keyed tables without rowids: a lookup is one B-tree descent and no separate index is stored.
            create.CommandText = "CREATE TABLE \"Gloss\" (\"lemma\" TEXT NOT NULL, \"pos\" TEXT NOT NULL, \"gloss\" TEXT NOT NULL, PRIMARY KEY (\"lemma\", \"pos\")) WITHOUT ROWID;"
                + "CREATE TABLE \"Inflection\" (\"form\" TEXT NOT NULL, \"pos\" TEXT NOT NULL, \"lemma\" TEXT NOT NULL);";
            create.ExecuteNonQuery();
        }

        using (SqliteCommand insert = connection.CreateCommand())
        {
            insert.Transaction = transaction;
            // One command and its parameters serve the whole loop; only the values change, so the
            // statement is not built anew for each row.
            insert.CommandText = "INSERT INTO \"Gloss\" VALUES ($lemma, $pos, $gloss)";
            SqliteParameter lemma = insert.Parameters.Add("$lemma", SqliteType.Text);
            SqliteParameter pos = insert.Parameters.Add("$pos", SqliteType.Text);
            SqliteParameter gloss = insert.Parameters.Add("$gloss", SqliteType.Text);
            // The dictionary's key pair is the table's primary key, so no two rows can collide.
            foreach (var ((l, p), g) in glosses)
            {
                lemma.Value = l;
                pos.Value = p.ToString();
                gloss.Value = g;
                insert.ExecuteNonQuery();
            }
        }

        using (SqliteCommand insert = connection.CreateCommand())
        {
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO \"Inflection\" VALUES ($form, $pos, $lemma)";
            SqliteParameter form = insert.Parameters.Add("$form", SqliteType.Text);
            SqliteParameter pos = insert.Parameters.Add("$pos", SqliteType.Text);
            SqliteParameter lemma = insert.Parameters.Add("$lemma", SqliteType.Text);
            // Unlike Gloss, this table has no primary key, so one form may lead to several lemmas.
            foreach ((string f, char p, string l) in inflections)
            {
                form.Value = f;
                pos.Value = p.ToString();
                lemma.Value = l;
                insert.ExecuteNonQuery();
            }
        }

        using SqliteCommand index = connection.CreateCommand();
        index.Transaction = transaction;
        // Not unique, for the same reason. Creating the index after the rows builds it once, where
        // an earlier index would be updated on each insert.
        index.CommandText = "CREATE INDEX \"InflectionForm\" ON \"Inflection\" (\"form\", \"pos\");";
        index.ExecuteNonQuery();
    }

    private static void Write(
        SortedSet<string> words,
        SortedDictionary<(string Lemma, char Pos), string> glosses,
        List<(string Form, char Pos, string Lemma)> inflections,
        string outPath)
    {
        string full = Path.GetFullPath(outPath);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Building beside the target keeps the final move within one folder, and a run that fails
        // midway leaves the previous list in place.
        string temp = full + ".tmp";
        // A file left by an interrupted run would already hold the tables and make CREATE TABLE
        // fail. Delete does nothing when there is no such file.
        File.Delete(temp);
        // A pooled connection can keep the file open after it is disposed, which could block the
        // move below, so pooling is off.
        var builder = new SqliteConnectionStringBuilder { DataSource = temp, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        using (var connection = new SqliteConnection(builder.ToString()))
        {
            connection.Open();
            using (SqliteCommand create = connection.CreateCommand())
            {
                create.CommandText = "PRAGMA page_size = 4096; CREATE TABLE \"Word\" (\"text\" TEXT NOT NULL);";
                create.ExecuteNonQuery();
            }

            // Outside a transaction SQLite would commit every insert separately, which is very
            // slow for a whole word list.
            using (SqliteTransaction transaction = connection.BeginTransaction())
            {
                using SqliteCommand insert = connection.CreateCommand();
                insert.Transaction = transaction;
                insert.CommandText = "INSERT INTO \"Word\" (\"text\") VALUES ($text)";
                SqliteParameter text = insert.Parameters.Add("$text", SqliteType.Text);
                foreach (string word in words)
                {
                    text.Value = word;
                    insert.ExecuteNonQuery();
                }

                WriteDefinitions(connection, transaction, glosses, inflections);
                transaction.Commit();
            }

            // Has to follow the commit, because SQLite does not allow VACUUM inside a transaction.
            using (SqliteCommand index = connection.CreateCommand())
            {
                // The game looks words up by exact text; without an index every lookup scans the table.
                index.CommandText = "CREATE UNIQUE INDEX \"WordText\" ON \"Word\" (\"text\"); VACUUM;";
                index.ExecuteNonQuery();
            }
        }

        // The connection is closed by this point, so the file is complete and free to move. The
        // hash is taken afterwards from the file at its final path.
        File.Move(temp, full, overwrite: true);

        // The game compares its data-folder copy with this hash at every start and restores the
        // packaged list when they differ.
        File.WriteAllText(DataService.HashFilePath(full), DataService.ContentHash(full) + "  " + Path.GetFileName(full) + "\n");
    }
}
