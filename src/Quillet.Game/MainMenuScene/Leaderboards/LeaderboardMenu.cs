/*
 * Runs the leaderboard overlay: it asks a reader for rows and shows them either as histograms or
 * in an ItemList. Setup connects the buttons and must come before GoToMenu, which opens the
 * overlay, registers one action per tab and runs the selected tab's action. A tab press or a step
 * in time ends in one of the three tab actions, which sets the labels, then reuses what is already
 * held or sends a request. The actions share one ticket counter, and the shown tab and period live
 * in the ItemList.
 */
using System.Globalization;
using Quillet.Engine;
using Quillet.Engine.UI;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// The leaderboards overlay above the blurred menu. Tab 0: the daily challenge of a chosen day as two
/// histograms (scores, word counts); tab 1: the players most often at the top of the daily challenge
/// this month; tab 2: the best ranked scores of a chosen week. An answer is shown only while its tab,
/// and the period it was asked for, are still the ones on screen.
/// </summary>
public sealed class LeaderboardMenu : Component
{
    /// <summary>
    /// These are indices into leaderboardList.tabs and keys of its listeners, so the buttons must
    /// be added in this order.
    /// </summary>
    public const int DailyTab = 0;
    public const int TopPlacementsTab = 1;
    public const int TopScoresTab = 2;

    public const string LoadingText = "Loading...";
    public const string NothingText = "No one on this board yet.";

    public ItemList? leaderboardList;
    public SceneObject? histogramView;

    /// <summary>The scrolling window of the rows, hidden while the histograms show.</summary>
    public SceneObject? listView;

    /// <summary>Says why the list is empty: still loading, or nothing for the period.</summary>
    public TextLabel? emptyListText;
    public TabHolder? histogramTabs;
    public TextLabel? infoText;
    public TextLabel? bottomInfoText;
    public Button? exitButton;
    public SmartDialogBox? leaderboardsHelpMenu;
    public Button? helpButton;
    public Action? toMenuAnimationCallback;
    public Action? fromMenuAnimationCallback;

    /// <summary>Where the rows come from; the sync manager's connection unless set.</summary>
    public ILeaderboardReader reader = new SyncLeaderboardReader();

    // Each request takes a ticket; only the answer to the newest one is shown.
    private int ticket;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>"Today", "Yesterday", "{0} days ago".</summary>
    public static string DayLabel(int offset) => offset switch
    {
        0 => "Today",
        -1 => "Yesterday",
        _ => string.Format(CultureInfo.InvariantCulture, "{0} days ago", Math.Abs(offset)),
    };

    /// <summary>"This week", "Last week", "{0} weeks ago".</summary>
    public static string WeekLabel(int offset) => offset switch
    {
        0 => "This week",
        -1 => "Last week",
        _ => string.Format(CultureInfo.InvariantCulture, "{0} weeks ago", Math.Abs(offset)),
    };

    /// <summary>
    /// The list is set up before GoToTab draws its first tab. Nothing is fetched here, because
    /// GoToTab leaves out the tab's listener; the first request comes from GoToMenu.
    /// </summary>
    public void Setup()
    {
        SetText(bottomInfoText, RemoteConfig.Instance.LeaderboardsBottomInfoText);
        leaderboardList?.Setup();
        exitButton?.OnClick.RemoveAllListeners();
        exitButton?.OnClick.AddListener(HideMenu);
        helpButton?.OnClick.RemoveAllListeners();
        helpButton?.OnClick.AddListener(() => leaderboardsHelpMenu?.Show());
        if (leaderboardsHelpMenu != null)
        {
            leaderboardsHelpMenu.Setup();
            foreach (BetterButton button in leaderboardsHelpMenu.buttons)
            {
                button.onClick.AddListener(leaderboardsHelpMenu.Hide);
            }

            leaderboardsHelpMenu.Hide();
        }

        histogramTabs?.Setup();
        ScoreHistogram?.Setup();
        WordHistogram?.Setup();
        leaderboardList?.GoToTab(DailyTab);
        histogramTabs?.GoToTab(0);
    }

    public void GoToMenu()
    {
        SceneObject.SetActive(true);
        toMenuAnimationCallback?.Invoke();
        if (leaderboardList == null)
        {
            return;
        }

        // Dropping the stored rows makes each opening fetch these boards anew when their tab is
        // next shown.
        leaderboardList.ClearTabContent(TopPlacementsTab);
        leaderboardList.ClearTabContent(TopScoresTab);
        // A tab's listener runs after ItemList has set the period back to 0, hence refreshTimeNav
        // is true for the tabs that have periods.
        leaderboardList.SetTabListener(DailyTab, () => DailyTabAction(true, false));
        leaderboardList.SetTabListener(TopPlacementsTab, () => DailyWinsTabAction(false));
        leaderboardList.SetTabListener(TopScoresTab, () => TopScoreTabAction(true, false));
        // Reopening keeps the tab and period left behind: closed at -2 on the daily tab, it asks
        // for "2 days ago" again. The default case also covers -1, no tab selected.
        switch (leaderboardList.selectedTab)
        {
            case TopPlacementsTab:
                DailyWinsTabAction(true);
                break;
            case TopScoresTab:
                TopScoreTabAction(false, true);
                break;
            default:
                DailyTabAction(false, true);
                break;
        }
    }

    public void HideMenu()
    {
        // The help is closed too, or it would still be open the next time the overlay appears.
        leaderboardsHelpMenu?.Hide();
        SceneObject.SetActive(false);
        fromMenuAnimationCallback?.Invoke();
    }

    /// <summary>Escape: the help closes first, then the overlay.</summary>
    public void Back()
    {
        if (leaderboardsHelpMenu is { } help && help.SceneObject.ActiveSelf)
        {
            help.Hide();
            return;
        }

        HideMenu();
    }

    /// <summary>
    /// With refreshTimeNav the period is taken as 0, otherwise as the list's current one;
    /// resyncData forces a request even when both histograms hold data.
    /// </summary>
    public void DailyTabAction(bool refreshTimeNav, bool resyncData)
    {
        SetText(infoText, RemoteConfig.Instance.LeaderboardsDailyTabHeadline);
        if (leaderboardList is not { } list)
        {
            return;
        }

        // The step's argument can be ignored, since ItemList updates currentTimeNav before it
        // calls the listener.
        list.SetTimeNavListener(_ => DailyTabAction(false, true));
        int offset = refreshTimeNav ? 0 : list.currentTimeNav;
        SetText(list.timeNavText, DayLabel(offset));
        list.SetTimeNavButtonVisibility(true);
        list.Clear();
        listView?.SetActive(false);
        histogramView?.SetActive(true);
        // A missing histogram makes its comparison false, so the request is sent in that case as
        // well.
        if (!resyncData && ScoreHistogram?.GetCount() > 0 && WordHistogram?.GetCount() > 0)
        {
            histogramTabs?.GoToTab(0);
            return;
        }

        ScoreHistogram?.Clear();
        WordHistogram?.Clear();
        // Taken before the call because the reader may answer at once. If today is asked with
        // ticket 4 and yesterday with 5, a late answer to 4 is dropped.
        int asked = ++ticket;
        reader.GetTopDailyChallengers(offset, (success, rows) =>
        {
            // The ticket alone is not enough: moving to a tab whose rows are already stored takes
            // no new one, so the selected tab is checked too.
            if (asked != ticket || list.selectedTab != DailyTab || IsDestroyed)
            {
                return;
            }

            // A failed read is treated like an empty board, which also clears the earlier bars.
            List<LeaderboardItemData> shown = success && rows != null ? rows : [];
            ScoreHistogram?.SetData(shown.Select(r => new Histogram.HistogramItem(r.score, r.userID)).ToList());
            // Only the word counts are sorted here, highest first; the scores keep the order the
            // reader gave.
            WordHistogram?.SetData(shown.Select(r => new Histogram.HistogramItem(r.wordCount, r.userID)).OrderByDescending(i => i.value).ToList());
            histogramTabs?.GoToTab(0);
        });
    }

    /// <summary>
    /// This board has no periods, so it takes no offset and hides the step buttons.
    /// </summary>
    public void DailyWinsTabAction(bool resyncData)
    {
        SetText(infoText, RemoteConfig.Instance.LeaderboardsTopPlacementsTabHeadline);
        if (leaderboardList is not { } list)
        {
            return;
        }

        SetText(list.timeNavText, "This month");
        list.SetTimeNavButtonVisibility(false);
        listView?.SetActive(true);
        histogramView?.SetActive(false);
        // An empty stored list counts as nothing stored, so a failed or empty answer is asked for
        // again at the next press.
        if (!resyncData && list.GetTabContent(TopPlacementsTab).Count > 0)
        {
            list.GoToTab(TopPlacementsTab);
            // GoToTab turns the step buttons back on, so they have to be hidden again after it.
            list.SetTimeNavButtonVisibility(false);
            ShowEmptyText(list, TopPlacementsTab);
            return;
        }

        SetText(emptyListText, LoadingText);
        int asked = ++ticket;
        reader.GetTopDailyWinners((success, rows) =>
        {
            if (asked != ticket || list.selectedTab != TopPlacementsTab || IsDestroyed)
            {
                return;
            }

            list.SetTabContent(TopPlacementsTab, success && rows != null ? rows : []);
            ShowEmptyText(list, TopPlacementsTab);
            list.GoToTab(TopPlacementsTab);
            list.SetTimeNavButtonVisibility(false);
        });
    }

    public void TopScoreTabAction(bool refreshTimeNav, bool resyncData)
    {
        SetText(infoText, RemoteConfig.Instance.LeaderboardsTopScoresTabHeadline);
        if (leaderboardList is not { } list)
        {
            return;
        }

        list.SetTimeNavListener(_ => TopScoreTabAction(false, true));
        listView?.SetActive(true);
        histogramView?.SetActive(false);
        int offset = refreshTimeNav ? 0 : list.currentTimeNav;
        SetText(list.timeNavText, WeekLabel(offset));
        list.SetTimeNavButtonVisibility(true);
        // Stored rows reused here belong to the current week, because ItemList forgets those of a
        // past week when a tab is pressed.
        if (!resyncData && list.GetTabContent(TopScoresTab).Count > 0)
        {
            list.GoToTab(TopScoresTab);
            ShowEmptyText(list, TopScoresTab);
            return;
        }

        // The rows of the week shown before would be read as this week's: none until the answer.
        list.ClearTabContent(TopScoresTab);
        // SetTabUI redraws without touching the period, whereas GoToTab would put it back to 0.
        list.SetTabUI(TopScoresTab);
        SetText(emptyListText, LoadingText);
        int asked = ++ticket;
        reader.GetWeeklyBestScores(offset, (success, rows) =>
        {
            if (asked != ticket || list.selectedTab != TopScoresTab || IsDestroyed)
            {
                return;
            }

            list.SetTabContent(TopScoresTab, success && rows != null ? rows : []);
            // Must follow SetTabContent, as the text depends on the number of rows stored.
            ShowEmptyText(list, TopScoresTab);
            // After a step to -3, GoToTab would discard the rows just stored and jump back to this
            // week, so a stepped period is only redrawn. For a tab press the period is still 0, as
            // any step since would have taken a newer ticket.
            if (refreshTimeNav)
            {
                list.GoToTab(TopScoresTab);
            }
            else
            {
                list.SetTabUI(TopScoresTab);
            }
        });
    }

    private Histogram? ScoreHistogram => histogramTabs is { tabContents.Count: > 0 } tabs ? tabs.GetContent<Histogram>(0) : null;

    /// <summary>
    /// The word histogram is the second content, so at least two must exist before index 1 is read;
    /// otherwise the result is null and callers skip it.
    /// </summary>
    private Histogram? WordHistogram => histogramTabs is { tabContents.Count: > 1 } tabs ? tabs.GetContent<Histogram>(1) : null;

    private void ShowEmptyText(ItemList list, int tab) => SetText(emptyListText, list.GetTabContent(tab).Count == 0 ? NothingText : string.Empty);

    private static void SetText(TextLabel? label, string? text)
    {
        if (label != null)
        {
            label.Text = text ?? string.Empty;
        }
    }
}
