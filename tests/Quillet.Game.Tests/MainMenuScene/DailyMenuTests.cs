/*
 * Checks the daily challenge screen against a scripted data source: day navigation, messages,
 * scores, and the games its main button leads to. RequestData or a day button makes the menu ask
 * for data, and ScriptedDaily holds most callbacks until the test answers them, in whatever order
 * the test needs. The score is requested only after a board has arrived, so AnswerChallenge comes
 * before AnswerOwnScore. SignIn has to come before RequestData, since a menu without a login asks
 * for nothing.
 */
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;
using Quillet.Online;

namespace Quillet.Game.Tests;

[Collection(StoredSettingsCollection.Name)]
public sealed class DailyMenuTests : IDisposable
{
    private readonly ComponentsHost ui;
    private readonly DailyMenu menu;
    private readonly ScriptedDaily data = new();
    private readonly List<Challenge> started = [];

    public DailyMenuTests()
    {
        // The global state is static, so it is cleared before the menu is built as well as after
        // each test.
        GlobalGameState.ResetForTests();
        ui = new ComponentsHost();
        StateFixer.SafetyFix();
        SceneObject root = UIFactory.Box(ui.Root, "DailyScreen", System.Numerics.Vector2.Zero, SubmenuScreen.CardSize);
        menu = root.AddComponent<DailyMenu>();
        DailyMenuBuilder.Fill(menu, root);
        // The data source and the start callback are put in place before Setup runs.
        menu.dailyData = data;
        menu.onStartGameClicked = started.Add;
        menu.Setup();
        ui.Host.Step();
    }

    public void Dispose()
    {
        ui.Dispose();
        GlobalGameState.ResetForTests();
    }

    private static void SignIn()
    {
        // A guest login is enough for the daily screen.
        GlobalGameState.State.loggedIn = true;
        GlobalGameState.State.isGuest = true;
    }

    /// <summary>
    /// The ID is today's even when the board answers for a past day; the answers are matched by the
    /// offset given to the Answer methods, not by this ID.
    /// </summary>
    private static Challenge Board(string seed) => new() { seed = seed, challengeID = GlobalGameState.GetDayID(0) };

    /// <summary>
    /// Lets the timed changes of labels and button faces finish before they are read.
    /// </summary>
    private void Settle() => ui.Seconds(1.5f);

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(-1, true, true)]
    [InlineData(-20, true, true)]
    [InlineData(-21, false, true)]
    public void DayButtonsStopAtTodayAndThreeWeeksBack(int steps, bool previousShown, bool nextShown)
    {
        SignIn();
        menu.RequestData(0, true);
        // A case of -21 presses the button 21 times and reaches the oldest day, where the previous
        // button is hidden; at -20 it is still shown.
        for (int i = 0; i < -steps; i++)
        {
            menu.prevDailyButton!.Press();
        }

        ui.Host.Step();
        Assert.Equal(steps, menu.dayOffset);
        Assert.Equal(previousShown, menu.prevDailyButton!.SceneObject.ActiveSelf);
        Assert.Equal(nextShown, menu.nextDailyButton!.SceneObject.ActiveSelf);
        Assert.Equal(steps == 0 ? DailyMenu.PreviousDayHint : string.Empty, menu.bottomInfoText!.Text);
    }

    /// <summary>
    /// A score of 0 is a finished game, while -1 means none was played, even if the request
    /// succeeded. A failed request is treated like -1 and still offers the start button.
    /// </summary>
    [Theory]
    [InlineData(true, 0, DailyMenu.CompletedText, "0", MultiFlipButton.NO_BUTTON)]
    [InlineData(true, 57, DailyMenu.CompletedText, "57", MultiFlipButton.NO_BUTTON)]
    [InlineData(true, -1, DailyMenu.ReadyText, "-", MultiFlipButton.BUTTON_01)]
    [InlineData(false, -1, DailyMenu.ReadyText, "-", MultiFlipButton.BUTTON_01)]
    public void TodaysOwnScoreDecidesTheState(bool answered, int score, string message, string shownScore, int face)
    {
        SignIn();
        menu.RequestData(0, true);
        data.AnswerChallenge(0, Board("12345678"));
        data.AnswerOwnScore(0, answered, score);
        Settle();
        Assert.Equal(message, menu.completedTextObject!.primaryText!.Text);
        Assert.Equal(shownScore, menu.scoreTextObject!.primaryText!.Text);
        Assert.Equal(face, menu.startButton!.currentButtonID);
    }

    [Fact]
    public void NoStoredBoardSaysNotReadyAndOffersNoStart()
    {
        SignIn();
        menu.RequestData(0, true);
        data.AnswerChallenge(0, null);
        Settle();
        Assert.Equal(DailyMenu.NotReadyText, menu.completedTextObject!.primaryText!.Text);
        Assert.Equal(MultiFlipButton.NO_BUTTON, menu.startButton!.currentButtonID);
        // Without a board the menu does not go on to ask for the player's score.
        Assert.Empty(data.ScoreRequests);
    }

    [Fact]
    public void NotLoggedInAsksNothing()
    {
        menu.RequestData(0, true);
        Settle();
        Assert.Equal(0, data.Requests);
        Assert.Equal(DailyMenu.LogInText, menu.completedTextObject!.primaryText!.Text);
        // A total of -1 means that the number of wins is not known.
        Assert.Equal(-1, menu.TotalWins);
    }

    [Fact]
    public void OnlyTheFinalDaysAnswersAreShownAfterFastNavigation()
    {
        SignIn();
        menu.RequestData(0, true);
        menu.prevDailyButton!.Press();
        menu.prevDailyButton!.Press();
        menu.prevDailyButton!.Press();

        // Answers for today and the two days passed through arrive after the player moved on.
        data.AnswerChallenge(0, Board("00000001"));
        data.AnswerChallenge(-1, Board("00000002"));
        data.AnswerChallenge(-3, Board("00000003"));
        data.AnswerChallenge(-2, Board("00000004"));
        // Of the four boards, only the one for the day finally chosen leads to a score request.
        // The answer for -2 comes after the right one and must be ignored too.
        Assert.Equal([-3], data.ScoreRequests);
        data.AnswerOwnScore(-3, true, 12);
        // The 0 is the index of the request, not a day: this answers the wins request made for
        // today, which is out of date by now, so the total stays at -1.
        data.AnswerWins(0, 9);
        Settle();
        Assert.Equal(DailyMenu.EndedText, menu.completedTextObject!.primaryText!.Text);
        Assert.Equal("12", menu.scoreTextObject!.primaryText!.Text);
        Assert.Equal("00000003", menu.dailyChallenge!.seed);
        Assert.Equal(-1, menu.TotalWins);
    }

    [Fact]
    public void StartHandsOverACopyForTheCurrentPlayer()
    {
        SignIn();
        GlobalGameState.State.userID = "player-one";
        GlobalGameState.State.userName = "One";
        menu.RequestData(0, true);
        Challenge stored = Board("24681357");
        // The stored board carries a foreign player and the solo type, so the checks below prove
        // that both are replaced in the game handed over.
        stored.players["someone"] = "Someone";
        stored.gameType = Challenge.GameType.Solo;
        data.AnswerChallenge(0, stored);
        data.AnswerOwnScore(0, true, -1);
        Settle();
        menu.startButton!.button1!.Press();
        ui.Host.Step();
        Challenge game = Assert.Single(started);
        // The started game is an object of its own, so preparing it for the player leaves the
        // menu's board alone.
        Assert.NotSame(menu.dailyChallenge, game);
        Assert.Equal(Challenge.GameType.Daily, game.gameType);
        Assert.Equal("24681357", game.seed);
        Assert.Equal(["player-one"], game.players.Keys);
        Assert.Equal("player-one", game.fromID);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APastDayOpensTheWinnersGameUnderTheWinnerName(bool winnerFound)
    {
        SignIn();
        menu.RequestData(0, true);
        menu.prevDailyButton!.Press();
        data.AnswerChallenge(-1, Board("11112222"));
        // The user's own score does not matter for the button here: a past day offers the winner's
        // game on its second face.
        data.AnswerOwnScore(-1, true, 3);
        Challenge winner = Board("11112222");
        winner.players.Clear();
        winner.players["best"] = "Best Player";
        // Null makes the winner lookup fail, and the menu then falls back to the day's board under
        // the same winner name.
        data.AnswerWinner(-1, winnerFound ? winner : null);
        Settle();
        Assert.Equal(MultiFlipButton.BUTTON_02, menu.startButton!.currentButtonID);
        Assert.Equal(DailyMenu.WinnerName, menu.winnerChallenge!.fromName);
        if (winnerFound)
        {
            // The player's real name, Best Player, is replaced in the player list as well, not
            // only in fromName.
            Assert.Equal(DailyMenu.WinnerName, menu.winnerChallenge.players["best"]);
        }
        else
        {
            Assert.Equal("11112222", menu.winnerChallenge.seed);
        }
    }

    /// <summary>Holds each request's callback until the test answers it, by the day offset it was asked for.</summary>
    private sealed class ScriptedDaily : IDailyData
    {
        /// <summary>
        /// Keyed by day ID, so a second request for the same day replaces the first callback.
        /// </summary>
        private readonly Dictionary<string, SyncManager.CallbackRequestDelegate> challenges = [];
        private readonly Dictionary<string, FirebaseManager.RetrieveIntDelegate> scores = [];
        private readonly Dictionary<string, SyncManager.CallbackRequestDelegate> winners = [];
        /// <summary>
        /// Wins requests carry no day, so they are kept in the order they were made.
        /// </summary>
        private readonly List<FirebaseManager.RetrieveIntDelegate> wins = [];

        public int Requests { get; private set; }

        public List<int> ScoreRequests { get; } = [];

        public void GetDailyChallenge(SyncManager.CallbackRequestDelegate callback, string dayID)
        {
            Requests++;
            challenges[dayID] = callback;
        }

        public void GetDailyWinsCount(FirebaseManager.RetrieveIntDelegate callback)
        {
            Requests++;
            wins.Add(callback);
        }

        public void GetDailyScore(FirebaseManager.RetrieveIntDelegate callback, string dayID)
        {
            Requests++;
            // Stored as an offset so that a test can compare it with plain numbers such as -3.
            ScoreRequests.Add(OffsetOf(dayID));
            scores[dayID] = callback;
        }

        public void GetBestDailyScore(FirebaseManager.RetrieveIntStringDelegate callback, string dayID)
        {
            Requests++;
            // Answered at once, so the winner's game can be requested for the user best without a
            // step by the test.
            callback(true, 40, "best");
        }

        public void RetrieveSpecificDailyChallenge(string dayID, string userID, SyncManager.CallbackRequestDelegate callback)
        {
            Requests++;
            winners[dayID] = callback;
        }

        /// <summary>
        /// Answering a day that was never asked for throws KeyNotFoundException, so a missing
        /// request fails the test.
        /// </summary>
        public void AnswerChallenge(int offset, Challenge? challenge) =>
            challenges[GlobalGameState.GetDayID(offset)](challenge != null, challenge);

        public void AnswerOwnScore(int offset, bool ok, int score) => scores[GlobalGameState.GetDayID(offset)](ok, score);

        public void AnswerWinner(int offset, Challenge? winner) => winners[GlobalGameState.GetDayID(offset)](winner != null, winner);

        public void AnswerWins(int request, int count) => wins[request](true, count);

        /// <summary>
        /// Turns a day ID back into its offset by comparing it with the ID of each day from today
        /// to the oldest one; an ID of three days ago matches on the fourth try and gives -3.
        /// </summary>
        private static int OffsetOf(string dayID)
        {
            for (int offset = 0; offset >= DailyMenu.OldestDayOffset; offset--)
            {
                if (GlobalGameState.GetDayID(offset) == dayID)
                {
                    return offset;
                }
            }

            // No day of the screen has a positive offset, so 1 marks an unknown ID and cannot
            // match an expected one.
            return 1;
        }
    }
}
