/*
 * Tests the leaderboard overlay by itself: which results it asks for, how it names periods, and
 * how answers become rows and histograms. The constructor builds the menu, sets HeldReader as its
 * reader and makes "me" the current user of the list and the histograms. A test then presses tabs
 * and time buttons, looks up the requests in reader.Asked, and answers them when it chooses.
 * Because an answer arrives only on the test's call, late and out-of-order answers can be staged
 * exactly.
 */
using Quillet.Engine;
using Quillet.Online;

namespace Quillet.Game.Tests;

[Collection(StoredSettingsCollection.Name)]
public sealed class LeaderboardMenuTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the component host exists by the time
    /// Build creates the menu.
    /// </summary>
    private readonly ComponentsHost ui = new();
    private readonly HeldReader reader = new();
    private readonly LeaderboardMenu menu;
    private readonly ItemList list;
    private int blurs;
    private int clears;

    public LeaderboardMenuTests()
    {
        menu = LeaderboardMenuBuilder.Build();
        menu.reader = reader;
        list = menu.leaderboardList!;
        list.currentUserID = () => "me";
        foreach (SceneObject content in menu.histogramTabs!.tabContents)
        {
            content.GetComponent<Histogram>()!.currentUserID = () => "me";
        }

        menu.toMenuAnimationCallback = () => blurs++;
        menu.fromMenuAnimationCallback = () => clears++;
        menu.Setup();
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Offsets 0 and -1 have wording of their own, while from -2 down the number is shown with its
    /// sign dropped: -10 gives "10 days ago" and "10 weeks ago".
    /// </summary>
    [Theory]
    [InlineData(0, "Today", "This week")]
    [InlineData(-1, "Yesterday", "Last week")]
    [InlineData(-2, "2 days ago", "2 weeks ago")]
    [InlineData(-10, "10 days ago", "10 weeks ago")]
    public void Periods_are_named_as_a_player_says_them(int offset, string day, string week)
    {
        Assert.Equal(day, LeaderboardMenu.DayLabel(offset));
        Assert.Equal(week, LeaderboardMenu.WeekLabel(offset));
    }

    [Fact]
    public void Opening_blurs_the_menu_and_asks_for_todays_daily_results_and_closing_clears_it()
    {
        menu.GoToMenu();

        Assert.True(menu.IsOpen);
        Assert.Equal(1, blurs);
        Assert.Equal([("daily", 0)], reader.Asked);
        Assert.Equal("Today", list.timeNavText!.Text);
        Assert.True(menu.histogramView!.ActiveSelf);
        Assert.False(menu.listView!.ActiveSelf);

        menu.exitButton!.Press();
        Assert.False(menu.IsOpen);
        Assert.Equal(1, clears);
    }

    [Fact]
    public void Stepping_back_ten_days_hides_the_previous_button_and_asks_for_each_day()
    {
        menu.GoToMenu();
        // The button must be visible at offsets 0 to -9; the tenth press reaches -10, the oldest
        // day offered, and hides it.
        for (int i = 0; i < 10; i++)
        {
            Assert.True(list.prevTimeButton!.SceneObject.ActiveSelf, $"previous shown at {-i}");
            list.prevTimeButton.Press();
        }

        Assert.Equal(-10, list.currentTimeNav);
        Assert.Equal("10 days ago", list.timeNavText!.Text);
        Assert.False(list.prevTimeButton!.SceneObject.ActiveSelf);
        Assert.True(list.nextTimeButton!.SceneObject.ActiveSelf);
        // Eleven requests, offsets 0 to -10: opening makes the first and each press adds one.
        Assert.Equal(Enumerable.Range(0, 11).Select(n => ("daily", -n)), reader.Asked);

        list.nextTimeButton.Press();
        Assert.Equal("9 days ago", list.timeNavText.Text);
        Assert.True(list.prevTimeButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Top_placements_always_read_this_month_without_navigation()
    {
        menu.GoToMenu();
        list.tabs[LeaderboardMenu.TopPlacementsTab].Press();
        AssertThisMonth();
        // The label and the hidden arrows are checked before and after the answer, since either
        // the tab change or the filling of the rows could bring the navigation back.
        reader.Answer(true, [Row("amy", 5, rank: "1", best: 1), Row("me", 2, rank: "2")]);
        AssertThisMonth();
        Assert.Equal(2, list.ShownRows().Count());

        // Opened again with the tab still chosen: fetched again, still no navigation.
        menu.HideMenu();
        menu.GoToMenu();
        Assert.Equal(("winners", 0), reader.Asked[^1]);
        AssertThisMonth();
        // A failed request passes null for the rows; it must leave none of the two earlier rows
        // and show the empty text.
        reader.Answer(false, null);
        AssertThisMonth();
        Assert.Empty(list.ShownRows());
        Assert.Equal(LeaderboardMenu.NothingText, menu.emptyListText!.Text);

        void AssertThisMonth()
        {
            Assert.Equal("This month", list.timeNavText!.Text);
            Assert.False(list.prevTimeButton!.SceneObject.ActiveSelf);
            Assert.False(list.nextTimeButton!.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void Rows_show_the_entry_frame_the_players_own_and_crown_a_first_place()
    {
        menu.GoToMenu();
        list.tabs[LeaderboardMenu.TopScoresTab].Press();
        // The crown follows bestAllTimePlacement, not the rank: amy has 1 and gets it, me has 3
        // and bob the default -1. Further down cal is ranked 1 with best -1 and gets none.
        LeaderboardItemData amy = Row("amy", 812, rank: "1", best: 1);
        amy.info = "Seed: 1234ABCD";
        amy.wordCount = 64;
        LeaderboardItemData me = Row("me", 420, rank: "2", best: 3);
        // A word count of 0 is a known value and reads "0 words"; bob's is left unset, and his
        // info text stays empty.
        me.wordCount = 0;
        LeaderboardItemData bob = Row("bob", 300, rank: "3");
        reader.Answer(true, [amy, me, bob]);

        LeaderboardItem[] rows = list.ShownRows().ToArray();
        Assert.Equal(3, rows.Length);
        Assert.Equal(["amy", "me", "bob"], rows.Select(r => r.mainText!.Text));
        Assert.Equal(["Seed: 1234ABCD - 64 words", "0 words", string.Empty], rows.Select(r => r.infoText!.Text));
        Assert.Equal(["812", "420", "300"], rows.Select(r => r.scoreText!.Text));
        Assert.Equal(["1", "2", "3"], rows.Select(r => r.rankingText!.Text));
        Assert.Equal([false, true, false], rows.Select(r => r.frame!.ActiveSelf));
        Assert.Equal([true, false, false], rows.Select(r => r.crown!.ActiveSelf));

        // A shorter week hides the rows it does not fill.
        list.prevTimeButton!.Press();
        Assert.Equal("Last week", list.timeNavText!.Text);
        Assert.Equal(("weekly", -1), reader.Asked[^1]);
        reader.Answer(true, [Row("cal", 100, rank: "1")]);
        LeaderboardItem shown = Assert.Single(list.ShownRows());
        Assert.Equal("cal", shown.mainText!.Text);
        Assert.False(shown.crown!.ActiveSelf);
        Assert.Equal(-1, list.currentTimeNav);
    }

    [Fact]
    public void An_answer_for_a_tab_or_period_no_longer_shown_is_dropped()
    {
        menu.GoToMenu();
        list.tabs[LeaderboardMenu.TopScoresTab].Press();
        // Take removes the callback without calling it, so this answer can be delivered after the
        // tab has changed.
        Action<bool, List<LeaderboardItemData>?> weekly = reader.Take();
        list.tabs[LeaderboardMenu.TopPlacementsTab].Press();
        weekly(true, [Row("late", 999, rank: "1")]);
        Assert.Empty(list.ShownRows());
        // The late rows must not be stored for the hidden tab either, or they could turn up when
        // it is opened again.
        Assert.Empty(list.GetTabContent(LeaderboardMenu.TopScoresTab));

        // Two steps back in quick succession: the first step's answer arrives last and is not shown.
        list.tabs[LeaderboardMenu.TopScoresTab].Press();
        reader.Answer(true, [Row("now", 10, rank: "1")]);
        list.prevTimeButton!.Press();
        Action<bool, List<LeaderboardItemData>?> lastWeek = reader.Take();
        list.prevTimeButton.Press();
        // Answer serves the newest request, here offset -2, as the one for -1 was taken out above.
        reader.Answer(true, [Row("two", 20, rank: "1")]);
        lastWeek(true, [Row("one", 30, rank: "1")]);
        Assert.Equal("2 weeks ago", list.timeNavText!.Text);
        Assert.Equal(["two"], list.ShownRows().Select(r => r.mainText!.Text));

        // The daily results of a day left behind never reach the histograms.
        list.tabs[LeaderboardMenu.DailyTab].Press();
        Action<bool, List<LeaderboardItemData>?> today = reader.Take();
        list.tabs[LeaderboardMenu.TopScoresTab].Press();
        today(true, [Row("x", 50, rank: "1")]);
        Assert.Equal(0, ScoreHistogram.GetCount());
    }

    [Fact]
    public void Leaving_a_past_week_for_another_tab_drops_its_rows()
    {
        menu.GoToMenu();
        list.tabs[LeaderboardMenu.TopScoresTab].Press();
        reader.Answer(true, [Row("now", 10, rank: "1")]);
        list.prevTimeButton!.Press();
        reader.Answer(true, [Row("past", 5, rank: "1")]);

        list.tabs[LeaderboardMenu.TopPlacementsTab].Press();
        // Changing tabs returns to offset 0, so rows of last week kept for this tab could later
        // pass for the current week's.
        Assert.Empty(list.GetTabContent(LeaderboardMenu.TopScoresTab));
        Assert.Equal(0, list.currentTimeNav);
    }

    [Fact]
    public void Daily_results_fill_both_histograms_and_a_failure_shows_two_zero_items()
    {
        menu.GoToMenu();
        LeaderboardItemData a = Row("a", 90, rank: "1");
        a.wordCount = 12;
        LeaderboardItemData me = Row("me", 60, rank: "2");
        me.wordCount = 30;
        LeaderboardItemData b = Row("b", 30, rank: "3");
        b.wordCount = 20;
        // Scores and words are judged apart: a leads with 90 points, but me has the most words, so
        // 30 is both best and own in the second histogram.
        reader.Answer(true, [a, me, b]);

        Assert.Equal("90", ScoreHistogram.bestScoreText!.Text);
        Assert.Equal("60", ScoreHistogram.yourScoreText!.Text);
        Assert.Equal("3", ScoreHistogram.totalPlayersText!.Text);
        Assert.Equal("30", WordHistogram.bestScoreText!.Text);
        Assert.Equal("30", WordHistogram.yourScoreText!.Text);
        Assert.Equal(0, menu.histogramTabs!.selectedTab);

        // The tab chosen again without a resync keeps the bars; a step in time fetches that day.
        list.tabs[LeaderboardMenu.TopScoresTab].Press();
        reader.Answer(true, []);
        // The count is taken after the weekly request, so an unchanged count proves that returning
        // to the daily tab fetched nothing.
        int asked = reader.Asked.Count;
        list.tabs[LeaderboardMenu.DailyTab].Press();
        Assert.Equal(asked, reader.Asked.Count);
        Assert.Equal("90", ScoreHistogram.bestScoreText.Text);

        list.prevTimeButton!.Press();
        // The old day's figures go as soon as the step is made, before any answer has come.
        Assert.Equal(string.Empty, ScoreHistogram.bestScoreText.Text);
        reader.Answer(false, null);
        // A failure still fills the histograms: with two items of value 0 the best is "0" and the
        // total "2".
        Assert.Equal(["0", "2"], new[] { ScoreHistogram.bestScoreText.Text, ScoreHistogram.totalPlayersText.Text });
        Assert.Equal(["0", "2"], new[] { WordHistogram.bestScoreText.Text, WordHistogram.totalPlayersText!.Text });
    }

    [Fact]
    public void Escape_closes_the_help_first_then_the_overlay()
    {
        menu.GoToMenu();
        menu.helpButton!.Press();
        Assert.True(menu.leaderboardsHelpMenu!.SceneObject.ActiveSelf);

        // Back closes one layer a call: the open help first, and the overlay only when no help is
        // in front.
        menu.Back();
        Assert.False(menu.leaderboardsHelpMenu.SceneObject.ActiveSelf);
        Assert.True(menu.IsOpen);

        menu.Back();
        Assert.False(menu.IsOpen);
    }

    private Histogram ScoreHistogram => menu.histogramTabs!.GetContent<Histogram>(0)!;

    private Histogram WordHistogram => menu.histogramTabs!.GetContent<Histogram>(1)!;

    /// <summary>
    /// Name and user id are the same, so a row made with "me" is the current player's own.
    /// wordCount keeps its default unless a test sets it.
    /// </summary>
    private static LeaderboardItemData Row(string id, int score, string rank, int best = -1) =>
        new() { name = id, userID = id, score = score, rankingText = rank, bestAllTimePlacement = best };

    /// <summary>Holds every request until the test answers it, in any order.</summary>
    private sealed class HeldReader : ILeaderboardReader
    {
        private readonly List<Action<bool, List<LeaderboardItemData>?>> pending = [];

        /// <summary>
        /// Records each request in call order and is not shortened by Take, so [^1] is the latest
        /// request even after its answer.
        /// </summary>
        public List<(string Board, int Offset)> Asked { get; } = [];

        public void GetTopDailyChallengers(int offset, Action<bool, List<LeaderboardItemData>?> callback) => Hold("daily", offset, callback);

        public void GetTopDailyWinners(Action<bool, List<LeaderboardItemData>?> callback) => Hold("winners", 0, callback);

        public void GetWeeklyBestScores(int offset, Action<bool, List<LeaderboardItemData>?> callback) => Hold("weekly", offset, callback);

        /// <summary>The newest request's callback, taken out of the queue.</summary>
        public Action<bool, List<LeaderboardItemData>?> Take()
        {
            // The newest request is last. With none pending the index throws, so a test fails if
            // the menu did not ask.
            Action<bool, List<LeaderboardItemData>?> last = pending[^1];
            pending.RemoveAt(pending.Count - 1);
            return last;
        }

        public void Answer(bool success, List<LeaderboardItemData>? rows) => Take()(success, rows);

        private void Hold(string board, int offset, Action<bool, List<LeaderboardItemData>?> callback)
        {
            Asked.Add((board, offset));
            pending.Add(callback);
        }
    }
}
