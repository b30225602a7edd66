using Quillet.Core;
using Quillet.Engine;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// The results pipeline: completes the game, solves its board, counts it locally, files it
/// (locally here, online through the host's <see cref="GameServices.ResultsFiling"/> when present)
/// and drives the view.
/// </summary>
public sealed class ScoreController : Controller
{
    public const string MainMenuScene = "MainMenu";
    public const string StartNewGameText = "Start a new game";
    public const string CreateNewChallengeText = "Create new challenge";

    public ScoreView? view;
    public SlidePanel? slidePanel;
    public IResultsFiling? syncManager;
    public Challenge? currentChallenge;
    public RemoteConfig? remoteConfig;

    /// <summary>Shown when the result could not be filed online.</summary>
    public const string NotFiledOnlineText = "Not filed online; kept on this device.";

    private readonly SceneLoader loader = new();
    private StatisticsHelpers.GameStatistics? statistics;

    /// <summary>The scene the results hand over to, once chosen.</summary>
    public string? NextScene { get; private set; }

    public override void Start()
    {
        base.Start();
        MainThreadQueue.initMainThreadQueue(false);
        StateFixer.SafetyFix();
        remoteConfig = RemoteConfig.Instance;
        remoteConfig.FetchSettings(null);
        CreateResources();

        Challenge challenge = GlobalGameState.GetCurrentChallenge();
        currentChallenge = challenge;
        challenge.completed = true;

        // A daily game here is someone's finished game being looked at (its own results are the daily scene's).
        if (challenge.gameType != Challenge.GameType.Daily)
        {
            Preferences.SetInt(PreferenceKeys.GAMES_PLAYED_COUNT_LOCAL, Preferences.GetInt(PreferenceKeys.GAMES_PLAYED_COUNT_LOCAL, 0) + 1);
        }

        SolveBoard(challenge);

        if (view != null)
        {
            view.onContinueButtonClickedCallback = OnContinueButtonClicked;
            view.onNewGameButtonClickedCallback = OnNewGameButtonClicked;
            view.onWordClicked = word =>
            {
                slidePanel?.ShowWord(word);
                view.ShowGloss(word);
            };
            view.defineWord ??= Define;
            view.Setup(challenge);
            view.SetSeed(challenge.seed);
            if (ReferenceEquals(GlobalGameState.State.hintsShownFor, challenge))
            {
                view.ShowHintsUsed();
            }
            view.PlayEntrance();
        }

        if (view?.statisticsPage != null)
        {
            view.statisticsPage.progressSize = challenge.boardSize;
        }

        // The board drawer and the overview are not seen in the first frames: built two and three
        // frames on, clear of the frame that saves the local history.
        StartTask(BuildHiddenPanels(challenge));

        syncManager ??= GameServices.For(Host)?.ResultsFiling;
        switch (challenge.gameType)
        {
            case Challenge.GameType.Multi:
                FirebaseLogger.LogChallengeEndEvent();
                FileOnline(challenge);
                bool creator = challenge.fromID != null && challenge.fromID == GlobalGameState.userID;
                view?.SetNewGameButtonText(CreateNewChallengeText);
                view?.ShowNewGameButton(creator && syncManager != null);
                break;
            case Challenge.GameType.Daily:
                view?.ShowNewGameButton(false);
                break;
            case Challenge.GameType.Ranked:
                FirebaseLogger.LogRankedGameEndEvent();
                // Shown again once the result is filed: another ranked game needs a signed-in player.
                view?.ShowNewGameButton(false);
                FileOnline(challenge);
                Helpers.SaveLocalScores(challenge);
                break;
            default:
                FirebaseLogger.LogLocalGameEndEvent();
                FileOnline(challenge);
                Tweens.DelayedCall(0f, () => Helpers.SaveLocalScores(challenge)).SetOwner(SceneObject);
                view?.SetNewGameButtonText(StartNewGameText);
                view?.ShowNewGameButton(true);
                break;
        }

        Log.InfoFormat("Results: {0} words on the board, {1} found.", challenge.bestWordScores.Count, WordsOf(challenge).Count);
    }

    private System.Collections.IEnumerator BuildHiddenPanels(Challenge challenge)
    {
        yield return null;
        yield return null;
        slidePanel?.Setup(challenge);
        yield return null;

        // High scores that came in meanwhile have worked the statistics out already.
        if (statistics == null)
        {
            statistics = StatisticsHelpers.ProcessChallenge(challenge);
            if (statistics != null)
            {
                view?.EnableStatisticsTab(statistics);
            }
        }
    }

    private static OrderedDictionary<string, int> WordsOf(Challenge challenge) =>
        GlobalGameState.userID != null && challenge.idToWordsAndScores.TryGetValue(GlobalGameState.userID, out var words) ? words : new();

    private void FileOnline(Challenge challenge)
    {
        if (syncManager == null)
        {
            Log.Info("Online filing is not available; the result is kept on this device.");
            ShowNotFiledOnline();
            return;
        }

        syncManager.File(challenge, this);
    }

    /// <summary>Every word of the played board under the game's rules, with the best first.</summary>
    public static void SolveBoard(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        var board = new VirtualBoard(
            challenge.seed,
            !challenge.classicScoring,
            BoardSettings.GetSideCount(challenge.boardSize),
            challenge.UsesOldBoardDistribution(),
            null);
        BoardSolverResults results = BoardFactory.Instance.boardSolver.Solve(board, challenge.minWordLength);
        challenge.bestWordScores = results.foundWords;
        challenge.bestWordScoresList = ScoreLists.ByScore(results.foundWords);
    }

    /// <summary>Says on screen that the result stayed on this device.</summary>
    public void ShowNotFiledOnline()
    {
        if (currentChallenge?.gameType is Challenge.GameType.Solo or Challenge.GameType.Ranked)
        {
            view?.SetFilingStatus(NotFiledOnlineText);
        }
    }

    /// <summary>The filed ranked game may be followed by another: the new-game button comes back.</summary>
    public void OfferNewGame()
    {
        view?.SetNewGameButtonText(StartNewGameText);
        view?.ShowNewGameButton(true);
    }

    /// <summary>Works the statistics out again and hands them to the overview.</summary>
    public void RefreshStatistics()
    {
        if (currentChallenge != null)
        {
            statistics = StatisticsHelpers.ProcessChallenge(currentChallenge);
        }

        if (statistics != null)
        {
            view?.EnableStatisticsTab(statistics);
        }
    }

    /// <summary>Shows high scores that the online filing fetched.</summary>
    public void ShowHighScores(List<BoardScore> highScores, bool openTab)
    {
        ArgumentNullException.ThrowIfNull(highScores);
        if (currentChallenge != null)
        {
            statistics = StatisticsHelpers.ProcessChallenge(currentChallenge);
        }

        if (statistics != null && highScores.Count > 0)
        {
            statistics.highScore = highScores[0].score;
        }

        view?.EnableHighScoreTab(highScores);
        if (statistics != null)
        {
            view?.EnableStatisticsTab(statistics);
        }

        if (openTab)
        {
            view?.OnHighScoresViewClicked();
        }
    }

    public override void Update()
    {
        base.Update();
        if (currentChallenge != null && currentChallenge.gameType != Challenge.GameType.Solo)
        {
            syncManager?.RunUpdate();
        }

        // Enter continues, as the highlighted button promises.
        if (Input.GetKeyDown(Key.Enter) && view?.continueButton is { IsInteractable: true } next && next.SceneObject.ActiveInHierarchy)
        {
            next.Press();
        }

        // The wheel counts as well as a lifted finger: desktop players scroll with it.
        if (InputHelpers.GetInput().phase == InputHelpers.InputEvent.PhaseEnd || Input.WheelDelta != 0)
        {
            view?.CheckForBottomOfList();
        }
    }

    /// <summary>A later copy of the multiplayer record: the other players' results as they finish.</summary>
    public void OnChallengeChanged(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        if (currentChallenge == null || !CheckForSyncChanges(challenge))
        {
            return;
        }

        RecordMerge.Merge(currentChallenge, challenge);
        Challenge merged = currentChallenge;
        Log.Info("Rankings updated: " + string.Join(", ", ScoreLists.ByScore(merged.scores).Select(s =>
            (merged.players.TryGetValue(s.Key, out string? name) ? name : s.Key) + " " + ScoreLists.ScoreText(s.Value))));
        if (view != null && view.currentMode == ScoreView.PLAYERS_MODE)
        {
            view.SetScoreList(currentChallenge);
        }
    }

    public bool CheckForSyncChanges(Challenge challenge) => currentChallenge != null && RecordMerge.HasChanges(currentChallenge, challenge);

    // Opened on the first word asked about: most results are closed without one.
    private DataService? dictionary;

    private List<Definition> Define(string word)
    {
        dictionary ??= new DataService(DataService.DBNAME);
        return dictionary.Define(word);
    }

    public override void OnDestroy()
    {
        dictionary?.Dispose();
        dictionary = null;
        // The record's listener ends with the results: a later change must not reach a closed scene.
        if (currentChallenge != null)
        {
            syncManager?.StopFollowing(currentChallenge);
        }

        base.OnDestroy();
    }

    public void OnContinueButtonClicked()
    {
        GlobalGameState.State.deblurOnNextStart = true;
        // Until a main menu is installed, continuing starts the next solo game.
        NextScene = Host.Scenes.IsRegistered(MainMenuScene) ? MainMenuScene : NewGameSceneBuilder.SceneName;
        MoveOn(NextScene);
    }

    private void MoveOn(string scene)
    {
        NextScene = scene;
        loader.StartLoad(scene, this);
        // The results fade into the next scene rather than cutting to it.
        void Leave() => SceneCrossFade.Start(loader.StartWhenCompleted);
        if (view != null)
        {
            view.RunCloseAnimations(Leave);
        }
        else
        {
            Leave();
        }

        slidePanel?.DismissPermanently();
    }

    public void OnNewGameButtonClicked()
    {
        if (currentChallenge == null)
        {
            return;
        }

        Challenge next = Challenge.MakeNewChallengeFromOld(currentChallenge);
        Challenge.GameType type = currentChallenge.gameType;
        view?.DisableUI();
        BoardFactory.SearchWhenReady(this, (List<string> seeds) =>
        {
            next.seed = seeds[0];
            switch (type)
            {
                case Challenge.GameType.Ranked when syncManager is { IsInitialised: true }:
                    FirebaseLogger.LogRankedGameStartEvent();
                    GlobalGameState.SetCurrentChallenge(next);
                    MoveOn(GameSceneBuilder.SceneName);
                    break;
                case Challenge.GameType.Multi when syncManager is { IsInitialised: true }:
                    syncManager.PostChallengeAndLinkUsers(next, _ => MainThreadQueue.executeInUpdate(() =>
                    {
                        GlobalGameState.SetCurrentChallenge(next);
                        MoveOn("Lobby");
                    }));
                    break;
                case Challenge.GameType.Solo:
                    FirebaseLogger.LogLocalGameStartEvent();
                    GlobalGameState.SetCurrentChallenge(next);
                    GlobalGameState.State.deblurOnNextStart = true;
                    MoveOn(GameSceneBuilder.SceneName);
                    break;
            }
        });
    }
}
