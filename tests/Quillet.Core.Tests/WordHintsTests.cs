/*
 * Checks the hints that tell a player how many board words of each length are left, and which game
 * type may show them. The first test feeds WordHints.Remaining into WordHints.Lines, so counts and
 * wording are checked together.
 */
using Quillet.Core;

namespace Quillet.Core.Tests;

public class WordHintsTests
{
    /// <summary>
    /// Three words of three letters, two of four and two of five; the expected counts below rest on
    /// this split.
    /// </summary>
    private static readonly string[] Board = ["arm", "art", "ram", "harm", "mars", "charm", "quiet"];

    /// <summary>
    /// Case is ignored, and a repeat or a word not on the board takes nothing off: arm, arm, zzz
    /// still leaves two of three.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new[] { "3 letters: 3 left", "4 letters: 2 left", "5 letters: 2 left" })]
    [InlineData(new[] { "arm" }, new[] { "3 letters: 2 left", "4 letters: 2 left", "5 letters: 2 left" })]
    [InlineData(new[] { "ARM", "art", "ram", "quiet" }, new[] { "3 letters: all found", "4 letters: 2 left", "5 letters: 1 left" })]
    [InlineData(new[] { "arm", "arm", "zzz" }, new[] { "3 letters: 2 left", "4 letters: 2 left", "5 letters: 2 left" })]
    public void Words_left_count_down_by_length(string[] found, string[] expected)
    {
        Assert.Equal(expected, WordHints.Lines(WordHints.Remaining(Board, found)));
    }

    [Theory]
    [InlineData(Challenge.GameType.Solo, true)]
    [InlineData(Challenge.GameType.Ranked, false)]
    [InlineData(Challenge.GameType.Daily, false)]
    [InlineData(Challenge.GameType.Multi, false)]
    [InlineData(Challenge.GameType.None, false)]
    public void Only_solo_games_allow_hints(Challenge.GameType type, bool allowed)
    {
        Assert.Equal(allowed, WordHints.AllowedIn(new Challenge { gameType = type }));
    }
}
