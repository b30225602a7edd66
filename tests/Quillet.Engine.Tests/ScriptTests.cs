/*
 * Tests the text scripts that drive input: InputScript.Parse turns lines into commands, and
 * ScriptRunner plays them against a host. The runner is handed the host when it is made and then
 * advances as the host steps, so the test never calls it directly.
 */
using System.Numerics;

namespace Quillet.Engine.Tests;

public sealed class ScriptTests
{
    [Fact]
    public void ScriptLinesBecomeCommands()
    {
        List<ScriptCommand> c = InputScript.Parse("# start\n\ndown 10 20\nmove 11.5 21\nup 12 22\ntap 1 2\nkey Enter\nkey a\nkey 5\ntext hello world \nwait 0.5\nframes 3\nscreenshot out/a.png\nquit\n");
        Assert.Equal(["down", "move", "up", "tap", "key", "key", "key", "text", "wait", "frames", "screenshot", "quit"], c.Select(x => x.Verb));
        Assert.Equal(new Vector2(11.5f, 21f), c[1].Point);
        // Key names are normalised: "a" becomes "A" and the digit "5" becomes "D5".
        Assert.Equal(["Enter", "A", "D5"], c.Skip(4).Take(3).Select(x => x.Argument));
        // The trailing space belongs to the typed text and is not trimmed.
        Assert.Equal("hello world ", c[7].Argument);
        Assert.Equal((0.5f, 3f), (c[8].Number, c[9].Number));
        Assert.Equal("out/a.png", c[10].Argument);
    }

    [Theory]
    [InlineData("jump 1 2", 1)]
    [InlineData("tap 1", 1)]
    [InlineData("down x y", 1)]
    [InlineData("frames 2\nframes -1", 2)]
    [InlineData("wait soon", 1)]
    [InlineData("key Hyper", 1)]
    [InlineData("\n\nscreenshot", 3)]
    public void ScriptMistakesNameTheirLine(string script, int line)
    {
        FormatException error = Assert.Throws<FormatException>(() => InputScript.Parse(script));
        Assert.StartsWith($"line {line}:", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ScriptRunnerDrivesTheHostFrameByFrame()
    {
        using TestHost t = new();
        List<ScriptCommand> commands = InputScript.Parse("tap 100 200\nkey Space\nframes 2\ntext ok\nquit");
        ScriptRunner runner = new(t.Host, commands);
        List<string> seen = [];
        // The limit of ten steps ends the loop if the quit command is never reached. Five entries
        // are expected, so quit takes effect in the same frame as the text before it.
        for (int i = 0; i < 10 && !t.Host.QuitRequested; i++)
        {
            t.Host.Step();
            seen.Add($"{Input.PointerPhase}/{Input.GetKeyDown(Key.Space)}/{Input.TypedText}");
        }

        // A tap takes two frames; "frames 2" starts the next command two frames after its own.
        Assert.Equal(["Began/False/", "Ended/False/", "None/True/", "None/False/", "None/False/ok"], seen);
        Assert.True(runner.IsFinished);
    }
}
