/*
 * Checks the challenge screen's list rows, info panel, selection, tabs and merge of recent games.
 * Most tests push items in through Fill or give a challenge straight to the info panel, then read
 * the result back from the labels and marks. The constructor puts a logged-in user into the global
 * game state and Dispose resets it. The last-seen challenge ID lives in Preferences, so a test
 * that checks it writes it first.
 */
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game.Tests;

/// <summary>The challenge screen on its own card: rows, marks, the info panel and the recent tab's merge.</summary>
[Collection(StoredSettingsCollection.Name)]
public sealed class ChallengeMenuTests : IDisposable
{
    private const string Me = "me-1";
    /// <summary>
    /// A fixed UTC noon, from which the helpers count hours back, so that order and shown times do
    /// not depend on when the tests run.
    /// </summary>
    private static readonly DateTime Day = new(2026, 12, 20, 12, 0, 0, DateTimeKind.Utc);
    private readonly ComponentsHost ui = new();
    private readonly ChallengeMenu menu;

    public ChallengeMenuTests()
    {
        GameState state = GlobalGameState.State;
        state.userID = Me;
        state.userName = "Me";
        // The user is in place before the menu is built and set up, and Me is the player whose
        // wins and scores the tests look for.
        state.loggedIn = true;
        SubmenuScreen screen = new MenuScreensBuilder(ui.Root).Create("ChallengeScreen", ChallengeMenu.Title);
        screen.Root.SetActive(true);
        menu = ChallengeMenu.Build(screen);
        menu.Setup();
        ui.Host.StepFrames(2);
    }

    public void Dispose()
    {
        GlobalGameState.State.Reset();
        ui.Dispose();
    }

    /// <summary>A multiplayer challenge made <paramref name="hoursAgo"/> before noon, with (player, score) entries.</summary>
    private static Challenge Multi(string id, int hoursAgo, params (string Player, int Score)[] scores)
    {
        var challenge = new Challenge
        {
            challengeID = id,
            gameType = Challenge.GameType.Multi,
            createdTime = Day.AddHours(-hoursAgo),
            fromID = scores.Length > 0 ? scores[0].Player : Me,
            players = new(),
            scores = new(),
        };
        // The first entry is also the creator. A score of -1 stands for a player who has not
        // played yet, and player a gets the name name-a.
        foreach ((string player, int score) in scores)
        {
            challenge.players[player] = "name-" + player;
            challenge.scores[player] = score;
        }

        return challenge;
    }

    private void Fill(ChallengeMenu.ChallengeMenuTab tab, params IAchievementItem[] items)
    {
        // The tab has to be chosen before the list is filled, because new marks and the stored ID
        // depend on it.
        menu.selectedTab = tab;
        menu.SetChallengeListUI([.. items]);
    }

    /// <summary>
    /// Marks read from the newest row down. With c2 last seen, only c3 above it is new, which gives
    /// 100. An ID that is empty or no longer in the list stops nothing, so all three rows are
    /// marked.
    /// </summary>
    [Theory]
    // stored ID last seen, which rows (newest first) get the new mark
    [InlineData("gone", "111")]
    [InlineData("", "111")]
    [InlineData("c2", "100")]
    [InlineData("c1", "110")]
    [InlineData("c3", "000")]
    public void RowsAreMarkedNewUpToTheOneLastSeenAndTheNewestIsStored(string lastSeen, string marks)
    {
        Preferences.SetString(PreferenceKeys.MOST_RECENT_CHALLENGE_ID, lastSeen);

        Fill(ChallengeMenu.ChallengeMenuTab.Challenges, Multi("c3", 1, ("a", 3)), Multi("c2", 2, ("b", 4)), Multi("c1", 3, ("c", 5)));

        Assert.Equal(marks, string.Concat(menu.ShownRows.Select(r => r.IsNewMarked ? '1' : '0')));
        // Filling the tab counts as seeing it: the newest ID is stored whatever was there before.
        Assert.Equal("c3", Preferences.GetString(PreferenceKeys.MOST_RECENT_CHALLENGE_ID, string.Empty));
        Assert.Equal(["name-a", "name-b", "name-c"], menu.ShownRows.Select(r => r.text2!.Text));
    }

    [Fact]
    public void OtherTabsMarkNothingNewAndLeaveTheStoredIDAlone()
    {
        Preferences.SetString(PreferenceKeys.MOST_RECENT_CHALLENGE_ID, "old");

        // The recent tab can mix challenges with locally stored board scores, and each row keeps
        // the type of its own item.
        Fill(ChallengeMenu.ChallengeMenuTab.Recent, Multi("c3", 1, ("a", 3)), new BoardScore { boardID = "4455", createdTime = Day, gameType = Challenge.GameType.Ranked });

        Assert.All(menu.ShownRows, r => Assert.False(r.IsNewMarked));
        Assert.Equal("old", Preferences.GetString(PreferenceKeys.MOST_RECENT_CHALLENGE_ID, string.Empty));
        Assert.Equal([Challenge.GameType.Multi, Challenge.GameType.Ranked], menu.ShownRows.Select(r => r.ShownType));
    }

    [Fact]
    public void WonLostAndUnfinishedChallengesGetTheirOwnMarksAndTheLocalTime()
    {
        Challenge won = Multi("w", 1, (Me, 30), ("b", 10));
        won.completed = true;
        Challenge lost = Multi("l", 2, (Me, 5), ("b", 10));
        lost.completed = true;
        // The other player's -1 keeps this challenge open, so it gets neither mark.
        Challenge open = Multi("o", 3, (Me, 5), ("b", -1));

        Fill(ChallengeMenu.ChallengeMenuTab.Challenges, won, lost, open);

        // The two marks exclude each other: a completed challenge shows the won mark if the user
        // has the best score, 30 against 10, and the finished mark if not, 5 against 10.
        Assert.Equal(["W-", "-F", "--"], menu.ShownRows.Select(r => (r.IsWonMarked ? "W" : "-") + (r.IsFinishedMarked ? "F" : "-")));
        // The invariant culture keeps the slash and colon as written, and the conversion to local
        // time makes the expectation hold in any time zone.
        Assert.Equal(Day.AddHours(-1).ToLocalTime().ToString("dd/MM | HH:mm", System.Globalization.CultureInfo.InvariantCulture), menu.ShownRows.First().text1!.Text);
    }

    [Fact]
    public void AFillReusesTheRowsAndHidesTheRest()
    {
        Fill(ChallengeMenu.ChallengeMenuTab.Challenges, Multi("c3", 1, ("a", 3)), Multi("c2", 2, ("b", 4)), Multi("c1", 3, ("c", 5)));
        // The rows are copied into a list because ShownRows reflects the latest fill.
        List<ChallengeListItem> first = [.. menu.ShownRows];

        Fill(ChallengeMenu.ChallengeMenuTab.Challenges, Multi("c9", 1, ("z", 3)));

        ChallengeListItem only = Assert.Single(menu.ShownRows);
        // The single new item goes into the first existing row object, and the two rows left over
        // no longer count as shown.
        Assert.Same(first[0], only);
        Assert.Equal("c9", only.id);
    }

    /// <summary>
    /// Names are listed from best to worst score, so 10, 20 and 5 give b, a, c. With one score
    /// missing there is no winner and the count is 1/2. A lone player gets neither a winner nor a
    /// name list. Ten players are cut to the best eight, and the trailing comma shows that the list
    /// goes on.
    /// </summary>
    public static TheoryData<string, string?, string, string?> PanelCases => new()
    {
        // scores "player:score,…" (best first is not required), winner line, players done, "With" line
        { "a:10,b:-1", null, "1/2", "With name-a, name-b" },
        { "a:10,b:20,c:5", "Winner: name-b", "3/3", "With name-b, name-a, name-c" },
        { "a:10", null, "-", null },
        { "p0:10,p1:11,p2:12,p3:13,p4:14,p5:15,p6:16,p7:17,p8:18,p9:19", "Winner: name-p9", "10/10", "With name-p9, name-p8, name-p7, name-p6, name-p5, name-p4, name-p3, name-p2," },
    };

    [Theory]
    [MemberData(nameof(PanelCases))]
    public void ThePanelNamesTheWinnerOnlyWhenAllHavePlayedAndListsAtMostEightPlayers(string scores, string? winner, string done, string? with)
    {
        (string, int)[] entries = [.. scores.Split(',').Select(e => e.Split(':')).Select(p => (p[0], int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)))];
        Challenge challenge = Multi("12345678901", 1, entries);
        // Only a -1 keeps the challenge open, so the one-player case is completed and still must
        // not name a winner.
        challenge.completed = !scores.Contains("-1", StringComparison.Ordinal);
        ChallengeInfoPanel panel = menu.infoPanel!;

        panel.SetData(challenge);

        // A null expectation means that the label is hidden, in which case its text is not
        // checked.
        Assert.Equal(winner != null, panel.winnerText!.SceneObject.ActiveSelf);
        if (winner != null)
        {
            Assert.Equal(winner, panel.winnerText.Text);
        }

        Assert.Equal(done, panel.playersCompletedText!.Text);
        Assert.Equal(with != null, panel.playerText!.SceneObject.ActiveSelf);
        if (with != null)
        {
            Assert.Equal(with, panel.playerText.Text);
        }
    }

    /// <summary>
    /// Eleven characters are still shown, with a c in front, while twelve are hidden. The solo row
    /// shows the seed and ignores the ID.
    /// </summary>
    [Theory]
    [InlineData("26122012345", Challenge.GameType.Multi, "c26122012345")]
    [InlineData("261220123456", Challenge.GameType.Multi, null)]
    [InlineData("261220_0f8fad5b-d9cb-469f-a165-70867728950e", Challenge.GameType.Multi, null)]
    [InlineData("261220_0f8fad5b", Challenge.GameType.Solo, "SEED")]
    public void ThePanelShowsAShortChallengeIDTheSeedForOtherGamesAndHidesALongID(string id, Challenge.GameType type, string? shown)
    {
        Challenge challenge = Multi(id, 1, (Me, 3), ("b", 4));
        challenge.gameType = type;
        challenge.seed = "SEED";

        menu.infoPanel!.SetData(challenge);

        TextLabel text = menu.infoPanel.boardIDText!;
        Assert.Equal(shown != null, text.SceneObject.ActiveSelf);
        // A hidden label must also be emptied, so no text from an earlier challenge stays in it.
        Assert.Equal(shown ?? string.Empty, text.Text);
    }

    [Fact]
    public void ThePlayersOwnScoreAndBoardShowOnlyOnceTheChallengeIsCompleted()
    {
        // The user's 12 is already recorded here, yet the panel shows a dash until the challenge
        // is completed.
        Challenge open = Multi("o", 1, (Me, 12), ("b", -1));
        open.seed = "12262546";
        ChallengeInfoPanel panel = menu.infoPanel!;

        panel.SetData(open);
        Assert.Equal("-", panel.scoreText!.Text);
        Assert.False(panel.BoardShown);

        // The same object is changed and handed over again, so SetData has to read it afresh even
        // when the reference is unchanged.
        open.completed = true;
        panel.SetData(open);
        Assert.Equal("12", panel.scoreText.Text);
        Assert.True(panel.BoardShown);
    }

    [Fact]
    public void ALocalScoreOfARecentChallengeIsListedOnceAndTheMergeIsNewestFirst()
    {
        Challenge recent = Multi("c1", 5, (Me, 3));
        var duplicate = new BoardScore { challengeID = "c1", boardID = "b1", createdTime = Day.AddHours(-5) };
        var older = new BoardScore { challengeID = "c0", boardID = "b0", createdTime = Day.AddHours(-9) };
        var newer = new BoardScore { challengeID = "c2", boardID = "b2", createdTime = Day.AddHours(-1) };

        // The local score for c1 is dropped because the challenge itself is already there. The
        // rest is sorted by creation time: one hour back, then five, then nine, though the scores
        // come in as five, nine, one.
        List<IAchievementItem> merged = ChallengeMenu.MergeRecent([recent], [duplicate, older, newer]);

        Assert.Equal(["c2", "c1", "c0"], merged.Select(i => i is BoardScore s ? s.challengeID : i.id));
        Assert.Same(recent, merged[1]);
    }

    [Fact]
    public void SelectingARowFillsThePanelAndOffersDeleteAndTheSelectionSurvivesARefill()
    {
        Fill(ChallengeMenu.ChallengeMenuTab.Challenges, Multi("c3", 1, ("a", 3)), Multi("c2", 2, ("b", 4)));
        ChallengeListItem second = menu.ShownRows.ElementAt(1);

        second.selectButton!.up!.Press();
        ui.Host.StepFrames(2);
        Assert.Equal("c2", menu.infoPanel!.selectedItem?.id);
        // The second face of this button is the delete face, offered once a row is selected.
        Assert.Equal(MultiFlipButton.BUTTON_02, menu.joinChallengeButton!.currentButtonID);

        // A listener delivered a newer record of the same challenge, in the same row or another: still
        // selected, and the panel shows the new record.
        Challenge same = Multi("c2", 2, ("b", 4), (Me, 6));
        Fill(ChallengeMenu.ChallengeMenuTab.Challenges, Multi("c3", 1, ("a", 3)), same);
        Assert.Same(same, menu.infoPanel.selectedItem);
        Challenge newer = Multi("c2", 2, ("b", 4), (Me, 7));
        // The new c4 pushes c2 from the second row to the third, so the selection must follow the
        // challenge ID and not the row.
        Fill(ChallengeMenu.ChallengeMenuTab.Challenges, Multi("c4", 0, ("d", 1)), Multi("c3", 1, ("a", 3)), newer);
        Assert.Equal("c2", menu.selectedItem?.id);
        Assert.Same(newer, menu.infoPanel.selectedItem);

        // Once c2 is gone from the list, both the menu and the panel must let go of it.
        Fill(ChallengeMenu.ChallengeMenuTab.Challenges, Multi("c4", 0, ("d", 1)));
        Assert.Null(menu.selectedItem);
        Assert.Null(menu.infoPanel.selectedItem);
    }

    [Fact]
    public void DeleteWithNothingSelectedLogsTheErrorAndDeletesNothing()
    {
        var deleted = new List<Challenge>();
        menu.deleteClickedCallback = deleted.Add;
        menu.RunToMenuAnimations(null);
        // The delete face is forced into view because no row is selected, and the second of frames
        // below lets the swap finish before the press.
        menu.joinChallengeButton!.SwapToButton(MultiFlipButton.BUTTON_02, null, false);
        ui.Host.StepSeconds(1f);
        // Capturing starts only now, so that messages from the setup cannot satisfy the check.
        using var logs = new LogCapture();

        menu.joinChallengeButton.button2!.Press();

        Assert.Empty(deleted);
        Assert.Contains("Challenge to be deleted is null.", logs.Messages);
    }

    [Fact]
    public void TheMultiplayerTabAsksAGuestWithoutLoginToLogIn()
    {
        // Only the login flag set by the constructor is cleared; the user ID stays, so the flag
        // alone decides that the log-in text is shown.
        GlobalGameState.State.loggedIn = false;

        menu.GoToTab(0);
        ui.Host.StepFrames(3);

        Assert.Equal(ChallengeMenu.ChallengesHeader, menu.headerText!.Text);
        Assert.True(menu.emptyChallengeListText!.SceneObject.ActiveSelf);
        Assert.Equal(ChallengeMenu.LogInText, menu.emptyChallengeListText.Text);
        Assert.Equal(MultiFlipButton.NO_BUTTON, menu.joinChallengeButton!.currentButtonID);
    }
}
