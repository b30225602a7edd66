/*
 * Checks how GameOptions.Parse turns command line arguments into values, which arguments it
 * refuses with a GameOptionsException, and that the usage text covers the option table.
 */
using Quillet.Engine;

namespace Quillet.Game.Tests;

public sealed class GameOptionsTests
{
    [Fact]
    public void EveryOptionIsReadWithItsValue()
    {
        // Mixes both accepted forms, a value as the next argument and a value after an equals
        // sign; --headless takes none.
        GameOptions o = GameOptions.Parse(["--data-dir", "/tmp/q", "--log=/tmp/q.log", "--scene", "Game", "--frames", "120", "--screenshot", "s.png", "--script", "s.txt", "--headless"]);
        Assert.Equal(("/tmp/q", "/tmp/q.log", "Game", 120L, "s.png", "s.txt", true), (o.DataDir, o.LogFile, o.Scene, o.Frames, o.Screenshot, o.Script, o.Headless));
        Assert.Equal(GameOptions.DefaultScene, GameOptions.Parse([]).Scene);
    }

    /// <summary>
    /// The rows cover an unknown name, a missing value, a zero or non-numeric count, an option name
    /// where a value belongs, a value given to a flag, an empty value and a stray word.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--scene", "--headless")]
    [InlineData("--headless=yes")]
    [InlineData("--log=")]
    [InlineData("stray")]
    public void BadOptionsAreRefused(params string[] args) => Assert.Throws<GameOptionsException>(() => GameOptions.Parse(args));

    [Fact]
    public void UsageListsEveryOption()
    {
        string usage = GameOptions.Usage();
        // Runs over the table itself, so an option added there is checked without changing this
        // test.
        Assert.All(GameOptions.Table, o => Assert.Contains(o.Name, usage, StringComparison.Ordinal));
    }

    // Parsing used to hand the seed to the game's starter through a static; a second parse must not see the first one's.
    [Fact]
    public void ParsingReturnsValuesAndLeavesNothingBehind()
    {
        GameOptions first = GameOptions.Parse(["--seed", "1234", "--database-url", "http://127.0.0.1:5080"]);
        GameOptions second = GameOptions.Parse([]);

        Assert.Equal(("1234", "http://127.0.0.1:5080"), (first.Seed, first.DatabaseUrl));
        Assert.Equal((null, null), (second.Seed, second.DatabaseUrl));
    }
}
