/*
 * Shows one daily challenge at a time, chosen by dayOffset, and lets the player step between days.
 * After Build and one call of Setup, GoToDay or the arrow buttons lead to RequestData, which
 * starts a chain of reads: OnDailyChallenge takes the day's game, OnOwnScore picks the state to
 * show, and for a past day LookUpWinner fetches the game behind the results button. These steps
 * carry the offset they were asked for and stop when dayOffset has changed since. The start button
 * stays off until the chain gets far enough, because dailyChallenge and winnerChallenge keep their
 * old values while a new day loads.
 */
using System.Globalization;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// The daily challenge screen: today's board (ready, or already played) and the previous 21 days with
/// the player's score, the day's best score and the winner's game, plus the player's daily wins.
/// Every answer is for the day that asked; one that comes back after the player moved on is dropped.
/// </summary>
public sealed class DailyMenu : MainSubmenu
{
    public const string Title = "DAILY CHALLENGE";

    /// <summary>
    /// With today this makes 22 days to choose from, offsets 0 to -21.
    /// </summary>
    public const int OldestDayOffset = -21;
    public const float BoardScale = 0.31f;

    public const string LogInText = "Log in to play the daily challenge!";
    public const string NotReadyText = "Challenge is not yet ready.";
    public const string ReadyText = "Today's challenge is ready!";
    public const string CompletedText = "You've completed today's challenge.";
    public const string EndedText = "This challenge has ended.";
    public const string PreviousDayHint = "< Previous day";
    public const string WinnerName = "WINNER";

    /// <summary>
    /// The view parts may each be null; the code checks before using them, so a menu with only some
    /// of them still runs.
    /// </summary>
    public AnimatedTextObject? infoTextObject;
    public AnimatedTextObject? scoreTextObject;
    public AnimatedTextObject? bestScoreTextObject;
    public AnimatedTextObject? completedTextObject;
    public AnimatedTextObject? totalWinsTextObject;
    public AnimatedUIObject? boardObject;
    public TextLabel? bottomInfoText;
    public Button? prevDailyButton;
    public Button? nextDailyButton;
    public MultiFlipButton? startButton;
    public PhysicalBoard? board;

    /// <summary>The mark shown in the frame while the day's letters are not shown.</summary>
    public TextLabel? hiddenBoardText;

    public MenuView.ClickedDelegate? onStartGameClicked;
    public MenuView.ClickedDelegate? onScoreScreenClicked;

    public FirebaseManager? firebaseManager;

    /// <summary>Where the reads go; the database manager's when not set.</summary>
    public IDailyData? dailyData;

    /// <summary>
    /// The last day's game that arrived. It is not cleared on navigation, so it may belong to
    /// another day until OnDailyChallenge replaces it.
    /// </summary>
    public Challenge? dailyChallenge;
    /// <summary>
    /// What the results button opens: the winner's game, or a copy of the day's own when that could
    /// not be read. Set only for past days.
    /// </summary>
    public Challenge? winnerChallenge;

    /// <summary>0 = today, -1 = yesterday, down to <see cref="OldestDayOffset"/>.</summary>
    public int dayOffset;

    /// <summary>The wins count shown; below 0 shows the field empty.</summary>
    public int TotalWins { get; private set; } = -1;

    /// <summary>
    /// Attaches the menu and fills in its widgets, but does not wire them: Setup has to be called
    /// before the buttons do anything.
    /// </summary>
    public static DailyMenu Build(SubmenuScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        DailyMenu menu = screen.Attach<DailyMenu>();
        DailyMenuBuilder.Fill(menu, screen.Card);
        return menu;
    }

    /// <summary>
    /// Call once. The arrow buttons get their listeners by adding, so after a second call one click
    /// would move two days.
    /// </summary>
    public void Setup()
    {
        // Needed before RequestData, whose wins answer is passed through this queue.
        MainThreadQueue.initMainThreadQueue(false);
        dayOffset = 0;
        if (startButton != null)
        {
            startButton.Initialise();
            // The first listener belongs to BUTTON_01, which OnOwnScore shows to start today's
            // game, the second to BUTTON_02, which LookUpWinner shows for the results.
            startButton.SetButtonListeners(OnStartClicked, OnResultsClicked, false);
        }

        completedTextObject?.SetPrimaryText(string.Empty);
        if (prevDailyButton != null)
        {
            prevDailyButton.OnClick.AddListener(() => Navigate(-1));
        }

        if (nextDailyButton != null)
        {
            nextDailyButton.OnClick.AddListener(() => Navigate(1));
        }

        RefreshDayButtons();
    }

    /// <summary>Enters the menu on <paramref name="offset"/> with the database manager <paramref name="firebase"/>.</summary>
    public void GoToDay(int offset, FirebaseManager? firebase)
    {
        firebaseManager = firebase;
        // Must be set before RequestData, since the answers are compared with it. The offset is
        // not clamped here, so the caller has to keep it between OldestDayOffset and 0.
        dayOffset = offset;
        RefreshDayButtons();
        RequestData(offset, true);
    }

    /// <summary>Next while before today; previous while after the oldest day.</summary>
    public void RefreshDayButtons()
    {
        nextDailyButton?.SceneObject.SetActive(dayOffset < 0);
        prevDailyButton?.SceneObject.SetActive(dayOffset > OldestDayOffset);
    }

    public void SetOnStartButtonListener(MenuView.ClickedDelegate? callback) => onStartGameClicked = callback;

    public void SetOnScoreScreenListener(MenuView.ClickedDelegate? callback) => onScoreScreenClicked = callback;

    public override void RunFromMenuAnimations(Action? endCallback)
    {
        // Texts and board are hidden before the base class starts its animation; they come back
        // one by one as Display and ShowBoard are called with the answers.
        foreach (AnimatedUIObject? text in Texts())
        {
            text?.Hide();
        }

        boardObject?.Hide();
        base.RunFromMenuAnimations(endCallback);
    }

    /// <summary>Fills the menu for the day <paramref name="offset"/>; <paramref name="playAnimations"/> on entering, not on navigating.</summary>
    public void RequestData(int offset, bool playAnimations)
    {
        // Taken once and passed down the chain, so all the reads of one request ask for the same
        // day.
        string dayID = GlobalGameState.GetDayID(offset);
        // Blanks the old message at once. When navigating, only the text changes and the object's
        // shown state is left alone until an answer comes.
        SetState(string.Empty, playAnimations);
        foreach (AnimatedUIObject? text in Texts())
        {
            if (playAnimations)
            {
                text?.ResetFadeTime();
            }
            else
            {
                // No fading when stepping through days, so new values replace the old ones at
                // once. On entering, the usual fade times are put back, which also undoes an
                // earlier zero.
                text?.SetFadeTime(0f);
            }
        }

        if (playAnimations)
        {
            boardObject?.ResetFadeTime();
        }
        else
        {
            boardObject?.SetFadeTime(0f);
        }

        // Without a usable login nothing is read. The fields are emptied, the frame is shown
        // without letters and the button stays off.
        if (!GlobalGameState.IsLoggedInAndNotBanned())
        {
            SetState(LogInText, true);
            SetScore(string.Empty);
            SetBestScore(string.Empty);
            SetTotalWins(-1);
            SetDate(string.Empty);
            ShowBoard(null);
            startButton?.SwapToButton(MultiFlipButton.NO_BUTTON, null, false);
            startButton?.SetInteractive(false);
            return;
        }

        // Switched off before any read is sent. OnOwnScore or LookUpWinner turns it on again once
        // the challenge it would open belongs to this day.
        startButton?.SetInteractive(false);
        startButton?.SwapToButton(MultiFlipButton.NO_BUTTON, null, false);
        Log.Info("Retrieving daily challenge!");
        IDailyData? data = Data();
        data?.GetDailyChallenge((ok, challenge) => OnDailyChallenge(offset, dayID, ok, challenge), dayID);
        // The count is applied through the main thread queue instead of directly in the callback.
        // A failed read gives -1, which empties the field, while a true count of 0 is shown as
        // "0".
        data?.GetDailyWinsCount((ok, count) => MainThreadQueue.executeInUpdate(() => SetTotalWins(ok && offset == dayOffset ? count : -1)));
        if (bottomInfoText != null)
        {
            bottomInfoText.Text = string.Empty;
        }

        Log.InfoFormat("Daily offset {0}.", offset);
        if (offset == 0 && bottomInfoText != null)
        {
            bottomInfoText.Text = PreviousDayHint;
        }
    }

    /// <summary>
    /// A dailyData that was set wins over the database manager. With neither the result is null and
    /// the callers send no reads.
    /// </summary>
    private IDailyData? Data() => dailyData ?? (firebaseManager != null ? new FirebaseDailyData(firebaseManager) : null);

    private void Navigate(int step)
    {
        // The clamp holds the range even if a click comes at an end: -21 with step -1 stays -21,
        // and 0 with step 1 stays 0.
        dayOffset = Math.Clamp(dayOffset + step, OldestDayOffset, 0);
        RefreshDayButtons();
        RequestData(dayOffset, false);
    }

    private void OnDailyChallenge(int offset, string dayID, bool success, Challenge? challenge)
    {
        // The player may have moved to another day, or the menu may be gone, by the time the
        // answer arrives; either way it must not touch the view.
        if (offset != dayOffset || IsDestroyed)
        {
            return;
        }

        // A failed read and a missing challenge look the same to the player. The chain ends here,
        // so the button stays off as RequestData left it.
        if (!success || challenge == null)
        {
            SetState(NotReadyText, true);
            SetScore(string.Empty);
            SetBestScore(string.Empty);
            SetDate(string.Empty);
            HideBoard();
            return;
        }

        challenge.gameType = Challenge.GameType.Daily;
        dailyChallenge = challenge;
        DateTime day = Clock.Current.Now.AddDays(dayOffset);
        // Day and month on the first line, the year on the second. The invariant culture keeps the
        // slash, which other cultures would replace with their own separator.
        SetDate(day.ToString("dd/MM", CultureInfo.InvariantCulture) + "\n" + day.ToString("yyyy", CultureInfo.InvariantCulture));
        Log.Info("Requesting daily/best score!");
        IDailyData? data = Data();
        // The best score and the player's own are asked for separately and may arrive in either
        // order. A failure here only empties the best score field.
        data?.GetBestDailyScore((ok, best, _) =>
        {
            if (offset == dayOffset && !IsDestroyed)
            {
                SetBestScore(ok ? best.ToString(CultureInfo.InvariantCulture) : string.Empty);
            }
        }, dayID);
        data?.GetDailyScore((ok, score) => OnOwnScore(offset, dayID, challenge, ok, score), dayID);
    }

    private void OnOwnScore(int offset, string dayID, Challenge challenge, bool success, int score)
    {
        if (offset != dayOffset || IsDestroyed)
        {
            return;
        }

        // Three cases: a past day, today not yet played, and today played. A negative score means
        // none, so for a past day -1 reads "-" but 0 reads "0".
        if (offset != 0)
        {
            SetState(EndedText, true);
            SetScore(success && score >= 0 ? score.ToString(CultureInfo.InvariantCulture) : "-");
            ShowBoard(challenge);
            // No button is shown yet for a past day; LookUpWinner brings up the results button
            // when it has a game to open.
            LookUpWinner(offset, dayID, challenge);
        }
        else if (!success || score < 0)
        {
            SetState(ReadyText, true);
            SetScore("-");
            // The letters stay hidden until the player starts, so nobody can study the board
            // beforehand. A failed score read also ends up here and counts as not played.
            ShowBoard(null);
            startButton?.SwapToButton(MultiFlipButton.BUTTON_01, null, true);
            startButton?.SetInteractive(true);
        }
        else
        {
            SetState(CompletedText, true);
            SetScore(score.ToString(CultureInfo.InvariantCulture));
            ShowBoard(challenge);
            startButton?.SwapToButton(MultiFlipButton.NO_BUTTON, null, false);
            startButton?.SetInteractive(true);
        }
    }

    private void LookUpWinner(int offset, string dayID, Challenge dayChallenge)
    {
        IDailyData? data = Data();
        // Two reads in a row: the first is used only for the ID of the best player, the second
        // fetches that player's game. The day is checked after the second, just before anything is
        // stored or shown.
        data?.GetBestDailyScore((_, _, bestUser) => data.RetrieveSpecificDailyChallenge(dayID, bestUser ?? string.Empty, (ok, winner) =>
        {
            if (offset != dayOffset || IsDestroyed)
            {
                return;
            }

            if (ok && winner != null)
            {
                winnerChallenge = winner;
                if (winner.players.Count > 0)
                {
                    // Replaces the name under the first player's key, so the results show
                    // WinnerName in place of the stored one. The count check above guards GetAt(0)
                    // against an empty list.
                    winner.players[winner.players.GetAt(0).Key] = WinnerName;
                }
            }
            else
            {
                // Without the winner's game the results button still gets something to open. A new
                // object is used so that the fromName set below does not change the day's own
                // challenge.
                winnerChallenge = new Challenge(dayChallenge);
            }

            winnerChallenge.fromName = WinnerName;
            startButton?.SwapToButton(MultiFlipButton.BUTTON_02, null, true);
            startButton?.SetInteractive(true);
        }), dayID);
    }

    private void OnStartClicked()
    {
        if (onStartGameClicked == null || dailyChallenge == null)
        {
            return;
        }

        // The game starts from a copy, so the reset to the current user is done on that object and
        // dailyChallenge stays in place for another start.
        var copy = new Challenge(dailyChallenge);
        copy.ResetChallengeToCurrentUser();
        copy.gameType = Challenge.GameType.Daily;
        onStartGameClicked(copy);
    }

    private void OnResultsClicked()
    {
        if (winnerChallenge != null)
        {
            onScoreScreenClicked?.Invoke(winnerChallenge);
        }
    }

    /// <summary>
    /// The board is not among these because it is not a text; callers that hide or fade the texts
    /// handle boardObject themselves.
    /// </summary>
    private IEnumerable<AnimatedTextObject?> Texts() => [infoTextObject, scoreTextObject, bestScoreTextObject, completedTextObject, totalWinsTextObject];

    private void SetState(string text, bool show)
    {
        if (completedTextObject == null)
        {
            return;
        }

        completedTextObject.SetPrimaryText(text);
        if (text.Length > 0)
        {
            Log.InfoFormat("Daily menu: {0}", text);
        }

        if (show)
        {
            Display(completedTextObject, text.Length > 0);
        }
    }

    private void SetScore(string text)
    {
        scoreTextObject?.SetPrimaryText(text);
        Display(scoreTextObject, text.Length > 0);
    }

    private void SetBestScore(string text)
    {
        bestScoreTextObject?.SetPrimaryText(text);
        bestScoreTextObject?.SetSecondaryText(text.Length > 0 ? "Best score." : string.Empty);
        Display(bestScoreTextObject, text.Length > 0);
    }

    private void SetTotalWins(int count)
    {
        // The wins answer is queued and can run after the menu was destroyed, so the check is made
        // here, at the moment of use.
        if (IsDestroyed)
        {
            return;
        }

        TotalWins = count;
        totalWinsTextObject?.SetPrimaryText(count >= 0 ? count.ToString(CultureInfo.InvariantCulture) : string.Empty);
        Display(totalWinsTextObject, count >= 0);
    }

    private void SetDate(string text)
    {
        infoTextObject?.SetPrimaryText(text);
        Display(infoTextObject, text.Length > 0);
    }

    /// <summary>
    /// A field without content is still told to show, but as empty, so it goes through the same
    /// object as a filled one instead of being hidden.
    /// </summary>
    private static void Display(AnimatedUIObject? text, bool withContent)
    {
        if (withContent)
        {
            text?.Show();
        }
        else
        {
            text?.ShowEmpty();
        }
    }

    /// <summary>The day's letters with <paramref name="challenge"/>, else an empty frame.</summary>
    private void ShowBoard(Challenge? challenge)
    {
        if (board != null)
        {
            if (challenge != null)
            {
                board.Setup(challenge, null, true, false);
                // This board is only for looking at, so touching and word finding are off before
                // the dice appear.
                board.touchingLettersDisabled = true;
                board.findingWordsDisabled = true;
                board.ShowDice();
            }
            else
            {
                board.HideDice();
            }

            board.SetLocalScale(BoardScale);
        }

        hiddenBoardText?.SceneObject.SetActive(challenge == null);
        boardObject?.Show();
    }

    /// <summary>
    /// Takes the whole frame away, used when there is no challenge for the day. ShowBoard with null
    /// keeps the frame and hides only the letters.
    /// </summary>
    private void HideBoard()
    {
        board?.HideDice();
        boardObject?.Hide();
    }
}
