/*
 * Follows a game from its end to the results scene, by OnGameEnd or by forfeit. The ordinary way
 * shows the end board for about four seconds and then cross-fades to the results; a forfeit skips
 * that wait. The tests step the harness's host and compare the active scene's name, the dice and
 * the challenge's stored results.
 */
using Quillet.Core;

namespace Quillet.Game.Tests;

[Collection(SceneCollection.Name)]
public sealed class GameEndSceneTests : IDisposable
{
    private const string Seed = "12262546";
    private readonly SceneHarness harness = new();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Joins one row of dice from left to right in the format of the expected rows. The ! assumes
    /// that every grid place holds a die.
    /// </summary>
    private static string Row(PhysicalBoard board, int y) =>
        string.Join('|', Enumerable.Range(0, board.boardSideCount).Select(x => board.physicalGrid[x, y]!.currentLetter));

    [Theory]
    [InlineData(BoardSettings.BoardSize.grid4x4, new[] { "W|E|L|L", "D|O|N|E", " | | | ", " |1|2|3" })]
    [InlineData(BoardSettings.BoardSize.grid6x6, new[] { "W|E|L|L||", "D|O|N|E||", " | | | ||", " | | |1|2|3", "|||||", "|||||" })]
    public void TheEndBoardSaysWellDoneAndShowsTheScoreForFourSeconds(BoardSettings.BoardSize size, string[] rows)
    {
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed, size: size));
        // Turns the board first, so the later check for angle 0 proves that the end board is set
        // upright again.
        game.view!.rotateButton!.Press();
        harness.Host.Step();
        game.AddToScore(123);

        // Ends the game directly instead of waiting for the clock to run out.
        game.OnGameEnd();
        harness.Host.Step();

        PhysicalBoard board = game.board!;
        for (int y = 0; y < rows.Length; y++)
        {
            Assert.Equal(rows[y], Row(board, y));
        }

        // Multipliers of the played board must not remain on the end board's dice.
        Assert.All(board.ActiveDice(), d => Assert.Equal(0, d.GetMultiplier()));
        Assert.Equal(0f, board.lettersParent!.Transform.LocalEulerAngles.Z, 3);

        // The two waits bracket the four seconds: at about 3.5 the game scene is still active, at
        // about 4.5 the results are.
        harness.Host.StepSeconds(3.5f);
        Assert.Equal(GameSceneBuilder.SceneName, harness.Host.Scenes.ActiveScene.Name);
        harness.Host.StepSeconds(1f);
        Assert.Equal(ScoreSceneBuilder.SceneName, harness.Host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void ForfeitKeepsTheScoreAndGoesToTheResultsAtOnce()
    {
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed));
        harness.Trace(game.board!, SceneHarness.Cells("0,0 0,1 0,2"));
        int score = game.score;
        // Guards the later comparison, which would also pass if both scores were 0.
        Assert.True(score > 0);

        game.view!.OnMenuButtonClicked();
        game.view.OnForfeitButtonClicked();
        // Two frames are 0.04 seconds, far short of the end board's wait.
        harness.Host.StepFrames(2);

        Assert.Equal(ScoreSceneBuilder.SceneName, harness.Host.Scenes.ActiveScene.Name);
        Challenge result = GlobalGameState.currentChallenge!;
        Assert.Equal(score, result.scores[harness.UserID]);
        Assert.Equal(["arm"], result.idToWordsAndScores[harness.UserID].Keys);
    }

    [Fact]
    public void TheEndBoardFadesTheButtonsAwayAndTheResultsFadeInOverIt()
    {
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed));

        game.OnGameEnd();
        harness.Host.StepSeconds(GameView.ButtonFadeSeconds + 0.1f);
        Assert.Equal((0f, 0f), (game.view!.menuButtonGroup!.Alpha, game.view.rotateButtonGroup!.Alpha));

        // Stops on the first frame of the results scene, so the fade has barely begun when its
        // alpha is read. The limit of 300 steps is 6 seconds.
        harness.Host.StepUntil(() => harness.Host.Scenes.ActiveScene.Name == ScoreSceneBuilder.SceneName, 300);
        SceneCrossFade fade = Engine.SceneObject.FindComponent<SceneCrossFade>()!;
        Assert.True(fade.Alpha > 0.9f, "the end board still covers the results as they appear");

        harness.Host.StepSeconds(SceneCrossFade.FadeSeconds + 0.1f);
        Assert.False(SceneCrossFade.Running, "the still of the end board is gone once faded");
    }
}
