using System.Globalization;

namespace Quillet.Core;

/// <summary>
/// The help a solo player may ask for: how many of the board's words of each length are still to
/// find. Never offered where the score is compared with others (ranked, daily, multiplayer).
/// </summary>
public static class WordHints
{
    /// <summary>Whether hints may be shown in a game of <paramref name="challenge"/>'s type.</summary>
    public static bool AllowedIn(Challenge? challenge) => challenge is { gameType: Challenge.GameType.Solo };

    /// <summary>Words left to find per length (letters; "qu" counts two), every length the board holds.</summary>
    public static SortedDictionary<int, int> Remaining(IEnumerable<string> boardWords, IEnumerable<string> found)
    {
        ArgumentNullException.ThrowIfNull(boardWords);
        ArgumentNullException.ThrowIfNull(found);
        var seen = new HashSet<string>(found, StringComparer.OrdinalIgnoreCase);
        var left = new SortedDictionary<int, int>();
        foreach (string word in boardWords.Distinct(StringComparer.OrdinalIgnoreCase))
        {
            left.TryGetValue(word.Length, out int count);
            left[word.Length] = count + (seen.Contains(word) ? 0 : 1);
        }

        return left;
    }

    /// <summary>One line per length: "4 letters: 3 left", "5 letters: all found".</summary>
    public static List<string> Lines(SortedDictionary<int, int> remaining)
    {
        ArgumentNullException.ThrowIfNull(remaining);
        return remaining.Select(r => r.Value == 0
            ? string.Format(CultureInfo.InvariantCulture, "{0} letters: all found", r.Key)
            : string.Format(CultureInfo.InvariantCulture, "{0} letters: {1} left", r.Key, r.Value)).ToList();
    }
}
