/*
 * Checks the hint panel, which counts the words still to be found by length. In a solo game it can
 * be opened, counts down as words are traced and marks the challenge as hinted; ranked and multi
 * games refuse it. The marker lives in the global game state, which the harness resets for each
 * test.
 */
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game.Tests;

// Board of seed 12262546, rows from the top: A I O H / R L R T / M R S E / F W O H
[Collection(SceneCollection.Name)]
public sealed class HintSceneTests : IDisposable
{
    private const string Seed = "12262546";
    private readonly SceneHarness harness = new();

    public void Dispose() => harness.Dispose();

    [Fact]
    public void TheHintsCountTheBoardsWordsDownAsTheyAreFoundAndTheResultsSaySo()
    {
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed));
        HintPanel hints = game.view!.hintPanel!;
        Assert.True(game.HintsOffered);
        Assert.False(hints.Shown);

        harness.Press(Key.Tab);
        Assert.True(hints.Shown);
        Challenge challenge = GlobalGameState.currentChallenge!;
        // Solves the same challenge here, so the expected count comes from the word list and not
        // from the panel's own text.
        ScoreController.SolveBoard(challenge);
        int threeLetterWords = challenge.bestWordScores.Keys.Count(w => w.Length == 3);
        // At least one three-letter word must remain after "arm" is found, so that the line still
        // shows a count.
        Assert.True(threeLetterWords > 1);
        Assert.Contains("3 letters: " + threeLetterWords + " left", hints.Lines);

        harness.Trace(game.board!, SceneHarness.Cells("0,0 0,1 0,2"));
        Assert.Equal(["arm"], game.foundWords.Keys);
        Assert.Contains("3 letters: " + (threeLetterWords - 1) + " left", hints.Lines);
        // The panel has room for Columns * 2 lines; its filled cells must match that many from the
        // start of the list.
        Assert.Equal(hints.Lines.Take(HintPanel.Columns * 2), hints.cells.Select(c => c.Text).Where(t => t.Length > 0));

        // The button hides them again; the game still counts as hinted.
        hints.toggleButton!.OnClick.Invoke();
        Assert.False(hints.Shown);
        Assert.Same(challenge, GlobalGameState.State.hintsShownFor);
    }

    [Theory]
    [InlineData(Challenge.GameType.Ranked)]
    [InlineData(Challenge.GameType.Multi)]
    public void AGameComparedWithOthersOffersNoHints(Challenge.GameType type)
    {
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed, type));
        HintPanel hints = game.view!.hintPanel!;

        harness.Press(Key.Tab);
        // Tries the direct call as well as the key, since both ways must be refused.
        game.ToggleHints();

        Assert.False(game.HintsOffered);
        Assert.False(hints.Shown);
        Assert.False(hints.toggleButton!.SceneObject.ActiveInHierarchy);
        // A refused request must not mark the game as hinted.
        Assert.Null(GlobalGameState.State.hintsShownFor);
    }
}
