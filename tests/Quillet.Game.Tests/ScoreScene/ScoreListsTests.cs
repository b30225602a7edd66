/*
 * Covers the pure list rules behind the results screen, with no scene or harness: which words are
 * marked as found by everyone, how entries are sorted, and how seeds and scores are printed. The
 * marking cases share the small Found table, which Words builds.
 */
namespace Quillet.Game.Tests;

public class ScoreListsTests
{
    /// <summary>
    /// Scores each word by its length; the marking tests depend on the words alone. No arguments
    /// give an empty list, as for "dee".
    /// </summary>
    private static OrderedDictionary<string, int> Words(params string[] words)
    {
        var map = new OrderedDictionary<string, int>();
        foreach (string w in words)
        {
            map[w] = w.Length;
        }

        return map;
    }

    private static readonly Dictionary<string, OrderedDictionary<string, int>> Found = new()
    {
        ["ann"] = Words("cat", "dog", "tide"),
        ["bob"] = Words("cat", "tide"),
        ["cy"] = Words("tide", "rain"),
        ["dee"] = Words(),
    };

    [Theory]
    [InlineData("cat", "ann bob", true)]
    [InlineData("cat", "ann bob cy", false)] // found by only some
    [InlineData("tide", "ann bob cy", true)]
    [InlineData("tide", "ann bob cy dee", false)] // dee has not found anything
    [InlineData("tide", "ann eve", false)] // eve has no word list at all
    [InlineData("dog", "ann", true)] // a solo game marks the player's own words
    [InlineData("cat", "", false)]
    public void MarksOnlyWordsFoundByEveryParticipant(string word, string participants, bool marked)
    {
        // Removing empty entries turns "" into no participants at all, instead of one with an
        // empty name. The expected answer is then false, although "all of none" would logically be
        // true.
        string[] ids = participants.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(marked, ScoreLists.FoundByEveryone(word, ids, Found));
    }

    [Fact]
    public void OrdersByScoreKeepingTheOrderOfEqualScores()
    {
        // b and d tie at 5, a and c at 2, and each pair keeps its insertion order. The -1 sorts
        // last like any other number.
        var entries = new OrderedDictionary<string, int> { ["a"] = 2, ["b"] = 5, ["c"] = 2, ["d"] = 5, ["e"] = -1 };

        Assert.Equal("b d a c e", string.Join(' ', ScoreLists.ByScore(entries).Select(e => e.Key)));
    }

    /// <summary>
    /// Only the eight-digit seed is split, after its fourth digit. Null prints as an empty string,
    /// so callers need no check of their own.
    /// </summary>
    [Theory]
    [InlineData("11243071", "1124 3071")]
    [InlineData("1234", "1234")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void ShowsEightDigitSeedsInTwoGroups(string? seed, string shown)
    {
        Assert.Equal(shown, ScoreLists.FormatSeed(seed));
    }

    /// <summary>
    /// -1 marks a score that does not exist yet, whereas 0 is a real result and must be printed.
    /// </summary>
    [Theory]
    [InlineData(-1, "-")]
    [InlineData(0, "0")]
    [InlineData(42, "42")]
    public void ShowsADashForAScoreNotYetPlayed(int score, string shown)
    {
        Assert.Equal(shown, ScoreLists.ScoreText(score));
    }
}
