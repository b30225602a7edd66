/*
 * Shows one list whose contents depend on the selected tab, and keeps a detail panel and two
 * action tiles in step with it. Setup wires the tab buttons to GoToTab; a tab method sets the
 * header and selectedTab at once, then queues main-thread work that turns the tiles and passes
 * items to SetChallengeListUI. That method refills pooled rows and restores the selection by id.
 * Row clicks go through SetSelected and ClearItemSelection, which update the panel, the pressed
 * row and the tiles together. The buttons must be assigned before Setup, which wires what it finds
 * then.
 */
using Quillet.Core;
using Quillet.Engine;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// The challenges screen in three tabs: the multiplayer challenges the player is in, the player's
/// ranked high scores and the recently played games. A selected row shows its details in the info
/// panel; the tiles below add a challenge by ID, delete the selected one, or start a new game.
/// </summary>
public sealed class ChallengeMenu : MainSubmenu
{
    public const string Title = "CHALLENGES";

    public const string ChallengesHeader = "MULTIPLAYER GAMES";
    public const string HighScoresHeader = "RANKED HIGH-SCORES";
    public const string RecentHeader = "RECENTLY PLAYED GAMES";
    public const string EmptyListText = "Make a new challenge, or join an existing one to get started";
    public const string LogInText = "Log in to play multiplayer games";
    public const string TabButtonEffect = "ChallengeTabButtonAudio";

    /// <summary>Local scores kept on the device (indexes 0 to 29).</summary>
    public const int LocalScoreCount = 30;

    /// <summary>
    /// The values double as indexes into tabButtons and as the numbers GoToTab accepts, so the enum
    /// and the button order must change together.
    /// </summary>
    public enum ChallengeMenuTab
    {
        Challenges = 0,
        HighScores = 1,
        Recent = 2,
    }

    public SceneObject? challengeList;

    /// <summary>Makes a new row under the given parent.</summary>
    public Func<SceneObject, ChallengeListItem>? challengeItemTemplate;

    public ChallengeInfoPanel? infoPanel;
    public Engine.UI.TextLabel? headerText;
    public Engine.UI.TextLabel? emptyChallengeListText;
    public ChallengeLinkManager? challengeLinkManager;
    public MultiFlipButton? joinChallengeButton;
    public MultiFlipButton? setupMenuButton;

    /// <summary>The three tab buttons over the list, in tab order.</summary>
    public List<ToggleButton> tabButtons = [];

    public MenuView.ToMenuDelegate? goToMenuCallback;
    public MenuView.ClickedDelegate? deleteClickedCallback;

    public SyncManager? syncManager;
    public ChallengeListItem? selectedItem;
    public ChallengeMenuTab selectedTab;

    /// <summary>
    /// A pool that grows and is not trimmed: unused rows are deactivated, and RowAt hands them out
    /// again. A row's index here is its position in the list.
    /// </summary>
    private readonly List<ChallengeListItem> rows = [];

    /// <summary>The info panel's start button action (lobby or results).</summary>
    public MenuView.ClickedDelegate? infoPanelButtonClickedCallback
    {
        get => infoPanel?.buttonClickedCallback;
        set
        {
            // The callback is stored in the panel itself, so a value set while there is no panel
            // is lost.
            if (infoPanel != null)
            {
                infoPanel.buttonClickedCallback = value;
            }
        }
    }

    /// <summary>The tab shown, as a number (0 challenges, 1 high scores, 2 recent).</summary>
    public int currentTab => (int)selectedTab;

    /// <summary>The rows in use now, in list order.</summary>
    public IEnumerable<ChallengeListItem> ShownRows => rows.Where(r => r.SceneObject.ActiveSelf);

    public static ChallengeMenu Build(SubmenuScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ChallengeMenu menu = screen.Attach<ChallengeMenu>();
        ChallengeMenuBuilder.Fill(menu, screen);
        return menu;
    }

    public void Setup()
    {
        syncManager = SyncManager.Instance;
        joinChallengeButton?.Initialise();
        setupMenuButton?.Initialise();
        setupMenuButton?.SetButtonListener(MultiFlipButton.BUTTON_01, OnNewGameClicked, true);
        for (int i = 0; i < tabButtons.Count; i++)
        {
            // The lambdas need their own copy: a for loop has one shared i, which would equal
            // tabButtons.Count by the time a button is clicked.
            int tab = i;
            tabButtons[i].AddClickedCallback(() => GoToTab(tab), true);
            // The shown tab stays pressed: pressing it again does nothing.
            tabButtons[i].AddUnclickedCallback(() => tabButtons[tab].SetClickedStateWithoutNotifyingListeners(true), true);
        }

        ClearChallengeList();
        infoPanel?.Setup();
    }

    public override void RunToMenuAnimations(Action? endCallback)
    {
        base.RunToMenuAnimations(endCallback);
        SetChallengeLinkListeners();
        endCallback?.Invoke();
    }

    /// <summary>
    /// A number outside 0 to 2 matches no case and leaves the screen unchanged.
    /// </summary>
    public void GoToTab(int tab)
    {
        switch ((ChallengeMenuTab)tab)
        {
            case ChallengeMenuTab.Challenges:
                GoToChallengeTab();
                break;
            case ChallengeMenuTab.HighScores:
                GoToHighScoreTab();
                break;
            case ChallengeMenuTab.Recent:
                GoToHistoryTab();
                break;
        }
    }

    /// <summary>
    /// The header and tab change immediately, while the tiles and rows follow from the main-thread
    /// queue. Login state and cache are read when that queued work runs, not when the tab is
    /// pressed.
    /// </summary>
    public void GoToChallengeTab()
    {
        SetHeader(ChallengesHeader, ChallengeMenuTab.Challenges);
        MainThreadQueue.executeInUpdate(() =>
        {
            // The menu may have been destroyed between queueing and running, so the queued work
            // checks before touching scene objects.
            if (IsDestroyed)
            {
                return;
            }

            if (!GlobalGameState.loggedIn)
            {
                joinChallengeButton?.SwapToButton(MultiFlipButton.NO_BUTTON, null, true);
                setupMenuButton?.SwapToButton(MultiFlipButton.NO_BUTTON, null, true);
                ShowEmptyText(LogInText);
                return;
            }

            joinChallengeButton?.SwapToButton(MultiFlipButton.BUTTON_01, null, true);
            setupMenuButton?.SwapToButton(MultiFlipButton.BUTTON_01, null, true);
            HideEmptyText();
            if (emptyChallengeListText != null)
            {
                emptyChallengeListText.Text = EmptyListText;
            }

            List<Challenge> challenges = Sync.GetCachedChallenges();
            SetChallengeListUI([.. challenges]);
            if (challenges.Count == 0)
            {
                ShowEmptyText(EmptyListText);
            }
        });
    }

    /// <summary>
    /// High scores need the sync manager's data, so the tiles turn first and the rows may come
    /// later, once initialisation is complete.
    /// </summary>
    public void GoToHighScoreTab()
    {
        SetHeader(HighScoresHeader, ChallengeMenuTab.HighScores);
        MainThreadQueue.executeInUpdate(() =>
        {
            if (IsDestroyed)
            {
                return;
            }

            joinChallengeButton?.SwapToButton(MultiFlipButton.NO_BUTTON, null, true);
            setupMenuButton?.SwapToButton(MultiFlipButton.BUTTON_01, null, true);
            HideEmptyText();
            void Fill() => MainThreadQueue.executeInUpdate(() =>
            {
                // The wait for initialisation can be long enough for the player to change tabs;
                // without the tab check, high scores would replace the rows of another tab.
                if (!IsDestroyed && selectedTab == ChallengeMenuTab.HighScores)
                {
                    SetChallengeListUI([.. Sync.GetCachedHighScores()]);
                }
            });

            if (Sync.IsInitialised())
            {
                // Fill queues its own work, so the rows are filled from the main-thread queue
                // whether it is called here or by the initialisation queue.
                Fill();
            }
            else
            {
                Sync.onInitialisationCompleteQueue.Enqueue(Fill);
            }
        });
    }

    /// <summary>
    /// Merges two sources: recently played challenges from the sync cache and the scores stored on
    /// the device. Neither action tile is offered on this tab.
    /// </summary>
    public void GoToHistoryTab()
    {
        SetHeader(RecentHeader, ChallengeMenuTab.Recent);
        MainThreadQueue.executeInUpdate(() =>
        {
            if (IsDestroyed)
            {
                return;
            }

            joinChallengeButton?.SwapToButton(MultiFlipButton.NO_BUTTON, null, true);
            setupMenuButton?.SwapToButton(MultiFlipButton.NO_BUTTON, null, true);
            HideEmptyText();
            List<BoardScore> local = [];
            for (int i = 0; i < LocalScoreCount; i++)
            {
                // Empty slots return null and are skipped, so gaps among the stored scores do no
                // harm.
                if (Preferences.GetScore(i) is { } score)
                {
                    local.Add(score);
                }
            }

            SetChallengeListUI(MergeRecent(Sync.GetCachedChallengesFromRecent(), local));
        });
    }

    /// <summary>
    /// The recent tab's rows: the recently played challenges and the local scores of games not among
    /// them (a game is listed once, as its challenge), newest first.
    /// </summary>
    public static List<IAchievementItem> MergeRecent(IReadOnlyList<Challenge> recent, IReadOnlyList<BoardScore> localScores)
    {
        ArgumentNullException.ThrowIfNull(recent);
        ArgumentNullException.ThrowIfNull(localScores);
        List<IAchievementItem> merged = [.. recent];
        // Ids are compared exactly, case included. With recent challenges A and B and local scores
        // for B, C and one without an id, the result holds A, B, C and the score without an id;
        // the local B is dropped.
        HashSet<string> known = new(recent.Select(c => c.challengeID), StringComparer.Ordinal);
        foreach (BoardScore score in localScores)
        {
            if (score.challengeID == null || !known.Contains(score.challengeID))
            {
                merged.Add(score);
            }
        }

        // The sort is stable, so items with equal times keep their merged order: challenges before
        // local scores.
        return [.. merged.OrderByDescending(i => i.sortTime)];
    }

    /// <summary>Rebuilds the multiplayer rows from the cache, when that tab is shown; the callbacks are kept.</summary>
    public void SetChallengeList(MenuView.ClickedDelegate? buttonClickedCallback, MenuView.ClickedDelegate? deleteClicked)
    {
        // The callbacks are stored at once, whichever tab is shown; just the row refill below
        // depends on the tab and the login.
        infoPanelButtonClickedCallback = buttonClickedCallback;
        deleteClickedCallback = deleteClicked;
        // Read before queueing, so the queued refill shows the cache as it was at the time of the
        // call.
        List<Challenge> challenges = Sync.GetCachedChallenges();
        MainThreadQueue.executeInUpdate(() =>
        {
            if (!IsDestroyed && selectedTab == ChallengeMenuTab.Challenges && GlobalGameState.loggedIn)
            {
                SetChallengeListUI([.. challenges]);
                if (challenges.Count == 0)
                {
                    ShowEmptyText(EmptyListText);
                }
            }
        });
    }

    /// <summary>Fills the rows with <paramref name="items"/> in order, reusing the row objects.</summary>
    public void SetChallengeListUI(List<IAchievementItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        Log.InfoFormat("Setting {0} challenges to list.", items.Count);
        // Hides the old rows but keeps selectedItem, so the selection can be found again among the
        // new items.
        ClearChallengeList();
        if (items.Count > 0)
        {
            HideEmptyText();
        }

        // Both ids are taken before the loop because it overwrites their sources: refilling can
        // give the selected row another item, and the first challenge replaces the stored most
        // recent id.
        string selectedID = selectedItem?.id ?? string.Empty;
        string oldMostRecent = Preferences.GetString(PreferenceKeys.MOST_RECENT_CHALLENGE_ID, string.Empty);
        bool onChallenges = selectedTab == ChallengeMenuTab.Challenges;
        bool reachedSeen = false;
        bool storedNewest = false;
        bool selectionFound = false;
        for (int i = 0; i < items.Count; i++)
        {
            IAchievementItem item = items[i];
            ChallengeListItem? row = RowAt(i);
            if (row == null)
            {
                // RowAt gives null when a row is needed but the parent or template is missing;
                // later items would fail the same way, so filling stops.
                break;
            }

            row.item = item;
            // Declared inside the loop, so each click handler keeps its own row and item.
            ChallengeListItem current = row;
            if (row.selectButton is { } select)
            {
                select.AddClickedCallback(() =>
                {
                    AudioManager.Instance.PlayAudioEffect(TabButtonEffect, SoundLibrary.Get(ClipNames.ButtonThud11), null, 1f);
                    SetSelected(current, item);
                }, true);
                select.AddUnclickedCallback(ClearItemSelection, true);
            }

            row.SetTexts(ChallengeListItem.FormatTime(item.sortTime), string.Empty);
            if (item is Challenge challenge)
            {
                // An unfinished challenge gets neither mark; a finished one gets the first if won
                // and the second otherwise.
                bool won = challenge.completed && ChallengeHelpers.IsWinner(challenge);
                row.SetMarks(won, challenge.completed && !won);
                row.SetType(challenge.gameType);
                if (onChallenges)
                {
                    // Rows count as new until the stored id turns up. With B stored and the items
                    // C, B, A, C is new while B and A are not; C is then stored for next time. If
                    // the stored id is not in the list, every challenge row is marked new. This
                    // relies on the items coming newest first.
                    reachedSeen |= challenge.challengeID == oldMostRecent;
                    row.SetNew(!reachedSeen);
                    if (!storedNewest)
                    {
                        Preferences.SetString(PreferenceKeys.MOST_RECENT_CHALLENGE_ID, challenge.challengeID);
                        storedNewest = true;
                    }
                }

                // A multiplayer game shows the name of the player in fromID, or nothing when that
                // id is null or not among the players; other game types show the seed.
                string name = challenge.gameType == Challenge.GameType.Multi && challenge.fromID != null && challenge.players.TryGetValue(challenge.fromID, out string? from)
                    ? from
                    : challenge.gameType == Challenge.GameType.Multi ? string.Empty : challenge.seed;
                row.text2!.Text = name;
            }
            else if (item is BoardScore score)
            {
                // The high-score tab passes null instead of a game type; the recent tab passes the
                // score's own type.
                row.SetType(selectedTab == ChallengeMenuTab.HighScores ? null : score.gameType);
                row.text2!.Text = score.boardID ?? string.Empty;
                row.SetMarks(true, false);
            }

            // Matched by id, not by row, since the same game may now sit at another index or be a
            // newer object.
            if (selectedID.Length > 0 && item.id == selectedID)
            {
                selectionFound = true;
                SetSelected(row, item);
            }
        }

        // The selected game is no longer listed, so the panel and tiles go back to the tab's
        // unselected state.
        if (!selectionFound)
        {
            ClearItemSelection();
        }
    }

    public void SetSelected(ChallengeListItem? row, IAchievementItem item)
    {
        if (row == null)
        {
            ClearItemSelection();
            return;
        }

        // The old row is released before the new one is pressed: after a refill both can be the
        // same row, and the reverse order would leave it unpressed.
        selectedItem?.selectButton?.SetClickedStateWithoutNotifyingListeners(false);
        // A refill may bring a newer record of the same game: the panel shows what the row shows.
        if (infoPanel != null && !ReferenceEquals(infoPanel.selectedItem, item))
        {
            infoPanel.SetData(item);
        }

        row.selectButton?.SetClickedStateWithoutNotifyingListeners(true);
        // Face 2 of the join tile deletes, and it is offered for challenges on the multiplayer tab
        // alone.
        if (item is Challenge && selectedTab == ChallengeMenuTab.Challenges)
        {
            joinChallengeButton?.SwapToButton(MultiFlipButton.BUTTON_02, null, false);
        }

        setupMenuButton?.SwapToButton(MultiFlipButton.NO_BUTTON, null, false);
        selectedItem = row;
    }

    public void ClearItemSelection()
    {
        // With nothing selected the tiles stay untouched, so a refill does not disturb the faces
        // the tab method has just set.
        if (selectedItem == null)
        {
            return;
        }

        infoPanel?.ClearData();
        selectedItem.selectButton?.SetClickedStateWithoutNotifyingListeners(false);
        selectedItem = null;
        infoPanel?.startButton?.SwapToButton(MultiFlipButton.NO_BUTTON, null, false);
        // Brings back the faces the tab shows without a selection: new game and join on
        // challenges, new game alone on high scores, neither on recent.
        switch (selectedTab)
        {
            case ChallengeMenuTab.Challenges:
                setupMenuButton?.SwapToButton(MultiFlipButton.BUTTON_01, null, false);
                joinChallengeButton?.SwapToButton(MultiFlipButton.BUTTON_01, null, true);
                break;
            case ChallengeMenuTab.HighScores:
                setupMenuButton?.SwapToButton(MultiFlipButton.BUTTON_01, null, false);
                joinChallengeButton?.SwapToButton(MultiFlipButton.NO_BUTTON, null, true);
                break;
            default:
                setupMenuButton?.SwapToButton(MultiFlipButton.NO_BUTTON, null, true);
                joinChallengeButton?.SwapToButton(MultiFlipButton.NO_BUTTON, null, true);
                break;
        }
    }

    /// <summary>
    /// Releases and hides the rows without notifying listeners, so the unclick handler does not run
    /// and clear the selection in the middle of a refill.
    /// </summary>
    public void ClearChallengeList()
    {
        foreach (ChallengeListItem row in rows)
        {
            row.selectButton?.SetClickedStateWithoutNotifyingListeners(false);
            row.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Falls back to the shared instance, so the tab methods also work before Setup has assigned
    /// syncManager.
    /// </summary>
    private SyncManager Sync => syncManager ??= SyncManager.Instance;

    /// <summary>
    /// Expects indexes rising from 0 without gaps, as SetChallengeListUI asks for them: a new row
    /// is appended, so its index matches the request just when index equals rows.Count.
    /// </summary>
    private ChallengeListItem? RowAt(int index)
    {
        if (index < rows.Count)
        {
            ChallengeListItem reused = rows[index];
            reused.SceneObject.SetActive(true);
            // Clears what the last item left behind before the caller fills the row again.
            reused.Clear();
            return reused;
        }

        if (challengeList == null || challengeItemTemplate == null)
        {
            return null;
        }

        ChallengeListItem made = challengeItemTemplate(challengeList);
        made.Transform.LocalScale = System.Numerics.Vector3.One;
        made.Transform.LocalPosition = made.Transform.LocalPosition with { Z = 65f };
        made.Clear();
        rows.Add(made);
        return made;
    }

    private void SetHeader(string text, ChallengeMenuTab tab)
    {
        if (headerText != null)
        {
            headerText.Text = text;
        }

        // Set before any queued work runs, because that work and the selection methods branch on
        // it.
        selectedTab = tab;
        for (int i = 0; i < tabButtons.Count; i++)
        {
            // Notifying here would call GoToTab again, which leads back to this method.
            tabButtons[i].SetClickedStateWithoutNotifyingListeners(i == (int)tab);
        }
    }

    private void SetChallengeLinkListeners()
    {
        joinChallengeButton?.SetButtonListener(MultiFlipButton.BUTTON_01, () => challengeLinkManager?.ShowChallengeAddPage(), true);
        joinChallengeButton?.SetButtonListener(MultiFlipButton.BUTTON_02, () =>
        {
            if (deleteClickedCallback != null)
            {
                // The item to delete comes from the info panel, so the game deleted is the one
                // whose details are on show. A local score is not a Challenge and ends in the
                // error below.
                if (infoPanel?.selectedItem is Challenge challenge)
                {
                    deleteClickedCallback(challenge);
                }
                else
                {
                    Log.Error("Challenge to be deleted is null.");
                }
            }

            // Turns the tile to its delete face again after the press, whether or not a callback
            // ran.
            joinChallengeButton?.SwapToButton(MultiFlipButton.BUTTON_02, null, false);
        }, true);
        if (challengeLinkManager != null)
        {
            // Adding a link and dismissing the page end alike; the added link itself is ignored
            // here.
            challengeLinkManager.onLinkAddCallback = _ => RestoreButtonsAfterLinkPage();
            challengeLinkManager.onDismissCallback = RestoreButtonsAfterLinkPage;
        }
    }

    private void RestoreButtonsAfterLinkPage()
    {
        // The page can close after a tab change, and the other tabs show no join face, so their
        // tiles are left alone.
        if (selectedTab == ChallengeMenuTab.Challenges)
        {
            joinChallengeButton?.SwapToButton(MultiFlipButton.BUTTON_01, null, true);
            setupMenuButton?.SwapToButton(MultiFlipButton.BUTTON_01, null, true);
        }
    }

    /// <summary>
    /// The last argument equals the number of the tab being left, 0 for challenges and 1 for high
    /// scores. The recent tab has no branch, so a press there does nothing.
    /// </summary>
    private void OnNewGameClicked()
    {
        if (selectedTab == ChallengeMenuTab.Challenges)
        {
            goToMenuCallback?.Invoke(MenuView.Submenu.SetupMenu, 2, MenuView.Submenu.ChallengeMenu, 0);
        }
        else if (selectedTab == ChallengeMenuTab.HighScores)
        {
            goToMenuCallback?.Invoke(MenuView.Submenu.SetupMenu, 0, MenuView.Submenu.ChallengeMenu, 1);
        }
    }

    private void ShowEmptyText(string text)
    {
        if (emptyChallengeListText != null)
        {
            emptyChallengeListText.Text = text;
            emptyChallengeListText.SceneObject.SetActive(true);
        }
    }

    private void HideEmptyText() => emptyChallengeListText?.SceneObject.SetActive(false);
}
