/*
 * Checks the word scores, the test for valid words, and the letter multipliers of WordChecker. The
 * scoring and multiplier methods are static and are called directly, while IsWord needs an
 * instance made from a Challenge, whose minimum length it applies.
 */
using Quillet.Core;

namespace Quillet.Core.Tests;

public class WordCheckerTests
{
    /// <summary>
    /// Length is counted in characters, so "quiet" scores as five although Qu is one die. Below
    /// three characters both scales give 0, and from eight on they stay at 12 and 11.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("at", 0, 0)]
    [InlineData("tee", 1, 1)]
    [InlineData("tree", 2, 1)]
    [InlineData("quiet", 4, 2)]
    [InlineData("quiets", 6, 3)]
    [InlineData("notable", 9, 5)]
    [InlineData("notables", 12, 11)]
    [InlineData("questionably", 12, 11)]
    [InlineData("abcdefghijklmnop", 12, 11)]
    public void Base_scores_follow_the_length_in_characters(string word, int defaultScore, int classicScore)
    {
        Assert.Equal(defaultScore, WordChecker.GetDefaultBaseScore(word));
        Assert.Equal(classicScore, WordChecker.GetClassicBaseScore(word));
        Assert.Equal(defaultScore, WordChecker.CalculateBaseScore(word, false));
        Assert.Equal(classicScore, WordChecker.CalculateBaseScore(word, true));
    }

    [Theory]
    [InlineData("qui", 4, false)]
    [InlineData("quit", 4, true)]
    [InlineData("QUIET", 3, true)]
    [InlineData("Tree", 5, false)]
    [InlineData("tree", 4, true)]
    [InlineData("zzz", 3, false)]
    [InlineData("ee", 1, false)]
    public void The_word_test_checks_length_first_then_the_list(string text, int minLength, bool expected)
    {
        using var scope = new GameStateScope();
        var challenge = new Challenge { minWordLength = minLength };
        using var checker = new WordChecker(challenge);
        Assert.Equal(expected, checker.IsWord(text));
    }

    [Fact]
    public void Multipliers_are_added_once_per_die()
    {
        var letters = new List<ILetter> { Die("Qu", 3), Die("I", 0), Die("E", 2), Die("T", 0), Die("E", 2) };
        // Multipliers are added to the score, not multiplied, and both E dice count: 4 + 3 + 2 + 2
        // = 11.
        Assert.Equal(4 + 3 + 2 + 2, WordChecker.AddAllMultipliers(4, letters));
        Assert.Equal(7, WordChecker.AddMultiplier(4, letters[0]));
    }

    [Fact]
    public void Drawn_multipliers_follow_their_weights()
    {
        // A fixed seed makes the draws repeatable, so the ranges below cannot fail by chance from
        // run to run.
        GameRandom.Shared.Reseed(77);
        var qu = new Dictionary<int, int>();
        var e = new Dictionary<int, int>();
        for (int i = 0; i < 16000; i++)
        {
            int a = WordChecker.GetLetterMutliplier("Qu");
            qu[a] = qu.GetValueOrDefault(a) + 1;
            int b = WordChecker.GetLetterMutliplier("E");
            e[b] = e.GetValueOrDefault(b) + 1;
        }

        Assert.Equal(new[] { 2, 3, 4 }, qu.Keys.Order());
        // The ranges centre on the expected shares of 16000 draws: for Qu a half gives 2 and a
        // quarter 3; for E four fifths give 0 and a tenth 2.
        Assert.InRange(qu[2], 7500, 8500);
        Assert.InRange(qu[3], 3500, 4500);
        Assert.Equal(new[] { 0, 2, 3 }, e.Keys.Order());
        Assert.InRange(e[0], 12300, 13300);
        Assert.InRange(e[2], 1300, 1900);
    }

    private static VirtualLetter Die(string face, int multiplier)
    {
        var die = new VirtualLetter(0, 0, face);
        die.SetMultiplier(multiplier);
        return die;
    }
}
