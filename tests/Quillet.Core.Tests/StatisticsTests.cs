/*
 * Checks how a finished challenge is turned into statistics: word and score totals, counts per
 * word length, underused letters and the display texts for kind, time and size. Tests that go
 * through ProcessChallenge first open a GameStateScope and sign in "me", because the result
 * depends on who the current user is. The Game helper then fills the board's best words, and a
 * test adds the player's own finds under a player id before asking for the statistics.
 */
using Quillet.Core;

namespace Quillet.Core.Tests;

public class StatisticsTests
{
    /// <summary>
    /// CountLetters adds to the first map and only makes sure that the key exists in the second.
    /// "queen" gives QU, E, E, N and "Quiet" gives QU, I, E, T, so E reaches 3 while the U is not
    /// counted apart from its Q.
    /// </summary>
    [Fact]
    public void Qu_counts_as_one_letter_and_new_letters_enter_the_other_map_at_zero()
    {
        var all = new Dictionary<string, int>();
        var mine = new Dictionary<string, int>();
        StatisticsHelpers.CountLetters("queen", all, mine);
        StatisticsHelpers.CountLetters("Quiet", all, mine);
        Assert.Equal(new Dictionary<string, int> { ["QU"] = 2, ["E"] = 3, ["N"] = 1, ["I"] = 1, ["T"] = 1 }, all);
        Assert.Equal(new Dictionary<string, int> { ["QU"] = 0, ["E"] = 0, ["N"] = 0, ["I"] = 0, ["T"] = 0 }, mine);
    }

    [Fact]
    public void The_players_share_of_the_board_and_the_underused_letters()
    {
        using var scope = new GameStateScope();
        GameStateScope.SignIn("me", "Me");
        Challenge game = Game(3, ("tree", 1), ("quiet", 2), ("tea", 1), ("steamers", 11), ("stream", 3));
        // The player's finds are a subset of the board's words: 2 of 5 words, worth 1 + 3 = 4 of
        // the 18 points.
        game.idToWordsAndScores["me"] = new() { ["tea"] = 1, ["stream"] = 3 };

        StatisticsHelpers.GameStatistics stats = StatisticsHelpers.ProcessChallenge(game)!;

        Assert.Equal((5, 2, 18, 4), (stats.totalWords, stats.wordsFound, stats.totalScore, stats.userScore));
        Assert.Equal((1, 1, 1, 1, 0, 1, 0), (stats.totalThreeLetterWords, stats.totalFourLetterWords, stats.totalFiveLetterWords, stats.totalSixLetterWords, stats.totalSevenLetterWords, stats.totalEightLetterWords, stats.totalNinePlusLetterWords));
        Assert.Equal((1, 0, 0, 1, 0, 0, 0), (stats.threeLetterWords, stats.fourLetterWords, stats.fiveLetterWords, stats.sixLetterWords, stats.sevenLetterWords, stats.eightLetterWords, stats.ninePlusLetterWords));

        // Board, in order of first use: T 5, R 3, E 7, QU 1, I 1, A 3, S 3, M 2; mine: T 2, E 2, A 2, S 1, R 1, M 1.
        // Ratios: E 3.5, R 3, S 3, T 2.5, M 2, A 1.5, QU 1, I 1; R stays before S on the tie.
        Assert.Equal(new[] { "E", "R", "S", "T", "M" }, stats.underusedLetters);
        // Five letters at most are listed here, so A at 1.5 falls out behind M at 2. QU and I,
        // which the player never used, rank by their plain board count of 1.
        Assert.Equal(-1, stats.highScore);
    }

    /// <summary>
    /// The flags say which of the player's counts must become -1, meaning the length was not
    /// allowed, as opposed to 0, meaning nothing was found. With a minimum of 5, lengths 3 and 4
    /// give -1 while "trees" still counts as 1.
    /// </summary>
    [Theory]
    [InlineData(3, false, false, false)]
    [InlineData(4, true, false, false)]
    [InlineData(5, true, true, false)]
    [InlineData(6, true, true, true)]
    public void Lengths_below_the_minimum_are_marked_absent(int minLength, bool three, bool four, bool five)
    {
        using var scope = new GameStateScope();
        GameStateScope.SignIn("me", "Me");
        Challenge game = Game(minLength, ("tea", 1), ("tree", 1), ("trees", 2), ("street", 3));
        game.idToWordsAndScores["me"] = new() { ["tea"] = 1, ["tree"] = 1, ["trees"] = 2 };

        StatisticsHelpers.GameStatistics stats = StatisticsHelpers.ProcessChallenge(game)!;

        Assert.Equal(three ? -1 : 1, stats.threeLetterWords);
        Assert.Equal(four ? -1 : 1, stats.fourLetterWords);
        Assert.Equal(five ? -1 : 1, stats.fiveLetterWords);
        Assert.Equal(0, stats.sixLetterWords);
        // Only the player's count is marked absent; the board's total for three letters stays 1
        // even when the minimum is 6.
        Assert.Equal(1, stats.totalThreeLetterWords);
    }

    [Fact]
    public void A_challenge_of_others_gives_none_unless_it_has_a_single_player()
    {
        using var scope = new GameStateScope();
        GameStateScope.SignIn("me", "Me");
        Challenge shared = Game(3, ("tree", 1), ("tea", 1));
        // Emptying the players first ensures that "me" is not among them, whatever a new challenge
        // starts with.
        shared.players.Clear();
        shared.players["u1"] = "Ann";
        shared.players["u2"] = "Bob";
        Assert.Null(StatisticsHelpers.ProcessChallenge(shared));
        Assert.Contains(scope.Lines, l => l.Level == LogLevel.Warning && l.Message == "Cannot get statistics from challenges that don't contain the current user.");

        Challenge winner = Game(3, ("tree", 1), ("tea", 1));
        winner.players.Clear();
        winner.players["u1"] = "Ann";
        // With one player, that player's words are used although someone else is signed in: "tree"
        // gives one word and one point.
        winner.idToWordsAndScores["u1"] = new() { ["tree"] = 1 };
        StatisticsHelpers.GameStatistics stats = StatisticsHelpers.ProcessChallenge(winner)!;
        Assert.Equal((1, 1), (stats.wordsFound, stats.userScore));
    }

    [Theory]
    [InlineData(Challenge.GameType.Solo, GameTime.TimeOption.brief, BoardSettings.BoardSize.grid4x4, "", "1 min", "4x4")]
    [InlineData(Challenge.GameType.Multi, GameTime.TimeOption.regular, BoardSettings.BoardSize.grid5x5, "multiplayer", "2 min", "5x5")]
    [InlineData(Challenge.GameType.Ranked, GameTime.TimeOption.lengthy, BoardSettings.BoardSize.grid6x6, "ranked", "4 min", "6x6")]
    [InlineData(Challenge.GameType.Daily, GameTime.TimeOption.standard, BoardSettings.BoardSize.grid4x4, "daily", "3 min", "4x4")]
    [InlineData(Challenge.GameType.None, GameTime.TimeOption.extended, BoardSettings.BoardSize.grid4x4, "", "8 min", "4x4")]
    [InlineData(Challenge.GameType.Solo, GameTime.TimeOption.endless, BoardSettings.BoardSize.grid4x4, "", "Endless", "4x4")]
    public void Game_kind_time_and_size_are_described(Challenge.GameType type, GameTime.TimeOption time, BoardSettings.BoardSize size, string typeText, string timeText, string sizeText)
    {
        using var scope = new GameStateScope();
        GameStateScope.SignIn("me", "Me");
        // A board without words must still yield statistics, not null, for the texts to be read.
        Challenge game = Game(3);
        game.gameType = type;
        game.gameTimeOption = time;
        game.boardSize = size;
        StatisticsHelpers.GameStatistics stats = StatisticsHelpers.ProcessChallenge(game)!;
        Assert.Equal((typeText, timeText, sizeText), (stats.gameType, stats.timeText, stats.boardSizeText));
    }

    /// <summary>
    /// Fills only the board's best words and leaves the players' finds to the caller. A word given
    /// twice keeps its last score.
    /// </summary>
    private static Challenge Game(int minLength, params (string Word, int Score)[] best)
    {
        var game = new Challenge { minWordLength = minLength };
        foreach ((string word, int score) in best)
        {
            game.bestWordScores[word] = score;
        }

        return game;
    }
}
