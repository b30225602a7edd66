using System.Text;
using Quillet.Core;

namespace Quillet.Core.Tests;

/// <summary>
/// A few lines of WordNet's real exception lists (Fixtures/wordnet), and a way to lay out a tiny
/// WordNet folder with index and data files for the word-list builder.
/// </summary>
public static class WordNetFixture
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Fixtures", "wordnet");

    public static WordNetExceptions Exceptions(string partOfSpeechFile)
    {
        using StreamReader reader = new(Path.Combine(Folder, partOfSpeechFile + ".exc"), Encoding.UTF8);
        return WordNetExceptions.Parse(reader);
    }

    /// <summary>
    /// Writes index.POS and data.POS holding one sense per lemma, with the byte offsets the index
    /// needs, beside copies of the fixture's exception lists. Lemmas are "pos:lemma" → gloss.
    /// </summary>
    public static void WriteDatabase(string folder, IReadOnlyDictionary<string, string> glosses)
    {
        Directory.CreateDirectory(folder);
        var names = new Dictionary<char, string> { ['n'] = "noun", ['v'] = "verb", ['a'] = "adj", ['r'] = "adv" };
        foreach ((char pos, string name) in names)
        {
            var data = new StringBuilder("  1 This software and database is being provided to you\n");
            var index = new StringBuilder("  1 This software and database is being provided to you\n");
            foreach ((string key, string gloss) in glosses.Where(g => g.Key[0] == pos).OrderBy(g => g.Key, StringComparer.Ordinal))
            {
                string lemma = key[2..];
                int offset = Encoding.UTF8.GetByteCount(data.ToString());
                string at = offset.ToString("D8", System.Globalization.CultureInfo.InvariantCulture);
                data.Append(at).Append(" 06 ").Append(pos).Append(" 01 ").Append(lemma).Append(" 0 000 | ").Append(gloss).Append('\n');
                index.Append(lemma).Append(' ').Append(pos).Append(" 1 1 @ 1 0 ").Append(at).Append('\n');
            }

            File.WriteAllText(Path.Combine(folder, "data." + name), data.ToString());
            File.WriteAllText(Path.Combine(folder, "index." + name), index.ToString());
            File.Copy(Path.Combine(Folder, name + ".exc"), Path.Combine(folder, name + ".exc"), overwrite: true);
        }
    }
}
