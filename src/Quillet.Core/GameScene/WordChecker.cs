namespace Quillet.Core;

/// <summary>The word test under a game's rules, and word scores.</summary>
public sealed class WordChecker : IDisposable
{
    /// <summary>No text shorter than this is ever a word, whatever the game's minimum.</summary>
    public const int AbsoluteMinimumLength = 3;

    private static readonly int[] QuWeights = [0, 8, 4, 4];
    private static readonly int[] LetterWeights = [8, 1, 1, 0];
    private static readonly int[] Outcomes = [0, 2, 3, 4];

    public DataService ds;
    public Challenge challenge;

    public WordChecker(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        this.challenge = challenge;
        ds = new DataService(DataService.DBNAME);
    }

    /// <summary>Checks words against an already open word list (operator tools).</summary>
    public WordChecker(Challenge challenge, DataService dataService)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        ArgumentNullException.ThrowIfNull(dataService);
        this.challenge = challenge;
        ds = dataService;
    }

    /// <summary>Whether the text is long enough for the game and in the word list; the length test comes first.</summary>
    public bool IsWord(string word) => IsWord(ds, word, challenge.minWordLength);

    /// <summary>The fewest letters a word of this game has.</summary>
    public int MinimumLength => Math.Max(challenge.minWordLength, AbsoluteMinimumLength);

    /// <summary>The word test against <paramref name="dataService"/> with the minimum <paramref name="minWordLength"/>.</summary>
    public static bool IsWord(DataService dataService, string word, int minWordLength)
    {
        ArgumentNullException.ThrowIfNull(dataService);
        if (word == null)
        {
            return false;
        }

        string lower = word.ToLowerInvariant();
        if (lower.Length < Math.Max(minWordLength, AbsoluteMinimumLength))
        {
            return false;
        }

        return dataService.getWord(lower) != null;
    }

    public static int CalculateBaseScore(string word, bool classicScoring) =>
        classicScoring ? GetClassicBaseScore(word) : GetDefaultBaseScore(word);

    public static int GetDefaultBaseScore(string word) => DefaultScoreForLength(word?.Length ?? 0);

    public static int GetClassicBaseScore(string word) => ClassicScoreForLength(word?.Length ?? 0);

    /// <summary>Default base score by length in characters ("Qu" counts two).</summary>
    public static int DefaultScoreForLength(int length) => length switch
    {
        <= 2 => 0,
        3 => 1,
        4 => 2,
        5 => 4,
        6 => 6,
        7 => 9,
        _ => 12,
    };

    /// <summary>Classic base score by length in characters.</summary>
    public static int ClassicScoreForLength(int length) => length switch
    {
        <= 2 => 0,
        3 => 1,
        4 => 1,
        5 => 2,
        6 => 3,
        7 => 5,
        _ => 11,
    };

    /// <summary>The letter's multiplier is added, not multiplied.</summary>
    public static int AddMultiplier(int baseScore, ILetter letter) => baseScore + letter.GetMultiplier();

    public static int AddAllMultipliers(int baseScore, IEnumerable<ILetter> letters)
    {
        int total = baseScore;
        foreach (ILetter letter in letters)
        {
            total += letter.GetMultiplier();
        }

        return total;
    }

    /// <summary>One weighted draw from the shared generator: 0, 2, 3 or 4 ("Qu" always gets one).</summary>
    public static int GetLetterMutliplier(string letter)
    {
        int[] weights = string.Equals(letter?.ToLowerInvariant(), "qu", StringComparison.Ordinal) ? QuWeights : LetterWeights;
        int total = 0;
        foreach (int w in weights)
        {
            total += w;
        }

        int r = GameRandom.Shared.Range(0, total);
        int running = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            running += weights[i];
            if (running > r)
            {
                return Outcomes[i];
            }
        }

        return 0;
    }

    public void Dispose() => ds.Dispose();
}
