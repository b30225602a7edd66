/*
 * Tests the packaged word list and the DataService that copies it into the data folder and looks
 * words up in it. The packaged database is checked with plain SQL and against DataService's own
 * reading, while tests of the copy run inside a GameStateScope, whose Folder receives the file and
 * whose Lines hold the logged messages. A small table built on the spot pins row order and exact
 * matching, and the last class ties the list to its recorded hash.
 */
using Microsoft.Data.Sqlite;
using Quillet.Core;

namespace Quillet.Core.Tests;

public class WordListTests
{
    [Fact]
    public void The_packaged_list_has_one_table_of_lower_case_words()
    {
        using var connection = new SqliteConnection("Data Source=" + DataService.PackagedPath(DataService.DBNAME) + ";Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand columns = connection.CreateCommand();
        columns.CommandText = "SELECT name, type FROM pragma_table_info('Word')";
        var shape = new List<(string, string)>();
        using (SqliteDataReader reader = columns.ExecuteReader())
        {
            while (reader.Read())
            {
                shape.Add((reader.GetString(0), reader.GetString(1)));
            }
        }

        // Comparing the whole sequence also fails on an extra column, not just on a missing or
        // renamed one.
        Assert.Equal(new[] { ("text", "TEXT") }, shape);

        using SqliteCommand bad = connection.CreateCommand();
        // GLOB is case-sensitive, so one capital, digit, accent or apostrophe anywhere makes a row
        // count as bad.
        bad.CommandText = "SELECT count(*) FROM Word WHERE length(text) < 3 OR text GLOB '*[^a-z]*'";
        Assert.Equal(0L, (long)bad.ExecuteScalar()!);

        using SqliteCommand count = connection.CreateCommand();
        count.CommandText = "SELECT count(*), count(DISTINCT text) FROM Word";
        using SqliteDataReader totals = count.ExecuteReader();
        totals.Read();
        Assert.True(totals.GetInt64(0) > 80000);
        // DISTINCT skips nulls while count(*) includes them, so equal totals rule out both
        // repeated and null words.
        Assert.Equal(totals.GetInt64(0), totals.GetInt64(1));

        using DataService ds = DataService.OpenFile(DataService.PackagedPath(DataService.DBNAME));
        // Both readings are sorted because only their contents must agree here; row order is
        // tested separately below.
        Assert.Equal(ds.GetWords().Select(w => w.text).Order(StringComparer.Ordinal), ds.GetWordTexts().Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("quiet", true)]
    [InlineData("queen", true)]
    [InlineData("tree", true)]
    [InlineData("color", true)]
    [InlineData("quit", true)]
    [InlineData("zzz", false)]
    [InlineData("london", false)]
    [InlineData("paris", false)]
    [InlineData("etc", false)]
    [InlineData("dont", false)]
    [InlineData("Tree", false)]
    [InlineData("at", false)]
    public void The_list_holds_ordinary_words_and_no_names_abbreviations_or_short_words(string text, bool present)
    {
        using var scope = new GameStateScope();
        using var ds = new DataService(DataService.DBNAME);
        Assert.Equal(present, ds.getWord(text) != null);
    }

    [Fact]
    public void The_list_is_copied_into_the_data_folder_once()
    {
        using var scope = new GameStateScope();
        string copy = Path.Combine(scope.Folder, DataService.DBNAME);
        Assert.False(File.Exists(copy));

        // The first service is disposed before the second opens, as in two successive starts of
        // the game.
        using (var first = new DataService(DataService.DBNAME))
        {
            Assert.Equal(copy, Path.GetFullPath(first.DatabasePath));
            Assert.NotNull(first.getWord("tree"));
        }

        using (var second = new DataService(DataService.DBNAME))
        {
            Assert.NotEmpty(second.GetWords());
        }

        // The pair of messages must appear once although the service was opened twice; a second
        // copy would log it again.
        Assert.Equal(new[] { "Database not in Persistent path", "Database written" }, scope.Lines.Select(l => l.Message).Where(m => m.StartsWith("Database", StringComparison.Ordinal)));
        Assert.Empty(Directory.GetFiles(scope.Folder, DataService.DBNAME + ".tmp-*"));
    }

    [Fact]
    public void A_missing_packaged_list_is_reported_and_answers_nothing()
    {
        using var scope = new GameStateScope();
        using var ds = new DataService("no-such-words.db");

        Assert.False(ds.IsOpen);
        Assert.Null(ds.getWord("tree"));
        Assert.Empty(ds.GetWords());
        // An empty word list must still give a solver that runs and finds nothing, rather than one
        // that throws.
        Assert.Empty(new BoardSolver(ds.GetWordTexts(), 3).Solve(new VirtualBoard("1", false, 4, false), 3).foundWords);
        Assert.False(File.Exists(Path.Combine(scope.Folder, "no-such-words.db")));
        Assert.Contains(scope.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no-such-words.db", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../words.db")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Only_a_plain_file_name_is_accepted(string name)
    {
        using var scope = new GameStateScope();
        Assert.ThrowsAny<ArgumentException>(() => new DataService(name));
    }

    [Fact]
    public void Words_come_back_in_table_order_and_lookups_are_exact()
    {
        // The random part of the name keeps parallel runs from sharing a file. Pooling is off
        // below so that closing the connection releases it.
        string path = Path.Combine(Path.GetTempPath(), "quillet-words-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            using (var connection = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
            {
                connection.Open();
                using SqliteCommand create = connection.CreateCommand();
                create.CommandText = "CREATE TABLE Word (text TEXT); INSERT INTO Word VALUES ('zebra'), ('apple'), ('qi'), ('Mango');";
                create.ExecuteNonQuery();
            }

            using DataService ds = DataService.OpenFile(path);
            Assert.Equal(new[] { "zebra", "apple", "qi", "Mango" }, ds.GetWords().Select(w => w.text));
            // Ordinal order compares character codes, which puts the capital M before every
            // lower-case letter.
            Assert.Equal(new[] { "Mango", "apple", "qi", "zebra" }, ds.GetWordTexts().Order(StringComparer.Ordinal));
            Assert.Null(ds.getWord("mango"));
            Assert.Equal("Mango", ds.getWord("Mango")!.text);
            // Spliced into the query, this text would turn its condition true for every row; null
            // shows it is compared as an ordinary word.
            Assert.Null(ds.getWord("' OR 1=1 --"));

            // Two letters are never a word, whatever the minimum; case is folded before the lookup.
            Assert.False(WordChecker.IsWord(ds, "qi", 2));
            Assert.True(WordChecker.IsWord(ds, "ZeBrA", 3));
            // A stored word still fails when it is shorter than the minimum: zebra has five
            // letters, six are asked for.
            Assert.False(WordChecker.IsWord(ds, "zebra", 6));
        }
        finally
        {
            // The service is declared inside the try block, so it is disposed before this delete
            // runs.
            File.Delete(path);
        }
    }
}

public class PackagedWordListHashTests
{
    // The game restores its data-folder copy whenever it differs from this hash, so a list rebuilt
    // without its hash would be replaced at every start.
    [Fact]
    public void The_recorded_hash_is_the_hash_of_the_packaged_word_list()
    {
        string packaged = DataService.PackagedPath(DataService.DBNAME);
        // The hash is whatever stands before the first space, so a file name may follow it; Trim
        // drops the line break when nothing does.
        string recorded = File.ReadAllText(DataService.HashFilePath(packaged)).Split(' ')[0].Trim();
        Assert.Equal(DataService.ContentHash(packaged), recorded);
    }
}
