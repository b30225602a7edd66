/*
 * Turns a finished or running challenge into the figures of one game: words and points found
 * against those available, counts by word length, and the letters the player used least.
 * ProcessChallenge first settles whose words to use, then runs the board's words and the player's
 * words through the same two helpers, CountLetters and AddToBucket, so both sides are tallied by
 * the same rules. The tallies live in local collections that the helpers change in place, and
 * nothing is kept between calls.
 */
namespace Quillet.Core;

/// <summary>Compares what the player found with what the board held.</summary>
public static class StatisticsHelpers
{
    /// <summary>
    /// An upper limit: the list is shorter when the board's words use fewer distinct letters.
    /// </summary>
    public const int UnderusedLetterCount = 5;

    /// <summary>
    /// The statistics of the current user (or, when the record has one other participant only, of
    /// that participant); null when the user is not among two or more participants.
    /// </summary>
    public static GameStatistics? ProcessChallenge(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        // Three outcomes follow: a participant gets their own figures, an outsider to a record of
        // two or more players gets null, and an outsider to a record of one or none falls through
        // to the first player key, if there is one.
        bool participant = challenge.ContainsUser(GlobalGameState.userID);
        if (!participant && challenge.players.Count >= 2)
        {
            Log.Warning("Cannot get statistics from challenges that don't contain the current user.");
            return null;
        }

        string? p = participant ? GlobalGameState.userID : challenge.players.Keys.FirstOrDefault();
        IDictionary<string, int> all = challenge.bestWordScores;
        // No player, or a player without a word list, counts as having found nothing, so the
        // board's totals are still reported.
        IDictionary<string, int> mine = p != null && challenge.idToWordsAndScores.TryGetValue(p, out OrderedDictionary<string, int>? words)
            ? words
            : new Dictionary<string, int>();

        // highScore is not set here and keeps its -1.
        var stats = new GameStatistics
        {
            totalWords = all.Count,
            wordsFound = mine.Count,
            totalScore = all.Values.Sum(),
            userScore = mine.Values.Sum(),
            gameType = challenge.gameType switch
            {
                Challenge.GameType.Multi => "multiplayer",
                Challenge.GameType.Ranked => "ranked",
                Challenge.GameType.Daily => "daily",
                _ => string.Empty,
            },
            timeText = challenge.gameTimeOption switch
            {
                GameTime.TimeOption.brief => "1 min",
                GameTime.TimeOption.regular => "2 min",
                GameTime.TimeOption.lengthy => "4 min",
                GameTime.TimeOption.standard => "3 min",
                GameTime.TimeOption.extended => "8 min",
                GameTime.TimeOption.endless => "Endless",
                _ => string.Empty,
            },
            boardSizeText = challenge.boardSize switch
            {
                BoardSettings.BoardSize.grid4x4 => "4x4",
                BoardSettings.BoardSize.grid5x5 => "5x5",
                BoardSettings.BoardSize.grid6x6 => "6x6",
                _ => string.Empty,
            },
        };

        // Keeps letters in the order they were first met, which the stable sort below relies on to
        // settle ties.
        var allLetters = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        // Divisor of the underuse ratio, raised to at least 1. A letter used 12 times on the board
        // and 3 times by the player scores 4; one used 5 times and never by the player scores 5
        // and ranks ahead of it.
        var myLetters = new Dictionary<string, int>(StringComparer.Ordinal);
        // Seven buckets by word length: index 0 holds length 3, index 5 holds length 8, and index
        // 6 holds 9 and longer.
        int[] totals = new int[7];
        int[] found = new int[7];
        foreach (string word in all.Keys)
        {
            CountLetters(word, allLetters, myLetters);
            AddToBucket(totals, word);
        }

        foreach (string word in mine.Keys)
        {
            // Only the player's tally grows here, so a letter absent from the board's words cannot
            // appear among the underused ones.
            CountLetters(word, myLetters, null);
            AddToBucket(found, word);
        }

        stats.threeLetterWords = found[0];
        stats.fourLetterWords = found[1];
        stats.fiveLetterWords = found[2];
        stats.sixLetterWords = found[3];
        stats.sevenLetterWords = found[4];
        stats.eightLetterWords = found[5];
        stats.ninePlusLetterWords = found[6];
        stats.totalThreeLetterWords = totals[0];
        stats.totalFourLetterWords = totals[1];
        stats.totalFiveLetterWords = totals[2];
        stats.totalSixLetterWords = totals[3];
        stats.totalSevenLetterWords = totals[4];
        stats.totalEightLetterWords = totals[5];
        stats.totalNinePlusLetterWords = totals[6];

        // Lengths the game did not count are shown as absent.
        if (challenge.minWordLength > 3)
        {
            stats.threeLetterWords = -1;
        }

        // A minimum of 4 blanks only the three-letter count, 5 blanks three and four, and 6 blanks
        // three, four and five. The -1 replaces only the found counts; the totals keep their
        // values.
        if (challenge.minWordLength >= 5)
        {
            stats.fourLetterWords = -1;
        }

        if (challenge.minWordLength > 5)
        {
            stats.fiveLetterWords = -1;
        }

        // Stable: equal ratios keep the order in which the board's words first used the letter.
        stats.underusedLetters = allLetters
            .OrderByDescending(pair => (double)pair.Value / Math.Max(1, myLetters.GetValueOrDefault(pair.Key)))
            .Take(UnderusedLetterCount)
            .Select(pair => pair.Key)
            .ToList();
        return stats;
    }

    /// <summary>
    /// Adds the letters of <paramref name="word"/> to <paramref name="dict"/> (upper case, "QU" as one
    /// letter); a letter new to <paramref name="dict"/> is also entered in <paramref name="extraDict"/> with 0.
    /// </summary>
    public static void CountLetters(string word, IDictionary<string, int> dict, IDictionary<string, int>? extraDict)
    {
        ArgumentNullException.ThrowIfNull(word);
        ArgumentNullException.ThrowIfNull(dict);
        for (int i = 0; i < word.Length; i++)
        {
            string letter;
            char c = char.ToUpperInvariant(word[i]);
            // "QUIZ" counts as QU, I, Z. A Q at the end of the word or before another letter is
            // counted as plain "Q".
            if (c == 'Q' && i + 1 < word.Length && char.ToUpperInvariant(word[i + 1]) == 'U')
            {
                letter = "QU";
                // Steps over the U, which would otherwise be counted a second time as its own
                // letter.
                i++;
            }
            else
            {
                letter = c.ToString();
            }

            if (dict.TryGetValue(letter, out int count))
            {
                dict[letter] = count + 1;
            }
            else
            {
                dict[letter] = 1;
                // An existing count in extraDict is left alone, so seeding cannot wipe a tally
                // already made.
                if (extraDict != null && !extraDict.ContainsKey(letter))
                {
                    extraDict[letter] = 0;
                }
            }
        }
    }

    /// <summary>
    /// Goes by characters, unlike CountLetters: "quiz" lands in the four-letter bucket although it
    /// has three counted letters.
    /// </summary>
    private static void AddToBucket(int[] buckets, string word)
    {
        int length = word.Length;
        // Shorter words have no bucket and would give a negative index; they still count in
        // totalWords and wordsFound.
        if (length < 3)
        {
            return;
        }

        // Length 3 gives index 0, 9 gives 6, and 12 is capped to 9 and also gives 6.
        buckets[Math.Min(length, 9) - 3]++;
    }

    /// <summary>One game's statistics for the overview tab.</summary>
    public sealed class GameStatistics
    {
        public int wordsFound;
        public int totalWords;
        public int totalScore;
        public int userScore;
        /// <summary>
        /// Ordered with the most underused letter first; an entry may be the two-character "QU".
        /// </summary>
        public List<string> underusedLetters = [];
        public int highScore = -1;
        public string gameType = string.Empty;
        public string timeText = string.Empty;
        public string boardSizeText = string.Empty;
        /// <summary>
        /// In the three-, four- and five-letter counts, -1 means the game's minimum length ruled
        /// those words out, while 0 means none were found.
        /// </summary>
        public int threeLetterWords;
        public int fourLetterWords;
        public int fiveLetterWords;
        public int sixLetterWords;
        public int sevenLetterWords;
        public int eightLetterWords;
        public int ninePlusLetterWords;
        public int totalThreeLetterWords;
        public int totalFourLetterWords;
        public int totalFiveLetterWords;
        public int totalSixLetterWords;
        public int totalSevenLetterWords;
        public int totalEightLetterWords;
        public int totalNinePlusLetterWords;
    }
}
