namespace Quillet.Core;

/// <summary>A short gloss of one dictionary form (<see cref="Lemma"/>) as one part of speech.</summary>
public sealed record Definition(string Lemma, char PartOfSpeech, string Gloss)
{
    /// <summary>"noun", "verb", "adjective" or "adverb".</summary>
    public string PartOfSpeechName => WordNetMorphy.Name(PartOfSpeech);

    /// <summary>One line: "(noun) a gloss", with the dictionary form when it differs from <paramref name="word"/>.</summary>
    public string Describe(string word) =>
        string.Equals(word, Lemma, StringComparison.Ordinal)
            ? "(" + PartOfSpeechName + ") " + Gloss
            : "(" + PartOfSpeechName + ", " + Lemma + ") " + Gloss;
}
