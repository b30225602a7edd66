/*
 * Runs the score scene from a challenge to what it shows and where it leads: paging of long word
 * lists, marks on shared words, rankings, local history and the start of the next game. Tests fill
 * a challenge first and pass it to OpenResults, which makes it current before loading the scene.
 * From there they act on the view or inject pointer input, and step the host so that the screen
 * can respond. Solo games open on the player's words and multiplayer games on the rankings.
 */
using System.Globalization;
using System.Numerics;
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game.Tests;

[Collection(SceneCollection.Name)]
public sealed class ScoreSceneTests : IDisposable
{
    private const string Seed = "12262546";
    private readonly SceneHarness harness = new();

    public void Dispose() => harness.Dispose();

    private ScoreController OpenResults(Challenge challenge)
    {
        GlobalGameState.SetCurrentChallenge(challenge);
        harness.Host.Scenes.LoadSceneImmediately(ScoreSceneBuilder.SceneName);
        harness.Host.StepFrames(3);
        return SceneObject.FindComponent<ScoreController>()!;
    }

    /// <summary>
    /// Further rows are loaded when a pointer is lifted, so the paging tests need a whole tap. The
    /// point near the left edge avoids the rows, where a press would open a word. Down and up are
    /// stepped separately so that both are seen.
    /// </summary>
    private void Release()
    {
        // A tap on the empty table at the side of the list.
        harness.Host.Input.InjectPointerDown(new Vector2(6, 1500));
        harness.Host.Step();
        harness.Host.Input.InjectPointerUp(new Vector2(6, 1500));
        harness.Host.Step();
    }

    [Fact]
    public void FortyFiveWordsShowTwentyThenFortyThenFortyFiveRows()
    {
        Challenge challenge = SceneHarness.NewChallenge(Seed);
        var words = new OrderedDictionary<string, int>();
        for (int i = 0; i < 45; i++)
        {
            // Runs from word00 with 45 points to word44 with 1, so a row's position can be told
            // from its word and its score.
            words[string.Create(CultureInfo.InvariantCulture, $"word{i:00}")] = 45 - i;
        }

        challenge.idToWordsAndScores[harness.UserID] = words;
        challenge.scores[harness.UserID] = words.Values.Sum();
        ScoreView view = OpenResults(challenge).view!;
        Assert.Equal(ScoreView.USER_WORDS_MODE, view.currentMode);

        var shown = new List<int> { view.VisibleRows().Count };
        // Two releases are enough to reach 45 rows; the other two show that the list then stops
        // growing. A count is noted only when it changes.
        for (int i = 0; i < 4; i++)
        {
            // Must be set again on each pass, since added rows make the content longer and the old
            // position may no longer be its end.
            view.scrollRect!.VerticalNormalizedPosition = 0f;
            Release();
            if (view.VisibleRows().Count != shown[^1])
            {
                shown.Add(view.VisibleRows().Count);
            }
        }

        Assert.Equal([20, 40, 45], shown);
        // The best words come first, and the last page ends with the lowest score.
        Assert.Equal("WORD00", view.VisibleRows()[0].wordText!.Text);
        // Index 44 is the last of the 45 rows, whose score is 45 - 44 = 1.
        Assert.Equal("1", view.VisibleRows()[44].scoreText!.Text);
    }

    [Fact]
    public void ALiftedFingerAwayFromTheBottomLoadsNothing()
    {
        Challenge challenge = SceneHarness.NewChallenge(Seed);
        var words = new OrderedDictionary<string, int>();
        for (int i = 0; i < 45; i++)
        {
            words[string.Create(CultureInfo.InvariantCulture, $"word{i:00}")] = 1;
        }

        challenge.idToWordsAndScores[harness.UserID] = words;
        ScoreView view = OpenResults(challenge).view!;

        // At the bottom a release loads the next page (the banner leaves the first page taller than the list).
        view.scrollRect!.VerticalNormalizedPosition = 0f;
        Release();
        // This first load proves that the tap does reach the list, so the unchanged count after
        // scrolling to the top (position 1) means something.
        Assert.Equal(40, view.VisibleRows().Count);

        view.scrollRect!.VerticalNormalizedPosition = 1f;
        Release();
        Assert.Equal(40, view.VisibleRows().Count);
    }

    [Fact]
    public void WordsFoundByEveryParticipantAreMarked()
    {
        // Solves the same seed on a separate challenge, purely to learn three words that are sure
        // to be in the best words list without writing them into the test.
        Challenge solved = SceneHarness.NewChallenge(Seed);
        ScoreController.SolveBoard(solved);
        string[] best = [.. solved.bestWordScoresList.Take(3).Select(e => e.Key)];

        Challenge challenge = SceneHarness.NewChallenge(Seed, Challenge.GameType.Multi);
        challenge.players["bob"] = "Bob";
        challenge.players["cy"] = "Cy";
        // The first word is found by all three players, the second by the user alone and the third
        // by Bob alone, so one mark is expected.
        challenge.idToWordsAndScores[harness.UserID] = new OrderedDictionary<string, int> { [best[0]] = 1, [best[1]] = 1 };
        challenge.idToWordsAndScores["bob"] = new OrderedDictionary<string, int> { [best[0]] = 1, [best[2]] = 1 };
        challenge.idToWordsAndScores["cy"] = new OrderedDictionary<string, int> { [best[0]] = 1 };
        challenge.scores[harness.UserID] = 2;
        challenge.scores["bob"] = 2;
        challenge.scores["cy"] = 1;
        ScoreView view = OpenResults(challenge).view!;

        view.OnBestWordsViewClicked();
        Dictionary<string, bool> marks = view.VisibleRows().ToDictionary(r => r.wordText!.Text, r => r.IsMarked);
        Assert.True(marks[best[0].ToUpperInvariant()]);
        Assert.False(marks[best[1].ToUpperInvariant()]);
        Assert.False(marks[best[2].ToUpperInvariant()]);
        // Looks at the whole visible page, so a mark on a word that nobody found fails too.
        Assert.Single(marks, m => m.Value);

        view.OnUserWordListClicked("bob");
        // Bob's two words have equal scores and keep their order: the shared one comes first and
        // is marked, his own is not.
        Assert.Equal([true, false], view.VisibleRows().Select(r => r.IsMarked));
    }

    [Fact]
    public void RankingsShowADashForAPlayerWhoHasNotPlayedAndAtLeastEightRows()
    {
        Challenge challenge = SceneHarness.NewChallenge(Seed, Challenge.GameType.Multi);
        challenge.players["bob"] = "Bob";
        challenge.scores[harness.UserID] = 7;
        // -1 stands for a game not yet played. It gives the dash, sorts Bob below the user's 7 and
        // keeps allPlayersSynced false.
        challenge.scores["bob"] = -1;
        ScoreView view = OpenResults(challenge).view!;

        Assert.Equal(ScoreView.PLAYERS_MODE, view.currentMode);
        Assert.Equal("RANKINGS", view.headerText!.Text);
        List<ScoreItem> rows = view.VisibleRows();
        // Two players fill two rows, and the remaining six are padding up to the minimum.
        Assert.Equal(8, rows.Count);
        Assert.Equal(["7", "-"], rows.Take(2).Select(r => r.scoreText!.Text));
        Assert.EndsWith("Bob", rows[1].wordText!.Text);
        Assert.False(view.allPlayersSynced);

        // A participant's row opens their words; the back button returns to the rankings.
        rows[1].SceneObject.GetComponent<Quillet.Engine.UI.Button>()!.Press();
        // The same mode serves anyone's words, so the header is what tells whose list is open. Bob
        // has no word list here, and his row must open nonetheless.
        Assert.Equal(ScoreView.USER_WORDS_MODE, view.currentMode);
        Assert.Equal("Bob", view.headerText.Text);
        Assert.True(view.wordListBackButton!.IsInteractable);
        view.wordListBackButton.Press();
        Assert.Equal("RANKINGS", view.headerText.Text);
    }

    [Fact]
    public void ASoloResultIsCountedAndKeptInTheLocalHistory()
    {
        Challenge challenge = SceneHarness.NewChallenge(Seed);
        challenge.scores[harness.UserID] = 12;
        ScoreController results = OpenResults(challenge);

        Assert.True(challenge.completed);
        // Expects exactly 1, so this relies on the harness starting with no stored count.
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.GAMES_PLAYED_COUNT_LOCAL, 0));
        BoardScore? saved = Helpers.GetScore(0);
        Assert.NotNull(saved);
        Assert.Equal(Seed, saved!.boardID);
        Assert.Equal(12, saved.score);
        // The test never solves the board itself; opening the results must have filled the best
        // words.
        Assert.NotEmpty(challenge.bestWordScores);
        Assert.True(results.view!.newGameButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void StartANewGameSearchesABoardAndPlaysTheSameRules()
    {
        // A time and a size are named explicitly so that the next challenge can be checked for
        // carrying both over.
        Challenge challenge = SceneHarness.NewChallenge(Seed, time: GameTime.TimeOption.brief, size: BoardSettings.BoardSize.grid5x5);
        challenge.scores[harness.UserID] = 3;
        ScoreController results = OpenResults(challenge);

        results.view!.newGameButton!.Press();
        // The search for a board takes a varying number of frames, so the test waits for the game
        // scene with a limit of 200 steps instead of stepping a fixed count.
        Assert.True(harness.Host.StepUntil(() => harness.Host.Scenes.ActiveScene.Name == GameSceneBuilder.SceneName, 200));

        Challenge next = GlobalGameState.currentChallenge!;
        Assert.NotEqual(Seed, next.seed);
        Assert.Equal(GameTime.TimeOption.brief, next.gameTimeOption);
        Assert.Equal(BoardSettings.BoardSize.grid5x5, next.boardSize);
    }

    [Fact]
    public void ContinueStartsTheNextSoloGameWhileThereIsNoMainMenu()
    {
        // No main menu scene is registered by this test, and Continue is then expected to go
        // straight on to a game with a new seed.
        ScoreController results = OpenResults(SceneHarness.NewChallenge(Seed));

        results.view!.continueButton!.Press();
        Assert.True(harness.Host.StepUntil(() => harness.Host.Scenes.ActiveScene.Name == GameSceneBuilder.SceneName, 300));
        Assert.NotEqual(Seed, GlobalGameState.currentChallenge!.seed);
    }
}
