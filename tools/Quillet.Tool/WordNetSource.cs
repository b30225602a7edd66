using System.Globalization;
using System.Text;
using Quillet.Core;

namespace Quillet.Tool;

/// <summary>
/// WordNet 3.0's database files (index.POS, data.POS, POS.exc), read for the definitions that
/// ship with the word list: the first (most frequent) sense's gloss of each dictionary form.
/// </summary>
public sealed class WordNetSource
{
    public const string DefaultFolder = "/usr/share/wordnet";

    /// <summary>A gloss is cut to its first definition and to at most this many characters.</summary>
    public const int MaxGlossLength = 140;

    private static readonly Dictionary<char, string> FileNames = new()
    {
        ['n'] = "noun",
        ['v'] = "verb",
        ['a'] = "adj",
        ['r'] = "adv",
    };

    private readonly Dictionary<char, Dictionary<string, string>> glosses = [];
    private readonly Dictionary<char, WordNetExceptions> exceptions = [];

    private WordNetSource()
    {
    }

    /// <summary>Reads the four parts of speech from <paramref name="folder"/>.</summary>
    public static WordNetSource Read(string folder)
    {
        var source = new WordNetSource();
        foreach ((char pos, string name) in FileNames)
        {
            string index = Path.Combine(folder, "index." + name);
            string data = Path.Combine(folder, "data." + name);
            string exc = Path.Combine(folder, name + ".exc");
            foreach (string path in new[] { index, data, exc })
            {
                if (!File.Exists(path))
                {
                    throw new ToolException("error: WordNet's " + Path.GetFileName(path) + " is missing from " + folder + " (install the Debian package wordnet-base, or give --wordnet DIR).", ToolException.FailureStatus);
                }
            }

            source.glosses[pos] = ReadGlosses(index, File.ReadAllBytes(data));
            using StreamReader reader = new(exc, Encoding.UTF8);
            source.exceptions[pos] = WordNetExceptions.Parse(reader);
        }

        return source;
    }

    /// <summary>
    /// The glosses and irregular forms that the words of <paramref name="words"/> reach, so that the
    /// shipped tables hold nothing no playable word can ask for.
    /// </summary>
    public (SortedDictionary<(string Lemma, char Pos), string> Glosses, List<(string Form, char Pos, string Lemma)> Inflections) Reach(IEnumerable<string> words)
    {
        var kept = new SortedDictionary<(string Lemma, char Pos), string>(Comparer<(string, char)>.Create((x, y) =>
        {
            int c = string.CompareOrdinal(x.Item1, y.Item1);
            return c != 0 ? c : x.Item2.CompareTo(y.Item2);
        }));
        var inflections = new List<(string Form, char Pos, string Lemma)>();
        foreach (string word in words)
        {
            foreach (char pos in WordNetMorphy.PartsOfSpeech)
            {
                Dictionary<string, string> table = glosses[pos];
                IReadOnlyList<string> listed = exceptions[pos].Lookup(word);

                // Every listed form is kept, entry or not: a listed form turns the suffix rules off.
                foreach (string lemma in listed)
                {
                    inflections.Add((word, pos, lemma));
                }

                List<string> forms = WordNetMorphy.BaseForms(word, pos, exceptions[pos].Lookup, table.ContainsKey);
                if (forms.Count == 0)
                {
                    continue;
                }

                // The lookup shows the first form only; the rest are kept for nothing.
                kept[(forms[0], pos)] = table[forms[0]];
            }
        }

        return (kept, inflections);
    }

    /// <summary>The first definition of a data line's gloss ("def; def2; \"example\""), trimmed and bounded.</summary>
    public static string ShortGloss(string gloss)
    {
        string first = gloss;
        int semicolon = first.IndexOf(';', StringComparison.Ordinal);
        if (semicolon > 0)
        {
            first = first[..semicolon];
        }

        first = first.Trim().Trim('"').Trim();
        if (first.Length > MaxGlossLength)
        {
            int cut = first.LastIndexOf(' ', MaxGlossLength - 1);
            first = first[..(cut > MaxGlossLength / 2 ? cut : MaxGlossLength - 1)].TrimEnd(',', ' ') + "…";
        }

        return first;
    }

    private static Dictionary<string, string> ReadGlosses(string indexPath, byte[] data)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string line in File.ReadLines(indexPath, Encoding.UTF8))
        {
            // The licence header's lines start with spaces.
            if (line.Length == 0 || line[0] == ' ')
            {
                continue;
            }

            string[] f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length < 6 || !IsPlainWord(f[0]))
            {
                continue;
            }

            // lemma pos synset_cnt p_cnt [ptr…] sense_cnt tagsense_cnt offset…
            if (!int.TryParse(f[3], NumberStyles.None, CultureInfo.InvariantCulture, out int pointers) || f.Length <= 6 + pointers)
            {
                continue;
            }

            if (!long.TryParse(f[6 + pointers], NumberStyles.None, CultureInfo.InvariantCulture, out long offset) || offset >= data.Length)
            {
                continue;
            }

            string? gloss = GlossAt(data, offset);
            if (!string.IsNullOrEmpty(gloss))
            {
                table[f[0]] = ShortGloss(gloss);
            }
        }

        return table;
    }

    private static string? GlossAt(byte[] data, long offset)
    {
        int start = (int)offset;
        int end = Array.IndexOf(data, (byte)'\n', start);
        string line = Encoding.UTF8.GetString(data, start, (end < 0 ? data.Length : end) - start);
        int bar = line.IndexOf(" | ", StringComparison.Ordinal);
        return bar < 0 ? null : line[(bar + 3)..].Trim();
    }

    private static bool IsPlainWord(string lemma)
    {
        foreach (char c in lemma)
        {
            if (c < 'a' || c > 'z')
            {
                return false;
            }
        }

        return lemma.Length > 0;
    }
}
