using System.Globalization;

namespace Quillet.Game;

/// <summary>The orderings, texts and marks the results lists show, apart from drawing.</summary>
public static class ScoreLists
{
    /// <summary>Rankings always show at least this many rows; missing ones are blank.</summary>
    public const int MinimumRankingRows = 8;

    /// <summary>An eight-character seed shows as two groups of four; anything else unchanged.</summary>
    public static string FormatSeed(string? seed)
    {
        if (seed is { Length: 8 })
        {
            return string.Format(CultureInfo.InvariantCulture, "{0} {1}", seed[..4], seed[4..]);
        }

        return seed ?? string.Empty;
    }

    /// <summary>A score as a row shows it: "-" for a score below 0 (not played yet).</summary>
    public static string ScoreText(int score) => score < 0 ? "-" : score.ToString(CultureInfo.InvariantCulture);

    /// <summary>Entries ordered by score, highest first; equal scores keep their order.</summary>
    public static List<KeyValuePair<string, int>> ByScore(IEnumerable<KeyValuePair<string, int>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        // OrderByDescending is a stable sort.
        return [.. entries.OrderByDescending(e => e.Value)];
    }

    /// <summary>
    /// Whether every participant found <paramref name="word"/>. A participant without found words
    /// has not found it; a record without participants marks nothing.
    /// </summary>
    public static bool FoundByEveryone(
        string word,
        IEnumerable<string> participants,
        IReadOnlyDictionary<string, OrderedDictionary<string, int>> foundWords)
    {
        ArgumentNullException.ThrowIfNull(participants);
        ArgumentNullException.ThrowIfNull(foundWords);
        bool any = false;
        foreach (string id in participants)
        {
            any = true;
            if (!foundWords.TryGetValue(id, out OrderedDictionary<string, int>? words) || words == null || !words.ContainsKey(word))
            {
                return false;
            }
        }

        return any;
    }
}
