/*
 * Drives the results screen for a played game and checks its additions: the dictionary gloss under
 * the word list, the notice that hints were used, and the progress charts. OpenResults stores a
 * finished challenge in the global game state, loads the score scene and steps a few frames, and
 * the tests then press buttons and step the host before reading the view. The harness is built per
 * test instance and disposed with it. The state it touches is shared and static, so the class
 * belongs to the scene collection, whose test classes xUnit does not run in parallel.
 */
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game.Tests;

// Board of seed 12262546, rows from the top: A I O H / R L R T / M R S E / F W O H
[Collection(SceneCollection.Name)]
public sealed class ResultsExtrasTests : IDisposable
{
    private const string Seed = "12262546";
    private readonly SceneHarness harness = new();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Files three words for the harness's user whose scores add up to the stored total, 5 + 4 + 2
    /// = 11. The challenge must be current before the scene loads, because the loaded screen takes
    /// its game from the global state.
    /// </summary>
    private ScoreController OpenResults(Challenge.GameType type = Challenge.GameType.Solo, bool hinted = false)
    {
        Challenge challenge = SceneHarness.NewChallenge(Seed, type);
        NewGameStarter.FillPlayer(challenge);
        challenge.idToWordsAndScores[harness.UserID] = new OrderedDictionary<string, int> { ["arm"] = 5, ["worm"] = 4, ["frow"] = 2 };
        challenge.scores[harness.UserID] = 11;
        GlobalGameState.SetCurrentChallenge(challenge);
        // Set in both cases, so a challenge left here earlier cannot turn an unhinted run into a
        // hinted one.
        GlobalGameState.State.hintsShownFor = hinted ? challenge : null;
        harness.Host.Scenes.LoadSceneImmediately(ScoreSceneBuilder.SceneName);
        harness.Host.StepFrames(3);
        return SceneObject.FindComponent<ScoreController>()!;
    }

    /// <summary>
    /// The first two words have an entry and show its part of speech, while "frow" scores on the
    /// board yet has none and must get the fallback sentence instead of an empty bar.
    /// </summary>
    [Theory]
    [InlineData("WORM", "worm", "(noun) ")]
    [InlineData("ARM", "arm", "(noun) ")]
    [InlineData("FROW", "frow", "No definition in the offline dictionary.")]
    public void ATappedWordShowsItsGlossUnderTheListAndItsPath(string row, string word, string expected)
    {
        ScoreController results = OpenResults();
        ScoreView view = results.view!;
        Assert.False(view.glossBar!.ActiveSelf);

        // Rows print words in capitals, while the gloss and the drawer keep the lower-case word.
        // Single also fails the test if a word is listed twice.
        view.VisibleRows().Single(r => r.wordText!.Text == row).SceneObject.GetComponent<Button>()!.Press();
        harness.Host.StepFrames(2);

        Assert.True(view.glossBar.ActiveInHierarchy);
        Assert.Equal(word, view.GlossWord);
        Assert.Contains(expected, view.glossText!.PlainText, StringComparison.Ordinal);
        Assert.True(view.glossText.PlainText.StartsWith(row, StringComparison.Ordinal), view.glossText.PlainText);
        // The gloss is up after two frames, but the word on the drawer is read only after a
        // further second.
        harness.Host.StepSeconds(1f);
        Assert.Equal(word, results.slidePanel!.ShownWord);
    }

    [Fact]
    public void TheGlossGoesWithTheListAndAnotherWordReplacesIt()
    {
        ScoreController results = OpenResults();
        ScoreView view = results.view!;
        view.VisibleRows().Single(r => r.wordText!.Text == "ARM").SceneObject.GetComponent<Button>()!.Press();
        // Changing lists while a gloss is open must hide the bar, since the word it explains may
        // not be in the new list.
        view.OnBestWordsViewClicked();
        harness.Host.StepFrames(2);
        Assert.False(view.glossBar!.ActiveSelf);

        ScoreItem first = view.VisibleRows()[0];
        first.SceneObject.GetComponent<Button>()!.Press();
        harness.Host.StepFrames(2);
        // A null GlossWord stays null through the conditional call and fails the comparison, so
        // this also proves that a word was set.
        Assert.Equal(first.wordText!.Text, view.GlossWord?.ToUpperInvariant());
        Assert.True(view.glossBar.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheResultsSayWhetherHintsWereUsed(bool hinted, bool said)
    {
        ScoreView view = OpenResults(hinted: hinted).view!;

        Assert.Equal(said, view.seedText!.Text.EndsWith(ScoreView.HintsUsedText, StringComparison.Ordinal));
    }

    /// <summary>
    /// Opening the results is what puts the game into the local history, so the chart holds a
    /// single value, 11, and its best index can only be 0.
    /// </summary>
    [Fact]
    public void TheProgressViewChartsThisSizesGamesFromTheLocalHistory()
    {
        ScoreController results = OpenResults();
        harness.Host.StepFrames(2);
        ScoreView view = results.view!;
        view.OnStatisticsViewClicked();
        StatisticsPage page = view.statisticsPage!;

        page.progressButton!.OnClick.Invoke();
        harness.Host.StepFrames(2);

        Assert.True(page.ShowingProgress);
        ProgressPage progress = page.progressPage!;
        Assert.Equal(BoardSettings.BoardSize.grid4x4, progress.ShownSize);
        var chart = (ProgressChartPainter)progress.charts[0].Chart.Painter!;
        Assert.Equal([11f], chart.Values);
        Assert.Equal(0, chart.BestIndex);
        Assert.StartsWith("One 4×4 game so far", progress.summaryText!.Text, StringComparison.Ordinal);

        // No 6×6 game was played, so the charts give way to the empty text with the size filled
        // in.
        progress.sizeButtons[BoardSettings.BoardSize.grid6x6].OnClick.Invoke();
        Assert.False(progress.chartsRoot!.ActiveSelf);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, ProgressPage.EmptyText, "6×6"), progress.emptyText!.Text);

        // The P key leaves the progress view and brings back the page of the game itself.
        harness.Press(Key.P);
        Assert.False(page.ShowingProgress);
        Assert.True(page.gamePage!.ActiveSelf);
    }
}
