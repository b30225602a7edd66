/*
 * Fills the results screen and switches between its lists. Setup takes a challenge, binds the
 * buttons and opens the first list; from then on a tab's handler presses the tab, writes the
 * header and calls a Set method, which clears the rows and fills them again. The fields mode,
 * currentData and loadedPages hold what the word lists and their paging share. Setup hides the
 * high-score and overview tabs, so EnableHighScoreTab and EnableStatisticsTab must be called after
 * it. Many scene references may be null and are then skipped, but making a row needs both
 * scoreList and scoreItemTemplate.
 */
using System.Globalization;
using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The results: rankings, a participant's words, all words, high scores and the overview, with paging.</summary>
public sealed class ScoreView : Component
{
    /// <summary>
    /// These are values for the mode field. The overview sets 0 instead, and paging reacts to modes
    /// 2 and 3, the two word lists.
    /// </summary>
    public const int PLAYERS_MODE = 1;
    public const int USER_WORDS_MODE = 2;
    public const int BEST_WORDS_MODE = 3;
    public const int BOARD_INFO_MODE = 4;
    public const int HIGH_SCORES_MODE = 5;
    public const int PageSize = WordListPaging.PageSize;

    public SceneObject? mainScoreCanvas;
    public ScrollView? scrollRect;
    public GridLayoutGroup? gridLayoutGroup;
    public StatisticsPage? statisticsPage;
    public Func<SceneObject, ScoreItem>? scoreItemTemplate;
    public Button? wordListBackButton;
    public SceneObject? wordListBackButtonObject;
    public Animator? scoreBoardOffsetAnimator;
    public TextLabel? seedText;
    public SceneObject? topInfo;
    public Button? continueButton;
    public Button? newGameButton;
    /// <summary>
    /// The latest slide of the continue button, kept so that ShowNewGameButton can stop it before
    /// it starts another.
    /// </summary>
    private Tween? continueTween;
    public ToggleButton? bestWordsViewButton;
    public ToggleButton? rankingsViewButton;
    public ToggleButton? boardInfoViewButton;
    public ToggleButton? statisticsViewButton;
    public TextLabel? headerText;
    public TextLabel? wordCountText;
    public TextLabel? scoreTotalText;
    public bool notifyEndAnimationsCompleted;
    public Action? onContinueButtonClickedCallback;
    public Action? onNewGameButtonClickedCallback;
    public SceneObject? scoreList;
    public int highScore;
    public Challenge? currentChallenge;
    public List<BoardScore>? highScores;
    public AudioManager? audioManager;
    public int wordPage;
    /// <summary>
    /// How many pages of words FillWordRows may show. Setup puts it back to 1 and
    /// CheckForBottomOfList raises it by one at a time.
    /// </summary>
    public int loadedPages = 1;
    public bool onePlayerOnly;
    /// <summary>
    /// The complete word list on show, of which the loaded pages have rows. It must be set before
    /// FillWordRows runs; rankings and high scores do not use it.
    /// </summary>
    public List<KeyValuePair<string, int>> currentData = [];
    public Vector2 cellSizeDouble = new(452f, 78f);
    public Vector2 cellSizeFull = new(916f, 84f);

    /// <summary>Shown over an empty word list.</summary>
    public TextLabel? emptyListText;

    /// <summary>The player's own score, shown large.</summary>
    public TextLabel? playerScoreText;

    /// <summary>A line saying where the result was filed, when that is worth saying.</summary>
    public TextLabel? filingStatusText;

    /// <summary>A word of a list was tapped: show its path.</summary>
    public Action<string>? onWordClicked;

    /// <summary>The bar under the word list that shows the selected word's gloss.</summary>
    public SceneObject? glossBar;
    public TextLabel? glossText;

    /// <summary>The list's viewport, which gives the gloss bar room at its foot while it shows.</summary>
    public Transform? listViewport;

    /// <summary>The glosses of a word, from the word list's dictionary; none when it has no entry.</summary>
    public Func<string, IReadOnlyList<Definition>>? defineWord;

    /// <summary>Height the gloss bar takes from the list while it shows.</summary>
    public const float GlossBarHeight = 210f;

    /// <summary>The word whose gloss shows under the list, if any.</summary>
    public string? GlossWord { get; private set; }

    /// <summary>Lays the tab toggles out again when the set of visible tabs changes.</summary>
    public Action? tabsChanged;

    private int mode;
    private string? shownUserID;

    /// <summary>
    /// A score below 0 marks a game not played yet. The result is false without a challenge, but
    /// true for a challenge with an empty score table, because All holds for no elements.
    /// </summary>
    public bool allPlayersSynced => currentChallenge != null && currentChallenge.scores.Values.All(s => s >= 0);

    public int currentMode => mode;

    /// <summary>The participant whose words are shown (mode 2).</summary>
    public string? ShownUserID => shownUserID;

    /// <summary>
    /// Starts the screen over for a challenge. The challenge is stored first because tabsChanged
    /// and the list handler called at the end both read it, and rows and tabs are reset before that
    /// handler fills the first list.
    /// </summary>
    public void Setup(Challenge currentChallenge)
    {
        ArgumentNullException.ThrowIfNull(currentChallenge);
        this.currentChallenge = currentChallenge;
        topInfo?.SetActive(false);
        SetFilingStatus(null);
        if (playerScoreText != null)
        {
            // Prefers the local user and falls back to the first player when the user took no
            // part. A missing score, or one below 0, shows as 0 on the plate.
            string? me = currentChallenge.ContainsUser(GlobalGameState.userID) ? GlobalGameState.userID : currentChallenge.players.Keys.FirstOrDefault();
            int mine = me != null && currentChallenge.scores.TryGetValue(me, out int s) ? Math.Max(0, s) : 0;
            playerScoreText.Text = mine.ToString(CultureInfo.InvariantCulture);
        }

        onePlayerOnly = currentChallenge.GetUserCount() == 1;
        wordPage = 0;
        loadedPages = 1;

        Bind(continueButton, () => onContinueButtonClickedCallback?.Invoke());
        Bind(newGameButton, () => onNewGameButtonClickedCallback?.Invoke());

        ResetRows();
        foreach (ToggleButton? tab in Tabs())
        {
            // Listeners are not notified, so clearing the tabs opens no list halfway through
            // Setup.
            tab?.SetClickedStateWithoutNotifyingListeners(false);
            tab?.SetInteractivity(true);
        }

        // These two tabs have no data yet. The Enable methods show them when their data arrives.
        boardInfoViewButton?.SceneObject.SetActive(false);
        statisticsViewButton?.SceneObject.SetActive(false);
        if (wordListBackButton != null)
        {
            wordListBackButton.Interactable = false;
        }

        wordListBackButtonObject?.SetActive(false);

        rankingsViewButton?.AddClickedCallback(OnUserListViewClicked, true);
        bestWordsViewButton?.AddClickedCallback(OnBestWordsViewClicked, true);
        boardInfoViewButton?.AddClickedCallback(OnHighScoresViewClicked, true);
        statisticsViewButton?.AddClickedCallback(OnStatisticsViewClicked, true);
        wordListBackButton?.OnClick.RemoveAllListeners();
        // While one player's words are shown, the rankings tab counts as pressed and takes no
        // clicks, so this button is what leads back to the rankings.
        wordListBackButton?.OnClick.AddListener(OnUserListViewClicked);
        tabsChanged?.Invoke();

        OnUserListViewClicked();
    }

    /// <summary>
    /// Lets a button act once: the click turns it off before the action runs, so a quick second tap
    /// cannot start the action again. Old listeners are removed first, so calling Setup twice does
    /// not make one click act twice.
    /// </summary>
    private static void Bind(Button? button, Action action)
    {
        if (button == null)
        {
            return;
        }

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            button.Interactable = false;
            action();
        });
    }

    private IEnumerable<ToggleButton?> Tabs() => [rankingsViewButton, bestWordsViewButton, boardInfoViewButton, statisticsViewButton];

    public void DisableUI()
    {
        foreach (ToggleButton? tab in Tabs())
        {
            tab?.SetInteractivity(false);
        }

        if (newGameButton != null)
        {
            newGameButton.Interactable = false;
        }

        if (continueButton != null)
        {
            continueButton.Interactable = false;
        }
    }

    public void SetSeed(string seed)
    {
        if (seedText != null)
        {
            // Replaces the whole text, including a hints mark, so ShowHintsUsed has to come after
            // this. The seed ABCD1234 reads Board ABCD 1234.
            seedText.Text = "Board " + ScoreLists.FormatSeed(seed);
        }
    }

    /// <summary>Says beside the board's number that the player looked at the hints in this game.</summary>
    public void ShowHintsUsed()
    {
        // Testing for the suffix makes a repeated call harmless: the words are added once.
        if (seedText != null && !seedText.Text.EndsWith(HintsUsedText, StringComparison.Ordinal))
        {
            seedText.Text += HintsUsedText;
        }
    }

    public const string HintsUsedText = " · hints used";

    public void SetNewGameButtonText(string text)
    {
        TextGraphic? label = newGameButton?.SceneObject.GetComponentInChildren<TextGraphic>(true);
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// Shows or hides the new-game button; alone, the continue button slides to the middle so the
    /// row never looks as if a button were missing.
    /// </summary>
    public void ShowNewGameButton(bool shown)
    {
        if (newGameButton == null)
        {
            return;
        }

        newGameButton.SceneObject.SetActive(shown);
        if (continueButton == null)
        {
            return;
        }

        Transform t = continueButton.Transform;
        // The buttons stand mirrored about the middle, so the new-game button's X of -245 gives
        // 245 for the continue button. Alone, it goes to 0.
        float to = shown ? -newGameButton.Transform.AnchoredPosition.X : 0f;
        if (continueTween != null)
        {
            // An older slide would go on writing X against the new one. The new slide starts from
            // the present X, so reversing halfway causes no jump.
            continueTween.Kill();
        }

        continueTween = Tweens.Float(t.AnchoredPosition.X, to, 0.25f, x => t.AnchoredPosition = new Vector2(x, t.AnchoredPosition.Y)).SetOwner(continueButton.SceneObject);
    }

    /// <summary>Shows <paramref name="text"/> under the header, or nothing for null.</summary>
    public void SetFilingStatus(string? text)
    {
        if (filingStatusText != null)
        {
            filingStatusText.Text = text ?? string.Empty;
            filingStatusText.SceneObject.SetActive(!string.IsNullOrEmpty(text));
        }
    }

    /// <summary>
    /// Stores the scores and shows the tab; the rows are filled when the tab is clicked.
    /// tabsChanged has to come after the tab is made active, because it measures the active tabs.
    /// </summary>
    public void EnableHighScoreTab(List<BoardScore> highScores)
    {
        this.highScores = highScores;
        boardInfoViewButton?.SceneObject.SetActive(true);
        tabsChanged?.Invoke();
    }

    public void EnableStatisticsTab(StatisticsHelpers.GameStatistics gameStatistics)
    {
        statisticsViewButton?.SceneObject.SetActive(true);
        statisticsPage?.Setup(gameStatistics);
        tabsChanged?.Invoke();
    }

    /// <summary>The results rise into place as the scene opens.</summary>
    public void PlayEntrance()
    {
        if (mainScoreCanvas?.GetComponent<CanvasGroup>() is not { } group)
        {
            return;
        }

        Transform t = mainScoreCanvas.Transform;
        // Set before the tween starts, so the board cannot flash at full strength first. At n =
        // 0.5 it is half visible and 60 below its place.
        group.Alpha = 0f;
        Tweens.Float(0f, 1f, 0.45f, n =>
        {
            group.Alpha = n;
            t.AnchoredPosition = new Vector2(0, -120 * (1 - n));
        }).SetOwner(mainScoreCanvas);
    }

    /// <summary>
    /// Hides the continue button and plays the move-away state, with onEndCallback handed to
    /// AnimationManager to follow that state. Without an animator the callback runs at once, so a
    /// caller waiting to leave is not left hanging.
    /// </summary>
    public void RunCloseAnimations(Action onEndCallback)
    {
        continueButton?.SceneObject.SetActive(false);
        if (scoreBoardOffsetAnimator == null)
        {
            onEndCallback?.Invoke();
            return;
        }

        scoreBoardOffsetAnimator.Play(ScoreSceneBuilder.MoveAwayState);
        StartTask(AnimationManager.setAnimationCallback(scoreBoardOffsetAnimator, ScoreSceneBuilder.MoveAwayState, onEndCallback));
    }

    /// <summary>
    /// Lights one tab and locks it, so the open list cannot be reopened by its own tab, and
    /// releases the others. The change is silent because the callers are the click handlers
    /// themselves; notifying would run them again.
    /// </summary>
    private void Press(ToggleButton? pressed)
    {
        foreach (ToggleButton? tab in Tabs())
        {
            if (tab == null)
            {
                continue;
            }

            bool on = tab == pressed;
            tab.SetClickedStateWithoutNotifyingListeners(on);
            tab.SetInteractivity(!on);
        }
    }

    /// <summary>
    /// Serves as the tab's handler, the back button's action and the first list of Setup. A ranking
    /// of one says nothing, so a single player goes straight to the words. First throws on an empty
    /// player table, so that path needs a player.
    /// </summary>
    public void OnUserListViewClicked()
    {
        if (currentChallenge == null)
        {
            return;
        }

        if (onePlayerOnly)
        {
            OnUserWordListClicked(currentChallenge.players.Keys.First());
            return;
        }

        Press(rankingsViewButton);
        SetHeader("RANKINGS");
        SetScoreList(currentChallenge);
    }

    public void OnUserWordListClicked(string id)
    {
        if (currentChallenge == null)
        {
            return;
        }

        Press(rankingsViewButton);
        // An id that is not among the players is shown under the local user's name.
        string? name = currentChallenge.players.TryGetValue(id, out string? n) ? n : GlobalGameState.userName;
        SetHeader(name ?? string.Empty);
        SetUserWordList(id, currentChallenge);
        // Going back makes sense when there is a ranking to return to, so a single player gets no
        // back button.
        bool several = !onePlayerOnly;
        wordListBackButtonObject?.SetActive(several);
        if (wordListBackButton != null)
        {
            wordListBackButton.Interactable = several;
        }
    }

    public void OnBestWordsViewClicked()
    {
        if (currentChallenge == null)
        {
            return;
        }

        Press(bestWordsViewButton);
        SetHeader("ALL WORDS");
        SetBestWordList(currentChallenge);
    }

    public void OnHighScoresViewClicked()
    {
        Press(boardInfoViewButton);
        SetHeader("HIGH-SCORES");
        if (highScores == null)
        {
            Log.Error("Boards scores list not set.");
            // The rows are still cleared in this case, or those of the previous list would stand
            // under the new header.
            ShowList(true);
            ResetRows();
            return;
        }

        SetHighScoresList(highScores);
    }

    public void OnStatisticsViewClicked()
    {
        if (currentChallenge == null)
        {
            return;
        }

        Press(statisticsViewButton);
        SetHeader("OVERVIEW");
        // Zero is none of the list modes, so CheckForBottomOfList adds no rows while the overview
        // shows.
        mode = 0;
        // The header counts here are those of the first player in the table, with 0 for missing
        // words, a missing score or a game not played.
        string? first = currentChallenge.players.Keys.FirstOrDefault();
        OrderedDictionary<string, int>? words = first != null && currentChallenge.idToWordsAndScores.TryGetValue(first, out var w) ? w : null;
        int score = first != null && currentChallenge.scores.TryGetValue(first, out int s) ? s : 0;
        SetCounts(words?.Count ?? 0, Math.Max(0, score));
        ResetRows();
        ShowList(false);
    }

    private void SetHeader(string text)
    {
        if (headerText != null)
        {
            headerText.Text = text;
        }
    }

    /// <summary>
    /// Null hides a label, which is different from 0: a count of 0 reads 0 words, while 1 reads 1
    /// word.
    /// </summary>
    private void SetCounts(int? words, int? total)
    {
        if (wordCountText != null)
        {
            wordCountText.SceneObject.SetActive(words.HasValue);
            wordCountText.Text = words.HasValue ? string.Format(CultureInfo.InvariantCulture, words == 1 ? "{0} word" : "{0} words", words) : string.Empty;
        }

        if (scoreTotalText != null)
        {
            scoreTotalText.SceneObject.SetActive(total.HasValue);
            scoreTotalText.Text = total.HasValue ? string.Format(CultureInfo.InvariantCulture, "{0} points", total) : string.Empty;
        }
    }

    /// <summary>
    /// List and overview page take turns in the same space. Leaving the list also hides what
    /// belongs to it: the empty text, the gloss bar and the back button. Returning to it does not
    /// bring these back; the callers do that where needed.
    /// </summary>
    private void ShowList(bool list)
    {
        if (!list)
        {
            emptyListText?.SceneObject.SetActive(false);
        }

        scoreList?.SetActive(list);
        scrollRect?.SceneObject.SetActive(list);
        statisticsPage?.SceneObject.SetActive(!list);
        if (!list)
        {
            HideGloss();
            wordListBackButtonObject?.SetActive(false);
        }
    }

    public void SetScoreList(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        mode = PLAYERS_MODE;
        PrepareList(cellSizeFull);
        wordListBackButtonObject?.SetActive(false);
        SetCounts(null, null);
        List<KeyValuePair<string, int>> ranked = ScoreLists.ByScore(challenge.scores);
        // With 3 players, rows 4 to 8 are blank. PrepareList has already turned their buttons off,
        // so they take no taps.
        int rows = Math.Max(ScoreLists.MinimumRankingRows, ranked.Count);
        for (int i = 0; i < rows; i++)
        {
            ScoreItem row = Row(i);
            if (i >= ranked.Count)
            {
                SetRow(row, string.Empty, string.Empty);
                continue;
            }

            // Declared inside the loop, so the click handler of a row keeps that row's id. A
            // variable shared by the whole loop would send every row to the same player.
            string id = ranked[i].Key;
            string name = challenge.players.TryGetValue(id, out string? n) ? n ?? string.Empty : string.Empty;
            // The number is the position in the sorted list, so two equal scores still get
            // different ranks, such as 1 and 2, in the order that ByScore keeps.
            SetRow(row, string.Format(CultureInfo.InvariantCulture, "{0}.  {1}", i + 1, name), ScoreLists.ScoreText(ranked[i].Value));
            if (row.SceneObject.GetComponent<Button>() is { } button)
            {
                button.Interactable = true;
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() => OnUserWordListClicked(id));
            }
        }
    }

    public void SetHighScoresList(List<BoardScore> boardScores)
    {
        ArgumentNullException.ThrowIfNull(boardScores);
        mode = HIGH_SCORES_MODE;
        PrepareList(cellSizeFull);
        SetCounts(null, null);
        for (int i = 0; i < boardScores.Count; i++)
        {
            // Scores are numbered in the order given, without sorting, so the caller must pass
            // them already ranked. The buttons stay off, as these rows lead nowhere.
            SetRow(Row(i), string.Format(CultureInfo.InvariantCulture, "{0}.  {1}", i + 1, boardScores[i].name), ScoreLists.ScoreText(boardScores[i].score));
        }

        if (boardScores.Count == 0)
        {
            ShowEmpty(NoHighScoresText);
        }
    }

    /// <summary>Said over the high-score tab of a board nobody has a score on yet.</summary>
    public const string NoHighScoresText = "No high scores on this board yet.";

    public void SetUserWordList(string id, Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        mode = USER_WORDS_MODE;
        shownUserID = id;
        // An id without a word record gives an empty list, which ends in the empty-list message
        // instead of a failure.
        OrderedDictionary<string, int> words = challenge.idToWordsAndScores.TryGetValue(id, out var w) && w != null ? w : new();
        currentData = ScoreLists.ByScore(words);
        int score = challenge.scores.TryGetValue(id, out int s) ? s : 0;
        SetCounts(currentData.Count, Math.Max(0, score));
        // With a single word record, a mark for words found by everyone would tell the reader
        // nothing, so marking needs at least two.
        FillWordRows(markAgainstAll: challenge.idToWordsAndScores.Count > 1);
    }

    public void SetBestWordList(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        mode = BEST_WORDS_MODE;
        currentData = [.. challenge.bestWordScoresList];
        SetCounts(currentData.Count, currentData.Sum(e => e.Value));
        // Marks are wanted even with one player: in this list they then show which of the board's
        // words that player found.
        FillWordRows(markAgainstAll: true);
    }

    /// <summary>
    /// Clears the list and fills it from the first word up to the last loaded page, so it serves
    /// both a new list and a longer one. Marks are looked up in currentChallenge, not in an
    /// argument, so the Set methods should be given that same challenge. An open gloss closes here
    /// too, through PrepareList.
    /// </summary>
    private void FillWordRows(bool markAgainstAll)
    {
        PrepareList(cellSizeDouble);
        if (currentData.Count == 0)
        {
            // Must come after PrepareList, which hides this text.
            ShowEmpty(mode == USER_WORDS_MODE ? "No words this time.\nALL WORDS shows what the board held." : "This board holds no words under these rules.");
        }

        int shown = WordListPaging.VisibleRows(currentData.Count, loadedPages);
        for (int i = 0; i < shown; i++)
        {
            KeyValuePair<string, int> entry = currentData[i];
            ScoreItem row = Row(i);
            SetRow(row, entry.Key.ToUpperInvariant(), ScoreLists.ScoreText(entry.Value));
            if (row.SceneObject.GetComponent<Button>() is { } button)
            {
                // The row shows capitals, but the click passes on the word as it is stored.
                string word = entry.Key;
                button.Interactable = true;
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() => onWordClicked?.Invoke(word));
            }

            if (markAgainstAll && currentChallenge != null
                && ScoreLists.FoundByEveryone(entry.Key, currentChallenge.players.Keys, currentChallenge.idToWordsAndScores))
            {
                row.Mark();
            }
        }
    }

    /// <summary>Rows of the current list that are shown.</summary>
    public List<ScoreItem> VisibleRows() =>
        scoreList == null ? [] : [.. scoreList.Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.GetComponent<ScoreItem>()!).Where(i => i != null)];

    /// <summary>
    /// Adds one page of words when WordListPaging finds the reader near the end. Other modes leave
    /// early, since their rows are not taken from currentData and refilling would replace them with
    /// words.
    /// </summary>
    public void CheckForBottomOfList()
    {
        if (mode is not (USER_WORDS_MODE or BEST_WORDS_MODE) || scrollRect == null)
        {
            return;
        }

        if (WordListPaging.ShouldLoadMore(currentData.Count, loadedPages, scrollRect.VerticalNormalizedPosition, scrollRect.ScrollRange))
        {
            loadedPages++;
            // The offset is read before the rows are cleared and refilled. The scroll position is
            // a share of the range, with 1 at the top, so it has to be worked out again for a
            // longer list: an offset of 600 is 0.4 in a range of 1000 but 0.6 in one of 1500.
            float before = scrollRect.ContentOffset;
            // Repeats the marking rules of SetBestWordList and SetUserWordList, so rows keep their
            // marks when a page is added. A change to those rules belongs here as well.
            FillWordRows(mode == BEST_WORDS_MODE || (currentChallenge?.idToWordsAndScores.Count ?? 0) > 1);
            // The layout is rebuilt now so that the range used next already counts the new rows.
            gridLayoutGroup?.Rebuild();
            // Stay where the reader was; the new rows follow below.
            scrollRect.VerticalNormalizedPosition = scrollRect.ScrollRange > 0 ? 1f - (before / scrollRect.ScrollRange) : 1f;
        }
    }

    private void ShowEmpty(string text)
    {
        if (emptyListText != null)
        {
            emptyListText.Text = text;
            emptyListText.SceneObject.SetActive(true);
        }
    }

    /// <summary>Shows <paramref name="word"/>'s glosses under the list, or says that it has none.</summary>
    public void ShowGloss(string word)
    {
        ArgumentNullException.ThrowIfNull(word);
        if (glossBar == null || glossText == null)
        {
            return;
        }

        // With no lookup set, the word is treated as having no entry and the bar says so.
        IReadOnlyList<Definition> definitions = defineWord?.Invoke(word) ?? [];
        string upper = word.ToUpperInvariant();
        // Shows at most two definitions, one to a line. The heading has the word in capitals,
        // while Describe is given it in lower case.
        glossText.Text = definitions.Count == 0
            ? "<b>" + upper + "</b>  No definition in the offline dictionary."
            : "<b>" + upper + "</b>  " + string.Join("\n", definitions.Take(2).Select(d => d.Describe(word.ToLowerInvariant())));
        GlossWord = word;
        glossBar.SetActive(true);
        // Lifts the viewport's foot from 24 to 234, so rows end above the bar instead of running
        // beneath it. HideGloss restores the 24 that the scene builder sets.
        listViewport?.Stretch(24, 24, 24, 24 + GlossBarHeight);
    }

    private void HideGloss()
    {
        GlossWord = null;
        glossBar?.SetActive(false);
        listViewport?.Stretch(24, 24, 24, 24);
    }

    /// <summary>
    /// The common start for filling a list. Afterwards the rows are hidden, blank and without
    /// listeners, and Row turns on those that are needed. The cell size decides between two columns
    /// of words and one column of full-width rows.
    /// </summary>
    private void PrepareList(Vector2 cellSize)
    {
        HideGloss();
        ShowList(true);
        ResetRows();
        emptyListText?.SceneObject.SetActive(false);
        if (gridLayoutGroup != null)
        {
            gridLayoutGroup.CellSize = cellSize;
        }
    }

    /// <summary>
    /// Hides rows instead of destroying them, so that Row can hand them out again. Listeners must
    /// go, because a reused row would otherwise still open its former word or player.
    /// </summary>
    private void ResetRows()
    {
        if (scoreList == null)
        {
            return;
        }

        foreach (Transform child in scoreList.Transform.Children)
        {
            child.SceneObject.SetActive(false);
            if (child.SceneObject.GetComponent<ScoreItem>() is { } item)
            {
                item.Clear();
                if (item.wordText != null)
                {
                    item.wordText.Text = string.Empty;
                }

                if (item.scoreText != null)
                {
                    item.scoreText.Text = string.Empty;
                }
            }

            if (child.SceneObject.GetComponent<Button>() is { } button)
            {
                button.Interactable = false;
                button.OnClick.RemoveAllListeners();
            }
        }
    }

    /// <summary>
    /// Returns the row at an index, reusing an existing child where there is one. Rows must be
    /// asked for in order from 0: a new row joins the end of the list, so its index is right only
    /// if those before it exist.
    /// </summary>
    private ScoreItem Row(int index)
    {
        ScoreItem item;
        if (scoreList != null && index < scoreList.Transform.ChildCount)
        {
            item = scoreList.Transform.GetChild(index).SceneObject.GetComponent<ScoreItem>()!;
        }
        else
        {
            // Reached when the list is too short. Both the template and the list must be set by
            // now, and Setup runs for a new item here, not when a row is reused.
            item = scoreItemTemplate!(scoreList!);
            item.Setup();
        }

        item.SceneObject.SetActive(true);
        return item;
    }

    private static void SetRow(ScoreItem row, string word, string score)
    {
        if (row.wordText != null)
        {
            row.wordText.Text = word;
        }

        if (row.scoreText != null)
        {
            row.scoreText.Text = score;
        }
    }
}
