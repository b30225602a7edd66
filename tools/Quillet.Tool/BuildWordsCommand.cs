using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Quillet.Core;

namespace Quillet.Tool;

/// <summary>
/// "build-words": makes words.db from the SCOWL lists: English and American words of sizes up to
/// the maximum, a–z only (so no apostrophes, capitals or accents), three letters or more. Proper
/// names and abbreviations live in SCOWL lists of their own, which are not read.
/// </summary>
public static class BuildWordsCommand
{
    public const string DefaultScowlFolder = "/usr/share/dict/scowl";
    public const int DefaultMaxSize = 70;
    public const int MinLetters = 3;

    private static readonly string[] Spellings = ["english", "american"];

    private static readonly IReadOnlySet<string> ValueOptions = new HashSet<string> { "--scowl", "--max-size", "--out" };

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

        SortedSet<string> words = ReadWords(sources);
        Write(words, outPath);
        output.Write(string.Format(CultureInfo.InvariantCulture, "{0} words from {1} lists written to {2}\n", words.Count, sources.Count, outPath));
        return 0;
    }

    /// <summary>The word lists of both spellings with a size of at most <paramref name="maxSize"/>, in a fixed order.</summary>
    public static List<string> FindLists(string folder, int maxSize)
    {
        var lists = new List<string>();
        foreach (string spelling in Spellings)
        {
            foreach (string path in Directory.GetFiles(folder, spelling + "-words.*").Order(StringComparer.Ordinal))
            {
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
            if (c < 'a' || c > 'z')
            {
                return false;
            }
        }

        return true;
    }

    private static SortedSet<string> ReadWords(IEnumerable<string> sources)
    {
        var words = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string path in sources)
        {
            // Older SCOWL releases are Latin-1, newer ones UTF-8; only ASCII lines are kept, so either reads the same.
            foreach (string raw in File.ReadLines(path, Encoding.Latin1))
            {
                string line = raw.Trim();
                if (Keep(line))
                {
                    words.Add(line);
                }
            }
        }

        return words;
    }

    private static void Write(SortedSet<string> words, string outPath)
    {
        string full = Path.GetFullPath(outPath);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        string temp = full + ".tmp";
        File.Delete(temp);
        var builder = new SqliteConnectionStringBuilder { DataSource = temp, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        using (var connection = new SqliteConnection(builder.ToString()))
        {
            connection.Open();
            using (SqliteCommand create = connection.CreateCommand())
            {
                create.CommandText = "PRAGMA page_size = 4096; CREATE TABLE \"Word\" (\"text\" TEXT NOT NULL);";
                create.ExecuteNonQuery();
            }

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

                transaction.Commit();
            }

            using (SqliteCommand index = connection.CreateCommand())
            {
                // The game looks words up by exact text; without an index every lookup scans the table.
                index.CommandText = "CREATE UNIQUE INDEX \"WordText\" ON \"Word\" (\"text\"); VACUUM;";
                index.ExecuteNonQuery();
            }
        }

        File.Move(temp, full, overwrite: true);

        // The game compares its data-folder copy with this hash at every start and restores the
        // packaged list when they differ.
        File.WriteAllText(DataService.HashFilePath(full), DataService.ContentHash(full) + "  " + Path.GetFileName(full) + "\n");
    }
}
