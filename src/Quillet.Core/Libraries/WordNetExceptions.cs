namespace Quillet.Core;

/// <summary>
/// One part of speech's exception list ("noun.exc" and the like): an irregular form, then its
/// dictionary forms, separated by spaces, one form a line.
/// </summary>
public sealed class WordNetExceptions
{
    private readonly Dictionary<string, List<string>> byForm = new(StringComparer.Ordinal);

    /// <summary>Every irregular form in the list.</summary>
    public IEnumerable<string> Forms => byForm.Keys;

    /// <summary>Reads a list; blank lines and lines with no dictionary form are skipped.</summary>
    public static WordNetExceptions Parse(TextReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var list = new WordNetExceptions();
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length < 2)
            {
                continue;
            }

            if (!list.byForm.TryGetValue(parts[0], out List<string>? lemmas))
            {
                lemmas = [];
                list.byForm[parts[0]] = lemmas;
            }

            foreach (string lemma in parts.Skip(1))
            {
                if (!lemmas.Contains(lemma, StringComparer.Ordinal))
                {
                    lemmas.Add(lemma);
                }
            }
        }

        return list;
    }

    /// <summary>The dictionary forms listed for <paramref name="form"/>, empty when it is regular.</summary>
    public IReadOnlyList<string> Lookup(string form) =>
        byForm.TryGetValue(form, out List<string>? lemmas) ? lemmas : [];
}
