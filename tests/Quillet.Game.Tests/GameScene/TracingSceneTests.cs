/*
 * Plays games on one fixed board through the scene harness and checks what tracing, typing,
 * turning and buttons do to the found words, the score and the text on screen. A test starts a
 * game with harness.StartGame, drives it with pointer or key input, then reads the GameController,
 * its PhysicalBoard and its view. Raw injected input is followed by Host.Step, since a frame has
 * to run before the game sees it. Cells are written x,y with x counting columns from the left and
 * y rows from the top, so 0,0 0,1 0,2 runs down the left column and spells arm.
 */
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game.Tests;

// The board of seed 12262546 (4 x 4, multipliers on), rows from the top:
//   A I O H / R L R T / M R S E / F W O H
[Collection(SceneCollection.Name)]
public sealed class TracingSceneTests : IDisposable
{
    private const string Seed = "12262546";
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees a board or log
    /// lines from another harness.
    /// </summary>
    private readonly SceneHarness harness = new();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// In the second case A R L goes back to R, which drops L, and M then completes arm. In the
    /// third, O at 2,0 is two columns from A and is passed over, so A I L remains.
    /// </summary>
    public static TheoryData<string, string, string> Traces => new()
    {
        { "a straight trace", "0,0 0,1 0,2", "arm" },
        { "back to the previous die drops the last one", "0,0 0,1 1,1 0,1 0,2", "arm" },
        { "a die not next to the last one is skipped", "0,0 2,0 1,0 1,1", "ail" },
        { "an earlier die of the path changes nothing", "0,0 1,0 1,1 0,0", "ail" },
        { "holding still neither extends nor ends the trace", "0,0 0,0 0,1 0,1 0,2", "arm" },
        { "two letters are never a word", "0,0 1,0", "" },
    };

    [Theory]
    [MemberData(nameof(Traces))]
    public void TracingFollowsTheRules(string because, string cells, string found)
    {
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed));

        harness.Trace(game.board!, SceneHarness.Cells(cells));

        // The words are joined into one string, so an empty expected value means that nothing was
        // found and an extra word also fails the case. The case's description serves only as the
        // failure message.
        Assert.True(found == string.Join(' ', game.foundWords.Keys), because);
        Assert.Empty(game.board!.GetSelectedLetters());
    }

    [Fact]
    public void TheTraceLineFollowsThePathAndGoesWithTheRelease()
    {
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed));
        PhysicalBoard board = game.board!;

        // With lift: false the pointer stays down, so the line and the selection can be read in
        // the middle of the trace.
        harness.Trace(board, SceneHarness.Cells("0,0 0,1 1,1"), lift: false);
        Assert.Equal(3, board.lineRenderer!.PositionCount);
        Assert.Equal("arl", board.PathText());
        Assert.True(board.physicalGrid[1, 1]!.IsSelected);

        // Moving back onto the last die but one takes L off the path: three dice become two and
        // the line loses a point.
        harness.Host.Input.InjectPointerMove(harness.DieOnScreen(board, 0, 1));
        harness.Host.Step();
        Assert.Equal(2, board.lineRenderer.PositionCount);
        Assert.False(board.physicalGrid[1, 1]!.IsSelected);
        // The label shows the path in capitals, while PathText gives it in lower case.
        Assert.Equal("AR", game.view!.showText!.Text);

        harness.Lift(board, (0, 1));
        Assert.Equal(0, board.lineRenderer.PositionCount);
        Assert.All(board.ActiveDice(), d => Assert.False(d.IsSelected));
    }

    [Fact]
    public void AWordFoundAgainIsMarkedAlreadyFoundAndNotScoredTwice()
    {
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed));
        int reported = 0;
        // The game's own callback is kept and called from the counting one. Replacing it outright
        // would cut the game off from the words the board reports.
        GameController.OnWordFoundDelegate scoring = game.board!.onWordFoundCallback!;
        game.board.onWordFoundCallback = (w, l) =>
        {
            reported++;
            scoring(w, l);
        };

        harness.Trace(game.board, SceneHarness.Cells("0,0 0,1 0,2"));
        int score = game.score;
        harness.Trace(game.board, SceneHarness.Cells("0,0 0,1 0,2"));

        // Two traces give one report, so the repeat is held back before the callback and cannot
        // reach the scoring.
        Assert.Equal(1, reported);
        Assert.Equal(score, game.score);
        // This is the middle die of arm, read after the second release, so the colour belongs to
        // the repeat and not to the trace that scored.
        Color highlight = game.board.physicalGrid[0, 1]!.HighlightColour;
        Assert.Equal((150, 120, 0), (highlight.R8, highlight.G8, highlight.B8));
        Assert.Contains("Word already found.", harness.LogLines);
    }

    [Fact]
    public void ReleasingWithNoDiceOnlyEndsTheTrace()
    {
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed));
        int ended = 0;
        // Wrapped and not replaced, so the game's own end-of-trace handling still runs while the
        // calls are counted.
        Action baseEnded = game.board!.onTypeEndedCallback!;
        game.board.onTypeEndedCallback = () =>
        {
            ended++;
            baseEnded();
        };

        // Off the board, on the empty table below it.
        harness.Host.Input.InjectPointerDown(new System.Numerics.Vector2(120, 1500));
        // Press and release each get a frame of their own, so that the pointer is seen down before
        // it is seen up.
        harness.Host.Step();
        harness.Host.Input.InjectPointerUp(new System.Numerics.Vector2(120, 1500));
        harness.Host.Step();

        Assert.Equal(1, ended);
        Assert.Empty(game.foundWords);
        Assert.Contains("Not a word.", harness.LogLines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTracedTextShowsOnlyWhenTheSettingAllowsIt(bool show)
    {
        // Stored before the game starts, so this covers the setting as found at the start and not
        // a change during play.
        Preferences.SetBool(PreferenceKeys.SHOW_TEXT_WHILE_WRITING, show);
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed));

        harness.Trace(game.board!, SceneHarness.Cells("0,0 0,1 0,2"), lift: false);
        // Gives the label time to appear, since the check below wants an alpha above 0.9.
        harness.Host.StepSeconds(0.3f);

        Engine.UI.TextLabel text = game.view!.showText!;
        // An inactive object and a nearly transparent label both count as hidden.
        Assert.Equal(show, text.SceneObject.ActiveInHierarchy && text.Alpha > 0.9f);
        Assert.Equal(show ? "ARM" : string.Empty, text.Text);

        // A new word turns the text green as the finger lifts.
        harness.Lift(game.board!, (0, 2));
        if (show)
        {
            Assert.Equal((100, 255, 100), (text.Color.R8, text.Color.G8, text.Color.B8));
        }
    }

    [Fact]
    public void ATypedWordScoresWhatTheSolverGivesIt()
    {
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed));
        var board = new VirtualBoard(Seed, true, 4, false, null);
        // The expected score comes from the solver on a board of the same seed, not from a written
        // number, so the test still holds if letter or word values change.
        int solverScore = BoardFactory.Instance.boardSolver.Solve(board, 3).foundWords["worm"];

        // The surplus x has to be removed by Backspace before Enter, otherwise wormx would be
        // submitted. On this board worm runs 1,3 2,3 1,2 0,2.
        harness.Type("wormx");
        harness.Press(Key.Backspace);
        harness.Press(Key.Enter);

        Assert.Equal(solverScore, game.foundWords["worm"]);
        Assert.Equal(solverScore, game.score);
    }

    /// <summary>
    /// Each case isolates one reason: the board has no Z; ai can be traced but is too short; arm is
    /// refused only the second time; rlr lies along the second row but is no word.
    /// </summary>
    [Theory]
    [InlineData("zebra", "ZEBRA", "Not on the board")]
    [InlineData("ai", "AI", "Words need at least 3 letters")]
    [InlineData("arm arm", "ARM", "Already found")]
    [InlineData("rlr", "RLR", "Not a word")]
    public void ATypedWordThatScoresNothingSaysWhy(string words, string shown, string message)
    {
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed));
        foreach (string word in words.Split(' '))
        {
            harness.Type(word);
            harness.Press(Key.Enter);
        }

        Assert.Equal(shown, game.view!.showText!.Text);
        Assert.Equal(message, game.view.feedbackText!.Text);
        Assert.True(game.view.feedbackText.Alpha > 0.9f, "the message shows");
        // Only the arm case leaves a word behind, from its first entry, which was accepted.
        Assert.Equal(words.StartsWith("arm", StringComparison.Ordinal) ? 1 : 0, game.foundWords.Count);
    }

    /// <summary>
    /// These traces spell ail, ai and lrm, so text left over from one of them cannot be mistaken
    /// for the typed arm.
    /// </summary>
    public static TheoryData<string, string> TracesBeforeTyping => new()
    {
        { "a word", "0,0 1,0 1,1" },
        { "two letters", "0,0 1,0" },
        { "a trace still fading", "1,1 0,1 0,2" },
    };

    [Theory]
    [MemberData(nameof(TracesBeforeTyping))]
    public void AnAcceptedTypedWordFlashesItselfNotTheTraceBeforeIt(string because, string cells)
    {
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed));
        harness.Trace(game.board!, SceneHarness.Cells(cells));
        // The case is picked out by its description: it types at once, with the trace's text still
        // on screen, while the others wait three seconds. Changing that description in the data
        // alone would turn it into a case that waits.
        if (because != "a trace still fading")
        {
            harness.Host.StepSeconds(3f);
        }

        harness.Type("arm");
        Engine.UI.TextLabel text = game.view!.showText!;
        // Checked before Enter, to show that typing has already replaced the text of the trace.
        Assert.Equal("ARM", text.Text);
        harness.Press(Key.Enter);

        Assert.Contains("arm", game.foundWords.Keys);
        Assert.True(text.Text == "ARM", because);
        Assert.Equal((100, 255, 100), (text.Color.R8, text.Color.G8, text.Color.B8));
        Assert.True(text.Alpha > 0.5f, $"the word shows as it is accepted ({because})");
        Assert.Equal("+" + game.foundWords["arm"], game.view.pointsText!.Text);
    }

    /// <summary>
    /// arm is a word, so with a minimum of 4 only its length can refuse it. The last path spells
    /// arml, which is long enough for a minimum of 3 and so gets the other message.
    /// </summary>
    [Theory]
    [InlineData(3, "0,0 1,0", "Words need at least 3 letters")]
    [InlineData(4, "0,0 0,1 0,2", "Words need at least 4 letters")]
    [InlineData(3, "0,0 0,1 0,2 1,1", "Not a word")]
    public void ATracedWordThatIsTooShortSaysHowLongWordsMustBe(int minimum, string cells, string message)
    {
        Challenge challenge = SceneHarness.NewChallenge(Seed);
        challenge.minWordLength = minimum;
        GameController game = harness.StartGame(challenge);

        harness.Trace(game.board!, SceneHarness.Cells(cells));

        Assert.Equal(message, game.view!.feedbackText!.Text);
        Assert.Empty(game.foundWords);
    }

    [Fact]
    public void FoundWordsAreListedNewestFirstWithTheirPoints()
    {
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed));

        harness.Trace(game.board!, SceneHarness.Cells("0,0 0,1 0,2"));
        harness.Type("ail");
        harness.Press(Key.Enter);

        // One word was traced and the other typed, so both ways of entry must feed the same list.
        // ail came second and therefore stands first.
        Assert.Equal(["AIL " + game.foundWords["ail"], "ARM " + game.foundWords["arm"]], game.view!.foundWordsList!.Shown);
    }

    [Fact]
    public void TheListOfFoundWordsCanBeTurnedOff()
    {
        Preferences.SetBool(PreferenceKeys.SHOW_FOUND_WORDS, false);
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed));

        harness.Trace(game.board!, SceneHarness.Cells("0,0 0,1 0,2"));

        Assert.False(game.view!.foundWordsList!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheBoardTurnsAQuarterPerPressOfTheRotateButton()
    {
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed));
        System.Numerics.Vector2 before = harness.DieOnScreen(game.board!, 0, 0);

        game.view!.rotateButton!.Press();
        harness.Host.Step();
        Assert.True(game.board!.IsTurning, "the board turns over several frames");
        // The extra 0.1 s carries the clock past the end of the turn, so the check does not depend
        // on how frames fall around TurnTime.
        harness.Host.StepSeconds(PhysicalBoard.TurnTime + 0.1f);
        Assert.False(game.board.IsTurning);

        // Turned clockwise on screen: the top-left die is now at the top right.
        System.Numerics.Vector2 after = harness.DieOnScreen(game.board!, 0, 0);
        // The die crosses to the other side and keeps its height. A quarter turn the other way
        // would change its height and leave it on the left.
        Assert.True(after.X > 540 && before.X < 540, $"die moved from {before} to {after}");
        Assert.True(MathF.Abs(after.Y - before.Y) < 1f);
        // The letters turn back the other way, so they stay upright on screen.
        System.Numerics.Quaternion letter = game.board!.physicalGrid[0, 0]!.letterHolder!.Rotation;
        // No rotation means Z near 0 and W near 1 or -1. Both signs of W describe the same
        // orientation, hence the inner absolute value.
        Assert.True(MathF.Abs(letter.Z) < 1e-3f && MathF.Abs(MathF.Abs(letter.W) - 1f) < 1e-3f, $"letter turned by {letter}");

        // And tracing still follows the dice.
        harness.Trace(game.board, SceneHarness.Cells("0,0 0,1 0,2"));
        Assert.Contains("arm", game.foundWords.Keys);
    }

    [Fact]
    public void TheDiceStayInsideTheirUprightFootprintWhileTheBoardTurns()
    {
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed));
        PhysicalBoard board = game.board!;
        int side = board.GetSideCount();
        var upright = new List<System.Numerics.Vector2>();
        for (int x = 0; x < side; x++)
        {
            for (int y = 0; y < side; y++)
            {
                upright.Add(harness.DieOnScreen(board, x, y));
            }
        }

        // The bounds are taken from the die positions before the turn, so they describe the
        // upright board.
        float left = upright.Min(p => p.X), right = upright.Max(p => p.X);
        float top = upright.Min(p => p.Y), bottom = upright.Max(p => p.Y);
        game.view!.rotateButton!.Press();
        int frames = 0;
        // The limit of 60 frames makes a turn that never ends fail at the check below instead of
        // hanging the test.
        while (board.IsTurning && frames++ < 60)
        {
            harness.Host.Step();
            for (int x = 0; x < side; x++)
            {
                for (int y = 0; y < side; y++)
                {
                    System.Numerics.Vector2 p = harness.DieOnScreen(board, x, y);
                    // A square turning about its middle at full size would carry its corner dice
                    // out to about 1.41 times the half-width at 45 degrees. The check therefore
                    // fails unless the board draws in while it turns; 2 units of slack are
                    // allowed.
                    Assert.True(p.X >= left - 2f && p.X <= right + 2f && p.Y >= top - 2f && p.Y <= bottom + 2f, $"die {x},{y} at {p} left the footprint {left}..{right} × {top}..{bottom} on frame {frames}");
                }
            }
        }

        Assert.False(board.IsTurning);
        Assert.True(frames > 3, "the turn is animated");
    }

    [Fact]
    public void ATraceInProgressSurvivesATurnOfTheBoard()
    {
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed));
        PhysicalBoard board = game.board!;

        harness.Trace(board, SceneHarness.Cells("0,0 0,1"), lift: false);
        // The turn is started through the callback, so the pointer that holds the trace is left
        // alone.
        game.view!.rotateButtonCallback!();
        // The finger stays where it was while the dice turn under it.
        harness.Host.StepSeconds(PhysicalBoard.TurnTime + 0.1f);
        Assert.Equal("ar", board.PathText());

        // The position is asked for again after the turn, so the pointer goes to where M stands
        // now. M still follows R on the board, and the kept path ar grows to arm.
        harness.Host.Input.InjectPointerMove(harness.DieOnScreen(board, 0, 2));
        harness.Host.Step();
        harness.Lift(board, (0, 2));
        Assert.Contains("arm", game.foundWords.Keys);
    }

    [Theory]
    [InlineData("RotateButton", false)]
    [InlineData("RotateButton", true)]
    [InlineData("MenuButton", true)]
    public void APressTakenByAButtonNeverReachesTheBoard(string button, bool slideOverTheDice)
    {
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed));
        PhysicalBoard board = game.board!;
        // The names in the test data are looked up in the scene, so they must match the names of
        // the button objects.
        Engine.UI.Graphic face = SceneObject.Find(button)!.GetComponentInChildren<Engine.UI.Graphic>()!;
        // The graphic's position is in canvas units while pointer input takes screen positions, so
        // it has to be converted.
        System.Numerics.Vector2 onButton = Engine.Geometry.CanvasToScreen(new System.Numerics.Vector2(face.Transform.Position.X, face.Transform.Position.Y));
        int judged = 0;
        // Counts the traces the board has judged, words or not. Zero after the release shows that
        // the board never took the press as its own.
        board.onTraceJudged = (_, _) => judged++;

        harness.Host.Input.InjectPointerDown(onButton);
        harness.Host.Step();
        System.Numerics.Vector2 last = onButton;
        if (slideOverTheDice)
        {
            // The slide passes over arm, a real word, so a board that wrongly took the pointer
            // would select dice at once and score on release.
            foreach ((int x, int y) in SceneHarness.Cells("0,0 0,1 0,2"))
            {
                last = harness.DieOnScreen(board, x, y);
                harness.Host.Input.InjectPointerMove(last);
                harness.Host.Step();
                Assert.Empty(board.GetSelectedLetters());
            }
        }

        // The release happens where the pointer ended, which after a slide is over die 0,2 and not
        // over the button.
        harness.Host.Input.InjectPointerUp(last);
        harness.Host.Step();

        Assert.Equal(0, judged);
        Assert.Empty(game.foundWords);
        Assert.DoesNotContain("Not a word.", harness.LogLines);

        // The next press on the dice is the board's again, once a turn it started has ended.
        if (game.view!.IsMenuOpen)
        {
            harness.Press(Key.Escape);
        }

        harness.Host.StepSeconds(PhysicalBoard.TurnTime + 0.1f);

        harness.Trace(board, SceneHarness.Cells("0,0 0,1 0,2"));
        // One, not two: the press the button took is not judged late, and the board accepts traces
        // again.
        Assert.Equal(1, judged);
    }
}
