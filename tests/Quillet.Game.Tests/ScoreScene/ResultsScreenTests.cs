/*
 * Checks what a player sees and can reach on the results screen: the score, the percentages with
 * their bars, the high score tab, and the layout with the drawer open. OpenResults loads the scene
 * for a game of 10 points, and the tests switch views through the view's click handlers or real
 * button presses. Time has to be stepped after such an action before positions or fills are read.
 * The layout tests use Centre and ScreenX to find points on a graphic and ask other graphics
 * whether they contain them.
 */
using System.Globalization;
using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game.Tests;

[Collection(SceneCollection.Name)]
public sealed class ResultsScreenTests : IDisposable
{
    private const string Seed = "12262546";
    private readonly SceneHarness harness = new();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// The three scores, 5 + 4 + 1, make the 10 that the tests expect as the large score and as the
    /// part in "10 of the best 30".
    /// </summary>
    private ScoreController OpenResults()
    {
        Challenge challenge = SceneHarness.NewChallenge(Seed);
        NewGameStarter.FillPlayer(challenge);
        challenge.idToWordsAndScores[harness.UserID] = new OrderedDictionary<string, int> { ["arm"] = 5, ["worm"] = 4, ["lot"] = 1 };
        challenge.scores[harness.UserID] = 10;
        GlobalGameState.SetCurrentChallenge(challenge);
        harness.Host.Scenes.LoadSceneImmediately(ScoreSceneBuilder.SceneName);
        harness.Host.StepFrames(3);
        return SceneObject.FindComponent<ScoreController>()!;
    }

    /// <summary>
    /// Screen y grows downwards, so the scan starts at the bottom edge of the canvas and climbs in
    /// steps of 4. The first hit is near the graphic's lower edge, and the point returned is 20
    /// units above it, not the true middle. The graphic therefore has to cross the given x and be
    /// more than about 24 units tall, or the point may miss it. A graphic that is never hit throws,
    /// so a wrong layout fails with its name.
    /// </summary>
    private static Vector2 Centre(Graphic graphic, float x)
    {
        // Walk up the screen until the graphic is under the pointer.
        for (float y = Geometry.CanvasHeight - 1; y > 0; y -= 4)
        {
            if (graphic.ContainsScreenPoint(new Vector2(x, y)))
            {
                return new Vector2(x, y - 20);
            }
        }

        throw new InvalidOperationException(graphic.SceneObject.Name + " is not on screen");
    }

    [Fact]
    public void ThePlayersScoreIsShownLarge()
    {
        ScoreView view = OpenResults().view!;

        Assert.Equal("10", view.playerScoreText!.Text);
        Assert.True(view.playerScoreText.FontSize >= Theme.Title);
    }

    [Fact]
    public void EveryPrintedShareOfTheOverviewIsItsBarsFill()
    {
        ScoreController results = OpenResults();
        // A best score of 30 from another player gives the high score bar its whole.
        results.ShowHighScores([new BoardScore { name = "Ann", score = 30 }], false);
        results.view!.OnStatisticsViewClicked();
        // The fills are compared after a second and a half, not in the frame in which the page
        // opens.
        harness.Host.StepSeconds(1.5f);

        StatisticsPage page = results.view.statisticsPage!;
        // The two lists run in parallel: the text at an index belongs to the bar at the same
        // index, so a new pair must be added to both.
        var bars = new List<FillBar> { page.wordOfTotalBar!, page.scoreOfTotalBar!, page.scoreOfHighScoreBar! };
        var texts = new List<TextGraphic> { page.wordOfTotalBar!.percentText!, page.scoreOfTotalBar!.percentText!, page.scoreOfHighScoreBar!.percentText! };
        foreach (StatPoint point in new[] { page.threeStatPoint!, page.fourStatPoint!, page.fiveStatPoint!, page.sixStatPoint!, page.sevenStatPoint!, page.eightStatPoint!, page.nineStatPoint! })
        {
            bars.Add(point.fillbar!);
            texts.Add(point.percentageText!);
        }

        for (int i = 0; i < bars.Count; i++)
        {
            float fill = bars[i].slider!.Value;
            // Shares are printed rounded down, while this rounds the fill to the nearest percent.
            // The two agree only if the fill matches the printed number: a fill of 0.667 beside
            // "66%" would come out as 67% and fail.
            Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(fill * 100f)}%"), texts[i].Text);
        }

        // 10 of the best 30.
        Assert.Equal("33%", page.scoreOfHighScoreBar!.percentText!.Text);
    }

    [Fact]
    public void EveryWholePercentPrintsAsItself()
    {
        // A float cannot hold most hundredths exactly, so cutting off the decimals of share times
        // 100 could lose a point. Running through 0 to 100 catches a single value that slips.
        for (int p = 0; p <= 100; p++)
        {
            Assert.Equal(p.ToString(CultureInfo.InvariantCulture) + "%", FillBar.Percent(StatisticsPage.Share(p, 100)));
        }
    }

    /// <summary>
    /// 2 of 3 is 66.7 and prints 66. A part above the whole stops at 100, a whole of 0 gives 0
    /// instead of a division by zero, and a negative part gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 33)]
    [InlineData(2, 3, 66)]
    [InlineData(45, 30, 100)]
    [InlineData(5, 0, 0)]
    [InlineData(-2, 10, 0)]
    public void ASharePrintsInWholePercentRoundedDownAndNeverBeyondTheWhole(int part, int whole, int percent) =>
        Assert.Equal(percent, FillBar.WholePercent(part, whole));

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void AnEmptyHighScoreTabSaysSoInsteadOfShowingABlankPanel(int scores)
    {
        ScoreController results = OpenResults();
        // The list view has to be open before the scores arrive, as the test is about what an
        // already visible panel changes to.
        results.view!.OnBestWordsViewClicked();
        harness.Host.Step();
        // Gives "P0" 30 points, "P1" 29 and so on; with a count of 0 the list is empty, not null.
        results.ShowHighScores([.. Enumerable.Range(0, scores).Select(i => new BoardScore { name = "P" + i, score = 30 - i })], true);
        harness.Host.Step();

        TextLabel empty = results.view.emptyListText!;
        Assert.Equal(scores == 0, empty.SceneObject.ActiveInHierarchy);
        if (scores == 0)
        {
            Assert.Equal(ScoreView.NoHighScoresText, empty.Text);
        }
        else
        {
            // Two scores must give exactly two rows, so this list is not padded with blank ones.
            Assert.Equal(scores, results.view.VisibleRows().Count());
        }
    }

    [Fact]
    public void WithTheDrawerOpenTheOverviewStaysInItsPanelAndScrollsToItsLastRow()
    {
        ScoreController results = OpenResults();
        ScoreView view = results.view!;
        view.OnStatisticsViewClicked();
        results.slidePanel!.slideButton!.Press();
        // Gives the drawer time to finish sliding, because the panel is measured at its shortened
        // height.
        harness.Host.StepSeconds(1.5f);
        Assert.True(results.slidePanel.IsOpen);

        // The panel is the page's parent, and the page scrolls inside it. The last die of the
        // underused letters stands for the bottom row and the game type chip for the top one.
        Image panel = view.statisticsPage!.SceneObject.Transform.Parent!.SceneObject.GetComponent<Image>()!;
        Image lastDie = view.statisticsPage.underutilisedLettersContainer!.Transform.Children.Last().SceneObject.GetComponent<Image>()!;
        Image firstChip = view.statisticsPage.gameTypeText!.Transform.Parent!.SceneObject.GetComponent<Image>()!;
        ScrollView scroll = view.statisticsPage.SceneObject.GetComponent<ScrollView>()!;

        // The panel is now shorter than the page: the top shows, the last row waits below.
        Vector2 chip = Centre(firstChip, ScreenX(firstChip));
        Assert.True(panel.ContainsScreenPoint(chip), $"chip at {chip} is outside the panel");
        Assert.False(panel.ContainsScreenPoint(Centre(lastDie, ScreenX(lastDie))));

        // 0 is the bottom of the scroll range. The die's point must be looked up again after the
        // step, since scrolling has moved it on the screen.
        scroll.VerticalNormalizedPosition = 0f;
        harness.Host.Step();
        Vector2 die = Centre(lastDie, ScreenX(lastDie));
        Assert.True(panel.ContainsScreenPoint(die), $"last letter at {die} is outside the panel");
    }

    /// <summary>
    /// Projects the graphic's world position through the main camera, because Centre needs an x in
    /// screen units.
    /// </summary>
    private static float ScreenX(Graphic graphic) => Camera.Main!.WorldToScreen(graphic.Transform.Position).X;

    [Fact]
    public void ATappedWordShowsItsPathOnTheOpenDrawerWhichLeavesTheButtonsFreeAndFitsTheScreen()
    {
        ScoreController results = OpenResults();
        ScoreView view = results.view!;
        ScoreItem worm = view.VisibleRows().Single(r => r.wordText!.Text == "WORM");

        worm.SceneObject.GetComponent<Button>()!.Press();
        harness.Host.StepSeconds(1f);

        SlidePanel drawer = results.slidePanel!;
        Assert.True(drawer.IsOpen);
        Assert.Equal("worm", drawer.ShownWord);
        // The dice are compared in order, so the word's path must be lit from its first letter to
        // its last, not merely the right set of dice.
        Assert.Equal(["W", "O", "R", "M"], drawer.board!.selectedLetters.Select(d => d.GetLetter().ToUpperInvariant()));

        // The whole tray shows, with room beneath it.
        Image body = drawer.SceneObject.FindChild("Body")!.GetComponent<Image>()!;
        // The two probes pin the tray's lower edge between 8 and 30 units above the bottom of the
        // canvas.
        Assert.True(body.ContainsScreenPoint(new Vector2(540, Geometry.CanvasHeight - 30)));
        Assert.False(body.ContainsScreenPoint(new Vector2(540, Geometry.CanvasHeight - 8)));

        // The buttons still take a tap with the drawer open.
        Image next = view.continueButton!.SceneObject.GetComponent<Image>()!;
        // The tap goes through injected pointer input instead of Press, so a drawer lying over the
        // button at x 785 would swallow it and leave NextScene null. Down and up get a step each,
        // so that the input code sees both.
        Vector2 at = Centre(next, 785);
        harness.Host.Input.InjectPointerDown(at);
        harness.Host.Step();
        harness.Host.Input.InjectPointerUp(at);
        harness.Host.Step();
        Assert.NotNull(results.NextScene);
    }
}
