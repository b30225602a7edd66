namespace Quillet.Core;

/// <summary>
/// WordNet's own way from an inflected form to its dictionary forms: the part of speech's
/// exception list first ("ran" → "run"), then its suffix rules ("boxes" → "box"), keeping only
/// candidates the dictionary has an entry for.
/// </summary>
public static class WordNetMorphy
{
    /// <summary>The parts of speech in the order their glosses are shown: noun, verb, adjective, adverb.</summary>
    public static readonly IReadOnlyList<char> PartsOfSpeech = ['n', 'v', 'a', 'r'];

    // WordNet 3.0's detachment rules (morph.c), in its order.
    private static readonly (string Suffix, string Ending)[] NounRules =
    [
        ("s", ""), ("ses", "s"), ("xes", "x"), ("zes", "z"), ("ches", "ch"), ("shes", "sh"), ("men", "man"), ("ies", "y"),
    ];

    private static readonly (string Suffix, string Ending)[] VerbRules =
    [
        ("s", ""), ("ies", "y"), ("es", "e"), ("es", ""), ("ed", "e"), ("ed", ""), ("ing", "e"), ("ing", ""),
    ];

    private static readonly (string Suffix, string Ending)[] AdjectiveRules =
    [
        ("er", ""), ("est", ""), ("er", "e"), ("est", "e"),
    ];

    /// <summary>The short name shown before a gloss: "noun", "verb", "adjective", "adverb".</summary>
    public static string Name(char partOfSpeech) => partOfSpeech switch
    {
        'n' => "noun",
        'v' => "verb",
        'a' => "adjective",
        'r' => "adverb",
        _ => throw new ArgumentOutOfRangeException(nameof(partOfSpeech), partOfSpeech, "Not a WordNet part of speech."),
    };

    /// <summary>
    /// The dictionary forms of <paramref name="word"/> as <paramref name="partOfSpeech"/>, most direct
    /// first: the exception list's forms, the word itself, then what the suffix rules leave. An
    /// exception replaces the rules, as in WordNet; nouns ending in "ss" are never stripped.
    /// </summary>
    public static List<string> BaseForms(
        string word,
        char partOfSpeech,
        Func<string, IReadOnlyList<string>> exceptions,
        Func<string, bool> hasEntry)
    {
        ArgumentNullException.ThrowIfNull(word);
        ArgumentNullException.ThrowIfNull(exceptions);
        ArgumentNullException.ThrowIfNull(hasEntry);
        var forms = new List<string>();
        void Add(string candidate)
        {
            if (candidate.Length > 0 && !forms.Contains(candidate, StringComparer.Ordinal) && hasEntry(candidate))
            {
                forms.Add(candidate);
            }
        }

        IReadOnlyList<string> listed = exceptions(word);
        foreach (string lemma in listed)
        {
            Add(lemma);
        }

        Add(word);
        if (listed.Count > 0)
        {
            return forms;
        }

        if (partOfSpeech == 'n' && word.EndsWith("ss", StringComparison.Ordinal))
        {
            return forms;
        }

        foreach ((string suffix, string ending) in Rules(partOfSpeech))
        {
            if (word.Length > suffix.Length && word.EndsWith(suffix, StringComparison.Ordinal))
            {
                Add(string.Concat(word.AsSpan(0, word.Length - suffix.Length), ending));
            }
        }

        return forms;
    }

    private static (string Suffix, string Ending)[] Rules(char partOfSpeech) => partOfSpeech switch
    {
        'n' => NounRules,
        'v' => VerbRules,
        'a' => AdjectiveRules,
        _ => [],
    };
}
