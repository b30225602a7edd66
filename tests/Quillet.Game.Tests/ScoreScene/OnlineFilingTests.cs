/*
 * Checks which calls the results scene makes to the online store for daily, solo and ranked games,
 * and what the screen then shows. Tests run in the same rhythm: Played builds a finished game,
 * OpenResults loads the scene up to its sign-in request, and SignedIn delivers the answer. The
 * recording store holds back the sign-in and board score answers until a test releases them, so a
 * state between two answers can be inspected. Preferences and the current challenge are shared
 * beyond a single scene, which is why counts are compared with a value read beforehand.
 */
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because they work on
/// the static GlobalGameState and Preferences.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class OnlineFilingTests : IDisposable
{
    private const string Seed = "12262546";
    private readonly RecordingResultsStore store = new();
    private readonly SceneHarness harness;

    public OnlineFilingTests() => harness = new SceneHarness(filing: _ => new OnlineResultsFiling(store));

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// The defaults are the rules under which a solo game gets its high score tab: a 4x4 board, no
    /// classic scoring and words from three letters. The two words are worth 5 and 4, matching the
    /// score of 9.
    /// </summary>
    private Challenge Played(Challenge.GameType type, BoardSettings.BoardSize size = BoardSettings.BoardSize.grid4x4, bool classic = false, int minLength = 3)
    {
        Challenge challenge = SceneHarness.NewChallenge(Seed, type, size: size);
        challenge.classicScoring = classic;
        challenge.minWordLength = minLength;
        NewGameStarter.FillPlayer(challenge);
        challenge.idToWordsAndScores[harness.UserID] = new OrderedDictionary<string, int> { ["arm"] = 5, ["worm"] = 4 };
        challenge.scores[harness.UserID] = 9;
        return challenge;
    }

    /// <summary>
    /// Returns with the sign-in still unanswered, so a test can check the screen before calling
    /// SignedIn. The challenge must be set before the load because the scene takes no argument.
    /// </summary>
    private ScoreController OpenResults(Challenge challenge)
    {
        GlobalGameState.SetCurrentChallenge(challenge);
        harness.Host.Scenes.LoadSceneImmediately(ScoreSceneBuilder.SceneName);
        harness.Host.StepFrames(3);
        return SceneObject.FindComponent<ScoreController>()!;
    }

    /// <summary>
    /// The store answers from a worker thread and waits for that call to return; the two frames
    /// after it let the game's thread take up the result.
    /// </summary>
    private void SignedIn(bool success)
    {
        store.ReportSignIn(success);
        harness.Host.StepFrames(2);
    }

    [Fact]
    public void AWinnersDailyGameOpenedFromTheDailyMenuIsOnlyShown()
    {
        int before = Preferences.GetInt(PreferenceKeys.GAMES_PLAYED_COUNT_LOCAL, 0);
        Challenge winner = Played(Challenge.GameType.Daily);
        // This name is what sets the game apart from the player's own daily game; with it not even
        // the sign-in is requested.
        winner.fromName = DailyMenu.WinnerName;
        ScoreController results = OpenResults(winner);
        // A full second passes first, so that a late call would still be caught by the checks for
        // nothing filed, counted or kept.
        harness.Host.StepSeconds(1f);

        Assert.Empty(store.Calls);
        Assert.Equal(before, Preferences.GetInt(PreferenceKeys.GAMES_PLAYED_COUNT_LOCAL, 0));
        Assert.Null(Preferences.GetScore(0));
        Assert.False(results.view!.newGameButton!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(Challenge.GameType.Solo)]
    [InlineData(Challenge.GameType.Ranked)]
    public void WithoutALoginNothingIsFiledButTheGameIsCountedAndKeptAndTheScreenSaysSo(Challenge.GameType type)
    {
        int before = Preferences.GetInt(PreferenceKeys.GAMES_PLAYED_COUNT_LOCAL, 0);
        ScoreController results = OpenResults(Played(type));

        SignedIn(false);

        // The sign-in attempt is the only call, so a failed login stops the filing before anything
        // is posted.
        Assert.Equal(["SignIn"], store.Calls);
        Assert.Equal(before + 1, Preferences.GetInt(PreferenceKeys.GAMES_PLAYED_COUNT_LOCAL, 0));
        // Counting and keeping the game are local and do not depend on the login, so the score is
        // found at index 0 with its seed and 9 points.
        BoardScore? kept = Preferences.GetScore(0);
        Assert.NotNull(kept);
        Assert.Equal(Seed, kept.boardID);
        Assert.Equal(9, kept.score);
        Assert.Contains("Could not authorise syncmanager.", harness.LogLines);
        Assert.True(results.view!.filingStatusText!.SceneObject.ActiveSelf);
        Assert.Equal(ScoreController.NotFiledOnlineText, results.view.filingStatusText.Text);
        Assert.DoesNotContain(harness.LogLines, l => l.Contains("successfully", StringComparison.Ordinal));
        // A ranked game without a login cannot be followed by another ranked game.
        Assert.Equal(type != Challenge.GameType.Ranked, results.view.newGameButton!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(BoardSettings.BoardSize.grid4x4, false, 3, true)]
    [InlineData(BoardSettings.BoardSize.grid4x4, true, 3, false)]
    [InlineData(BoardSettings.BoardSize.grid5x5, false, 3, false)]
    [InlineData(BoardSettings.BoardSize.grid6x6, false, 3, false)]
    [InlineData(BoardSettings.BoardSize.grid4x4, false, 4, false)]
    public void ASoloGameGetsTheHighScoreTabOnlyUnderTheStandardRules(BoardSettings.BoardSize size, bool classic, int minLength, bool tab)
    {
        // An answer is ready in every case, so a missing tab comes from the rules and not from an
        // empty table.
        store.HighScores = [new BoardScore { name = "Ann", score = 40, boardID = Seed }];
        ScoreController results = OpenResults(Played(Challenge.GameType.Solo, size, classic, minLength));

        SignedIn(true);

        Assert.Equal(tab, results.view!.boardInfoViewButton!.SceneObject.ActiveSelf);
        // The tab and the read go together: where no tab is offered, the table is not requested
        // either.
        Assert.Equal(tab, store.Calls.Contains("GetBoardHighScores " + Seed));
        // The high scores never take the player away from their own words.
        Assert.Equal(ScoreView.USER_WORDS_MODE, results.view.currentMode);
        Assert.Contains("PostChallengeToRecent " + harness.UserID, store.Calls);
        // A solo game goes to the recent list only; it posts no board score and raises no online
        // statistic.
        Assert.DoesNotContain(store.Calls, c => c.StartsWith("PostBoardScore", StringComparison.Ordinal));
        Assert.DoesNotContain(store.Calls, c => c.StartsWith("IncrementUserStat", StringComparison.Ordinal));
        Assert.False(results.view.filingStatusText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ARankedGameIsFiledInOrderAndOpensTheHighScoresOnceBothTablesAnswered()
    {
        store.HighScores = [new BoardScore { name = "Me", score = 9, boardID = Seed }, new BoardScore { name = "Bo", score = 7, boardID = Seed }];
        ScoreController results = OpenResults(Played(Challenge.GameType.Ranked));
        // Until the sign-in is answered a ranked game offers no new game; the button appears once
        // it succeeds.
        Assert.False(results.view!.newGameButton!.SceneObject.ActiveSelf);

        SignedIn(true);

        // Order and content are both checked. The leaderboard call carries the score 9 and the
        // word count 2. PostBoardScore leaves two pending reports, one for each table copy, which
        // the rest of the test releases singly.
        Assert.Equal(
            [
                "SignIn",
                "PostBoardScore " + Seed,
                $"PostBestScoreToLeaderboard {Seed} 9 2",
                "PostChallengeToRecent " + harness.UserID,
                "IncrementUserStat total_games",
            ],
            store.Calls);
        Assert.True(results.view.newGameButton.SceneObject.ActiveSelf);
        Assert.Equal(ScoreController.StartNewGameText, results.view.newGameButton.SceneObject.GetComponentInChildren<Quillet.Engine.UI.TextGraphic>(true)!.Text);

        // One table copy has answered: its read might miss the other copy, so nothing is read yet.
        store.ReportOneBoardScore();
        harness.Host.StepFrames(2);
        Assert.DoesNotContain("GetBoardHighScores " + Seed, store.Calls);

        store.ReportOneBoardScore();
        harness.Host.StepFrames(3);
        // The read is the latest call, so it was made after the second report and nothing followed
        // it.
        Assert.Equal("GetBoardHighScores " + Seed, store.Calls[^1]);
        Assert.Contains("High score set successfully.", harness.LogLines);
        Assert.Equal(ScoreView.HIGH_SCORES_MODE, results.view.currentMode);
        Assert.Equal(["1.  Me", "2.  Bo"], results.view.VisibleRows().Select(r => r.wordText!.Text));

        // The overview measures the player against the board's best.
        results.view.OnStatisticsViewClicked();
        harness.Host.StepSeconds(1f);
        // The player's 9 equals the best score in the table, 9 of 9, hence 100%.
        Assert.Equal("100%", results.view.statisticsPage!.scoreOfHighScoreBar!.percentText!.Text);
    }

    [Fact]
    public void ARankedGameOnALargerBoardIsNotPosted()
    {
        OpenResults(Played(Challenge.GameType.Ranked, BoardSettings.BoardSize.grid5x5));

        SignedIn(true);

        // A 5x5 ranked game still signs in, but neither the board score nor the recent list nor
        // the statistics are touched.
        Assert.Equal(["SignIn"], store.Calls);
    }

    [Fact]
    public void AGameBegunOfflineIsFiledAsThePlayerWhoSignedInMeanwhile()
    {
        // Taken before the scene opens, because the sign-in below replaces the global user id.
        string offline = harness.UserID;
        Challenge challenge = Played(Challenge.GameType.Solo);
        OpenResults(challenge);
        // The store runs this before it reports success, so the filing already sees the new
        // identity when its callback arrives.
        store.OnSignedIn = () =>
        {
            GlobalGameState.State.userID = "signed-in";
            GlobalGameState.State.userName = "Guest (1234)";
            GlobalGameState.State.loggedIn = true;
        };

        SignedIn(true);

        // The recorded text joins the ids of the challenge's players, so this exact match means
        // that the new id is the only player left.
        Assert.Contains("PostChallengeToRecent signed-in", store.Calls);
        // Score and words must move to the new id with the player; otherwise the game would be
        // filed without its result.
        Assert.Equal(9, challenge.scores["signed-in"]);
        Assert.Equal(2, challenge.idToWordsAndScores["signed-in"].Count);
        Assert.False(challenge.players.ContainsKey(offline));
    }

    [Fact]
    public void ReportsThatArriveAfterTheResultsWereLeftTouchNothing()
    {
        ScoreController results = OpenResults(Played(Challenge.GameType.Ranked));
        SignedIn(true);
        // Loading another scene destroys the results controller while both board score reports are
        // still pending, as the next check confirms.
        harness.Host.Scenes.Register("Elsewhere", _ => { });
        harness.Host.Scenes.LoadSceneImmediately("Elsewhere");
        harness.Host.StepFrames(2);
        Assert.True(results.IsDestroyed);

        // Both reports are needed, since the high scores are read only after the second one.
        store.ReportOneBoardScore();
        store.ReportOneBoardScore();
        harness.Host.StepFrames(3);

        // The high scores are still read (the filing finishes), but no screen is touched.
        Assert.Contains("GetBoardHighScores " + Seed, store.Calls);
        // An exception in a late callback would surface in the log rather than in the test, so the
        // log is searched for it.
        Assert.DoesNotContain(harness.LogLines, l => l.Contains("Exception", StringComparison.Ordinal));
        Assert.DoesNotContain("Board score retrieved!", harness.LogLines);
    }
}
