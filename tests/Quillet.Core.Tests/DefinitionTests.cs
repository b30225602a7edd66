/*
 * Tests DataService.Define, which finds a word's dictionary form and returns its definitions. The
 * packaged database supplies real entries, and a small database made on the spot stands for a list
 * without any definition data.
 */
using Microsoft.Data.Sqlite;
using Quillet.Core;

namespace Quillet.Core.Tests;

public class DefinitionTests
{
    [Theory]
    [InlineData("boxes", 'n', "box", "container")]
    [InlineData("ran", 'v', "run", "move fast")]
    [InlineData("Geese", 'n', "goose", "birds")]
    [InlineData("quiet", 'a', "quiet", "absence")]
    public void The_packaged_list_defines_a_word_through_its_dictionary_form(string word, char pos, string lemma, string glossPart)
    {
        using DataService ds = DataService.OpenFile(DataService.PackagedPath(DataService.DBNAME));

        // A word may be defined under several parts of speech, so exactly one definition is
        // expected for the given one.
        Definition definition = Assert.Single(ds.Define(word), d => d.PartOfSpeech == pos);

        Assert.Equal(lemma, definition.Lemma);
        Assert.Contains(glossPart, definition.Gloss, StringComparison.Ordinal);
        Assert.DoesNotContain(';', definition.Gloss);
    }

    [Theory]
    [InlineData("xyzzyq")]
    [InlineData("")]
    public void A_word_without_an_entry_has_no_definition(string word)
    {
        using DataService ds = DataService.OpenFile(DataService.PackagedPath(DataService.DBNAME));

        Assert.Empty(ds.Define(word));
    }

    [Fact]
    public void A_list_built_before_definitions_still_checks_words_and_defines_nothing()
    {
        // Declared before the DataService, so it is disposed after it, once the database has been
        // closed.
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "old.db");
        using (var connection = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            connection.Open();
            using SqliteCommand create = connection.CreateCommand();
            // Only the Word table exists, so Define has nowhere to look up a definition and must
            // return an empty result instead of throwing.
            create.CommandText = "CREATE TABLE Word (text TEXT NOT NULL); INSERT INTO Word VALUES ('box');";
            create.ExecuteNonQuery();
        }

        using DataService ds = DataService.OpenFile(path);

        Assert.Empty(ds.Define("box"));
        // Asked a second time to show that the first miss leaves the service in a usable state.
        Assert.Empty(ds.Define("box"));
        Assert.NotNull(ds.getWord("box"));
    }
}
