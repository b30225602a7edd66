/*
 * Drives a game from the scene's Start to the load of the results scene. Start puts the current
 * challenge in place, makes the clock and defers SetupBoard; once that has set BoardReady, Update
 * polls the board, the keyboard and the clock each frame. Traced and typed words both go to the
 * board along with foundWords, and OnWordFound, the board's callback, scores them. The clock's
 * state decides what is accepted: pausing stops Update early, and an ended clock turns away words,
 * hints and a second forfeit. OnGameEnd and OnForfeit are the two ways out, and both write the
 * results before any scene change.
 */
using Quillet.Core;
using Quillet.Engine;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// Plays one game: builds the board, runs the clock, scores the words found, offers the pause
/// menu, and at the end hands the result to the results scene.
/// </summary>
public sealed class GameController : Controller
{
    public delegate void OnWordFoundDelegate(string word, IReadOnlyList<ILetter> letters);

    public delegate void RetrieveStringDelegate(string text);

    /// <summary>Seconds the end board stays before the results appear.</summary>
    public const float EndBoardSeconds = 4f;

    public const string DailyResultsScene = "DailyScoreScreen";

    /// <summary>
    /// The scene builder assigns view and board after adding this component. Both may be null, so
    /// uses of them are null-conditional or guarded.
    /// </summary>
    public GameView? view;
    public PhysicalBoard? board;
    public AudioManager? audioManager;
    public Challenge? currentChallenge;
    /// <summary>
    /// Word to points, in the order found. The ordinal comparer makes keys case-sensitive, so words
    /// must arrive in one consistent case to count as the same.
    /// </summary>
    public OrderedDictionary<string, int> foundWords = new(StringComparer.Ordinal);
    public int score;

    /// <summary>The typed word, for players on a keyboard.</summary>
    public readonly TypedWord typedWord = new();

    /// <summary>
    /// A zero-second clock keeps the forwarding properties below usable before Start puts the real
    /// one in its place.
    /// </summary>
    private GameClock clock = new(0);
    private readonly SceneLoader loader = new();

    public float timeLeft => clock.timeLeft;

    /// <summary>
    /// Stays true after the game has ended, so test gameEnded as well before treating the game as
    /// live.
    /// </summary>
    public bool gameRunning => clock.gameRunning;

    public bool gameEnded => clock.gameEnded;

    public bool finalRushStarted => clock.finalRushStarted;

    /// <summary>The scene the game hands over to once it has ended, or null while it runs.</summary>
    public string? NextScene { get; private set; }

    /// <summary>Whether the board has been set up (one frame after the scene starts).</summary>
    public bool BoardReady { get; private set; }

    public override void Start()
    {
        base.Start();
        // Has to come before MarkDailyAsPlayed, which queues work on it.
        MainThreadQueue.initMainThreadQueue(false);
        StateFixer.SafetyFix();
        CreateResources();
        audioManager = AudioManager.Instance;

        score = 0;
        currentChallenge = GlobalGameState.GetCurrentChallenge();
        string userID = GlobalGameState.userID ?? User.DummyID;
        // Gives the player a score entry from the outset; WriteResults later overwrites it under
        // the same ID.
        currentChallenge.scores[userID] = 0;
        foundWords = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        // A time option missing from the dictionary gives a game of 120 seconds.
        clock = new GameClock(GameTime.gameTimeDict.TryGetValue(currentChallenge.gameTimeOption, out int seconds) ? seconds : 120);
        Log.InfoFormat("Game started on board {0} ({1}, {2} s).", currentChallenge.seed, currentChallenge.boardSize, seconds);

        // A zero delay puts the board off until the tween runs, after the rest of Start. Until
        // then BoardReady is false and Update does nothing past its base call. The owner ties the
        // call to this scene object.
        Tweens.DelayedCall(0f, SetupBoard).SetOwner(SceneObject);
        view?.InitialSetup();
        SetupHints();
        MarkDailyAsPlayed(currentChallenge);

        if (view != null)
        {
            // Looks up board at the moment of the click, and does nothing if there is none.
            view.rotateButtonCallback = () => board?.TurnBoardBy(90);
            view.resumeButtonCallback = OnResumeButtonClicked;
            view.forfeitButtonCallback = OnForfeitButtonClicked;
            view.menuButtonCallback = OnMenuButtonClicked;
        }
    }

    /// <summary>Whether this game offers hints (solo games only).</summary>
    public bool HintsOffered { get; private set; }

    /// <summary>
    /// Hints need both a panel and a challenge that allows them. Otherwise the button's parent
    /// object is hidden and neither the callbacks nor the click listener are attached, so
    /// ToggleHints also turns Tab away through HintsOffered.
    /// </summary>
    private void SetupHints()
    {
        HintPanel? hints = view?.hintPanel;
        Challenge? challenge = currentChallenge;
        HintsOffered = hints != null && WordHints.AllowedIn(challenge);
        hints?.toggleButton?.SceneObject.Parent?.SetActive(HintsOffered);
        if (hints == null || challenge == null || !HintsOffered)
        {
            return;
        }

        // Handed over as a function, so the board is solved when the panel asks and not while the
        // scene starts. The virtual board is rebuilt from the challenge's seed, size and
        // distribution, which must match those of the physical board for the hints to fit it.
        hints.boardWords = () =>
        {
            var solved = new VirtualBoard(challenge.seed, !challenge.classicScoring, BoardSettings.GetSideCount(challenge.boardSize), challenge.UsesOldBoardDistribution(), null);
            return BoardFactory.Instance.boardSolver.Solve(solved, challenge.minWordLength).foundWords.Keys;
        };
        hints.onShownChanged = shown => view?.MakeRoomForHints(shown);
        hints.toggleButton?.OnClick.AddListener(ToggleHints);
    }

    /// <summary>Shows or hides the hints (the button, or Tab); a game where they were shown says so on its results.</summary>
    public void ToggleHints()
    {
        HintPanel? hints = view?.hintPanel;
        if (!HintsOffered || hints == null || clock.gameEnded)
        {
            return;
        }

        hints.Toggle(foundWords.Keys);
        // Marks the challenge only when the panel has just been opened. Closing it again does not
        // clear the mark, so one look at the hints is enough to be reported.
        if (hints.Shown)
        {
            GlobalGameState.State.hintsShownFor = currentChallenge;
        }
    }

    /// <summary>A daily game counts as played from its start (score 0), so quitting it does not give a second try.</summary>
    private static void MarkDailyAsPlayed(Challenge challenge)
    {
        if (challenge.gameType != Challenge.GameType.Daily)
        {
            return;
        }

        // The post is queued to run in an update on the main thread once initialisation calls
        // back, and is skipped if firebase is null. The day is read beforehand, so the callback
        // does not depend on the challenge.
        SyncManager sync = SyncManager.Instance;
        string day = challenge.challengeID;
        sync.Initialise(null, _ => MainThreadQueue.executeInUpdate(() => sync.firebase?.PostDailyScore(0, day, null)), false);
    }

    private void SetupBoard()
    {
        // Returning here leaves BoardReady false, so Update never starts the clock or reads input.
        if (board == null || currentChallenge == null)
        {
            return;
        }

        board.Setup(currentChallenge, null, true, true);
        board.SetLetterTypedCallback(text => view?.SetShowText(text));
        board.SetTypeEndedCallback(() => view?.FadeOutShowText());
        board.SetWordFoundCallback(OnWordFound);
        // The minimum length is read when a trace is judged, not now, so it follows the word
        // checker the board has at that time.
        board.onTraceJudged = (_, outcome) =>
        {
            view?.ColourShowText(outcome);
            view?.ShowJudgement(outcome, MinimumWordLength);
        };
        board.letterSound = PlayLetterSound;
        board.SetLetterLayer(board.SceneObject.Layer);

        var pops = new List<Animator>();
        // Collects one animator for each active die that has a body, reusing one already on the
        // body and attaching a pop-in only where there is none.
        foreach (PhysicalLetter die in board.ActiveDice())
        {
            if (die.body != null)
            {
                pops.Add(die.body.SceneObject.GetComponent<Animator>() ?? PopIn.Attach(die.body.SceneObject));
            }
        }

        PopIn.Schedule(pops, 0.035f);
        audioManager?.PlayAudioEffect("ShuffleDiceAudioEffect", Resources.dice_in_box_02, null, 0.6f);
        // Set last, so Update cannot run the clock or poll for words on a half-prepared board.
        BoardReady = true;
    }

    /// <summary>
    /// Fetched from the template on first use and kept in gameResources from then on.
    /// </summary>
    private GameResources Resources => gameResources ??= resourceTemplate();

    public override void Update()
    {
        base.Update();
        if (board == null || !BoardReady)
        {
            return;
        }

        // Escape works while the solo clock is stopped too: it is how the menu closes again.
        if (!clock.gameEnded && Input.GetKeyDown(Key.Escape))
        {
            OnEscape();
        }

        // While a solo game is paused, words, typing, hints and time all stop here; only Escape
        // above still works.
        if (!clock.gameRunning)
        {
            return;
        }

        // Polled before the clock advances, so a word reported in the frame where time runs out is
        // still scored.
        board.CheckForWords(foundWords);
        // The board is still polled after the end because gameRunning stays true; this check keeps
        // typing, hints and the clock out of those frames.
        if (clock.gameEnded)
        {
            return;
        }

        HandleKeyboard();
        if (Input.GetKeyDown(Key.Tab))
        {
            ToggleHints();
        }

        // With 0.01 s left and a 0.02 s frame during a trace, the time becomes -0.01 but TimeUp is
        // held back and 0 is shown. The first frame without a trace then ends the game.
        switch (clock.Advance(Time.DeltaTime, board.IsTracing))
        {
            case GameClockEvent.TimeUp:
                OnGameEnd();
                break;
            case GameClockEvent.StartFinalRush:
                audioManager?.PlayAudioEffect("TickingDownAudioEffect", Resources.ticking_down, null, 0.85f);
                break;
            case GameClockEvent.ShowTime:
                view?.SetTimer(clock.DisplaySeconds);
                break;
        }
    }

    private void OnEscape()
    {
        // One press does one thing, in this order: clear a typed word, close the open menu, open
        // the menu. With a word typed and the menu open, it takes two presses to close the menu.
        if (!typedWord.IsEmpty)
        {
            typedWord.Clear();
            ShowTyped();
        }
        else if (view != null && view.IsMenuOpen)
        {
            view.OnResumeButtonClicked();
        }
        else if (view != null && view.menuButton != null && view.menuButton.up is { Interactable: true })
        {
            view.OnMenuButtonClicked();
        }
    }

    private void HandleKeyboard()
    {
        // OnEscape has already used this press, so text arriving in the same frame must not refill
        // the word it cleared.
        if (Input.GetKeyDown(Key.Escape))
        {
            return;
        }

        // The menu disables the letters in games of any type, and outside solo games the clock
        // keeps running behind it, so this is what stops typing there.
        if (board == null || board.touchingLettersDisabled || board.IsTracing)
        {
            return;
        }

        bool changed = typedWord.Type(Input.TypedText);
        if (Input.GetKeyRepeat(Key.Backspace))
        {
            // The compound assignment still calls Backspace when Type has already reported a
            // change, so neither input is lost.
            changed |= typedWord.Backspace();
        }

        if (changed)
        {
            ShowTyped();
        }

        if (Input.GetKeyDown(Key.Enter))
        {
            // The word is taken before the text is redrawn, so the display shows what is left
            // afterwards whether or not the word is accepted.
            string word = typedWord.Take();
            ShowTyped();
            if (word.Length == 0)
            {
                return;
            }

            // A short word is too short wherever it is on the board; the board says how others fared.
            if (word.Length < MinimumWordLength)
            {
                view?.RejectTypedWord(word, GameView.TooShortText(MinimumWordLength));
            }
            else if (!board.SubmitTypedWord(word, foundWords))
            {
                // False means the board has no path for the word. Other outcomes are reported
                // through the board's callbacks.
                Log.InfoFormat("No path for {0} on the board.", word);
                view?.RejectTypedWord(word, GameView.NotOnBoardText);
            }
        }
    }

    /// <summary>The fewest letters a word of this game has.</summary>
    public int MinimumWordLength => board?.wordChecker?.MinimumLength ?? WordChecker.AbsoluteMinimumLength;

    private void ShowTyped() => view?.SetTypedText(typedWord.Text);

    private void PlayLetterSound(int pathLength)
    {
        GameResources res = Resources;
        // A path of one letter plays the first drum, two the second, and three or more the third.
        AudioClip clip = pathLength < 2 ? res.drum_hit_01 : pathLength == 2 ? res.drum_hit_02 : res.drum_hit_03;
        audioManager?.PlayAudioEffect("WordFoundAudioEffect", clip, null, 0.55f);
    }

    private void OnWordFound(string word, IReadOnlyList<ILetter> letters)
    {
        view?.FadeOutShowText();
        if (clock.gameEnded || currentChallenge == null)
        {
            return;
        }

        // Classic scoring looks at the word alone. Otherwise the multipliers of the letters used
        // are applied to the base score, so the same word can be worth more on another path.
        int wordScore = currentChallenge.classicScoring
            ? WordChecker.GetClassicBaseScore(word)
            : WordChecker.AddAllMultipliers(WordChecker.GetDefaultBaseScore(word), letters);
        AddToScore(wordScore);
        foundWords[word] = wordScore;
        view?.ShowPoints(wordScore);
        view?.AddFoundWord(word, wordScore);
        // Comes after the word is stored, so the panel receives a list that includes it.
        view?.hintPanel?.Refresh(foundWords.Keys);
        Log.InfoFormat("Scored {0} for {1}.", wordScore, word);
        audioManager?.PlayAudioEffect("ImpactAudioEffect", Resources.impact_06, null, 0.2f);
    }

    public OrderedDictionary<string, int> GetAllFoundWords() => foundWords;

    public void AddToScore(int value)
    {
        score += value;
        view?.SetScore(score);
    }

    public void OnMenuButtonClicked()
    {
        if (currentChallenge?.gameType == Challenge.GameType.Solo)
        {
            // Only solo games stop the clock; in others time runs on while the menu is open,
            // though the letters are locked in both cases.
            clock.gameRunning = false;
        }

        if (board != null)
        {
            board.touchingLettersDisabled = true;
        }

        audioManager?.PlayAudioEffect("KeyTurnAudioEffect", Resources.key_turn_short_02, null, 0.65f);
    }

    public void OnResumeButtonClicked()
    {
        clock.gameRunning = true;
        if (board != null)
        {
            board.touchingLettersDisabled = false;
        }
    }

    public void OnForfeitButtonClicked() => OnForfeit();

    private void WriteResults()
    {
        if (currentChallenge == null)
        {
            return;
        }

        string userID = GlobalGameState.userID ?? User.DummyID;
        currentChallenge.scores[userID] = score;
        currentChallenge.idToWordsAndScores[userID] = foundWords;
        GlobalGameState.State.currentChallenge = currentChallenge;
        Log.InfoFormat("Game over: {0} points, {1} words: {2}", score, foundWords.Count, string.Join(", ", foundWords.Keys));
    }

    /// <summary>
    /// Only daily games have a results scene of their own, and it is used only if it is registered
    /// with the host.
    /// </summary>
    private string ResultsScene()
    {
        if (currentChallenge?.gameType != Challenge.GameType.Daily)
        {
            return ScoreSceneBuilder.SceneName;
        }

        if (Host.Scenes.IsRegistered(DailyResultsScene))
        {
            return DailyResultsScene;
        }

        // A build without the daily results still shows the game's words rather than stopping.
        Log.WarningFormat("Scene {0} is not available; showing the results in {1}.", DailyResultsScene, ScoreSceneBuilder.SceneName);
        return ScoreSceneBuilder.SceneName;
    }

    /// <summary>The end of the game when time runs out.</summary>
    public void OnGameEnd()
    {
        // Advance has already ended the clock when time runs out, so the result is ignored; the
        // call makes the state hold if this method is reached another way.
        clock.End();
        view?.DisableGameButtons();
        view?.FadeOutGameButtons();
        view?.CloseMenu();
        typedWord.Clear();
        view?.ShowTimeUp();
        if (board != null)
        {
            // Stops word finding but unlocks the letters, which an open menu may have left
            // disabled.
            board.findingWordsDisabled = true;
            board.touchingLettersDisabled = false;
        }

        WriteResults();
        // The player may have turned the board in steps of 90 degrees, so it goes back to 0 before
        // the end text is written on it.
        board?.SetRotation(0);
        SetEndBoard(score);
        audioManager?.playVictorySound(null);

        NextScene = ResultsScene();
        // Loading begins now and uses the seconds the end board is on show; the cross-fade then
        // calls StartWhenCompleted to switch.
        loader.StartLoad(NextScene, this);
        // The end board fades into the results rather than cutting to them.
        Tweens.DelayedCall(EndBoardSeconds, () => SceneCrossFade.Start(loader.StartWhenCompleted)).SetOwner(SceneObject);
    }

    /// <summary>Gives up: the score so far goes to the results at once.</summary>
    public void OnForfeit()
    {
        // End returns false if time ran out or a forfeit came first, so the results are not
        // written twice and no second load starts.
        if (!clock.End())
        {
            return;
        }

        view?.DisableGameButtons();
        if (board != null)
        {
            board.findingWordsDisabled = true;
        }

        WriteResults();
        NextScene = ResultsScene();
        string next = NextScene;
        SceneCrossFade.Start(() => Host.Scenes.LoadScene(next));
    }

    public void SetEndBoard(int endScore)
    {
        // The text is built for the board's own side count, so it fits whichever size is in play.
        board?.OverrideBoardLetters(EndBoardText.Build(endScore, board.boardSideCount));
    }

    /// <summary>Writes the 16 letters of a fixed board onto a 4 × 4 board; no part of the game calls it.</summary>
    public void SetFunBoard()
    {
        const string letters = "SEGSRNTREIAESLPS";
        var grid = new string[4, 4];
        for (int i = 0; i < 16; i++)
        {
            // Column comes from the remainder and row from the quotient: i = 6, the letter T, goes
            // to grid[2, 1].
            grid[i % 4, i / 4] = letters[i].ToString();
        }

        board?.OverrideBoardLetters(grid);
    }
}
