using System.Globalization;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The details of the selected row: a small copy of the board, the player's score, who made it and
/// who plays, the winner, when it was made, its board or challenge ID, and the button that opens its
/// lobby or its results.
/// </summary>
public sealed class ChallengeInfoPanel : Component
{
    public const float BoardScale = 0.375f;
    public const int MaxListedPlayers = 8;

    /// <summary>Challenge IDs this long or longer are not for typing in: they are not shown.</summary>
    public const int ShownIdLimit = 12;

    public const string StartLabel = "START";
    public const string ScoresLabel = "SCORES";

    public TextLabel? createdTimeText;
    public TextLabel? fromText;
    public TextLabel? playersCompletedText;
    public TextLabel? scoreText;
    public TextLabel? boardIDText;
    public TextLabel? winnerText;
    public TextLabel? playerText;
    public MultiFlipButton? startButton;
    public SceneObject? completionIndicator;
    public SceneObject? completionOutlineIndicator;
    public PhysicalBoard? board;

    /// <summary>Said in the board's place while it is hidden.</summary>
    public TextLabel? boardHintText;

    public const string NothingSelectedHint = "Pick a game in the list to see it here.";
    public const string NotPlayedHint = "The board shows here once you have played.";
    public IAchievementItem? selectedItem;
    public MenuView.ClickedDelegate? buttonClickedCallback;

    /// <summary>Whether the small board shows dice now.</summary>
    public bool BoardShown { get; private set; }

    public void Setup()
    {
        board?.SetLocalScale(BoardScale);
        if (startButton != null)
        {
            startButton.Initialise();
            startButton.SetButtonLabel(MultiFlipButton.BUTTON_01, StartLabel);
            startButton.SetButtonLabel(MultiFlipButton.BUTTON_02, ScoresLabel);
        }

        ClearData();
    }

    public void SetData(IAchievementItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        ClearData();
        selectedItem = item;
        if (boardHintText != null)
        {
            boardHintText.Text = NotPlayedHint;
        }

        switch (item)
        {
            case Challenge challenge:
                SetChallenge(challenge);
                break;
            case BoardScore score:
                SetScore(score);
                break;
        }
    }

    public void ClearData()
    {
        selectedItem = null;
        HideBoard();
        foreach (TextLabel? text in new[] { scoreText, fromText, playersCompletedText, createdTimeText, winnerText, playerText })
        {
            text?.SceneObject.SetActive(false);
        }

        completionIndicator?.SetActive(false);
        completionOutlineIndicator?.SetActive(false);
        if (boardIDText != null)
        {
            boardIDText.Text = string.Empty;
            boardIDText.SceneObject.SetActive(true);
        }
    }

    /// <summary>"Winner: {0}" when everyone has played, there are two or more, and the best has a name; else null.</summary>
    public static string? WinnerLine(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        List<KeyValuePair<string, int>> sorted = SortedScores(challenge);
        if (sorted.Count < 2 || sorted.Any(s => s.Value == -1) || !challenge.players.TryGetValue(sorted[0].Key, out string? name))
        {
            return null;
        }

        return string.Format(CultureInfo.InvariantCulture, "Winner: {0}", name);
    }

    /// <summary>"With" and up to eight named players, best first; null with fewer than two scores.</summary>
    public static string? PlayersLine(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        List<KeyValuePair<string, int>> sorted = SortedScores(challenge);
        if (sorted.Count <= 1)
        {
            return null;
        }

        // Each name adds its own leading space.
        string text = "With";
        int count = Math.Min(MaxListedPlayers, sorted.Count);
        for (int i = 0; i < count; i++)
        {
            if (!challenge.players.TryGetValue(sorted[i].Key, out string? name))
            {
                continue;
            }

            // Only the last of the whole list goes without a comma: a cut list ends on one.
            string suffix = i == sorted.Count - 1 ? string.Empty : ",";
            text = string.Format(CultureInfo.InvariantCulture, "{0} {1}{2}", text, name, suffix);
        }

        return text;
    }

    /// <summary>"{done}/{all}" with two or more scores, else "-".</summary>
    public static string CompletedLine(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        if (challenge.scores.Count <= 1)
        {
            return "-";
        }

        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", challenge.scores.Values.Count(s => s >= 0), challenge.scores.Count);
    }

    /// <summary>What identifies the game: "c" and a short challenge ID, nothing for a long one, the seed otherwise.</summary>
    public static string? IdLine(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        if (challenge.gameType != Challenge.GameType.Multi)
        {
            return challenge.seed;
        }

        return challenge.challengeID.Length < ShownIdLimit ? "c" + challenge.challengeID : null;
    }

    // Highest first; OrderByDescending is stable, so equal scores keep their map order.
    private static List<KeyValuePair<string, int>> SortedScores(Challenge challenge) =>
        [.. challenge.scores.OrderByDescending(s => s.Value)];

    private void SetChallenge(Challenge challenge)
    {
        string? me = GlobalGameState.userID;
        if (challenge.completed && me != null && challenge.scores.TryGetValue(me, out int mine))
        {
            Show(scoreText, mine.ToString(CultureInfo.InvariantCulture));
            if (board != null)
            {
                board.Setup(challenge, null, true, false);
                ShowBoard();
            }
        }
        else
        {
            Show(scoreText, "-");
        }

        bool won = challenge.completed && ChallengeHelpers.IsWinner(challenge);
        completionIndicator?.SetActive(won);
        completionOutlineIndicator?.SetActive(challenge.completed && !won);
        Show(createdTimeText, ChallengeListItem.FormatTime(challenge.createdTime));
        if (challenge.fromID != null && challenge.players.TryGetValue(challenge.fromID, out string? from))
        {
            Show(fromText, "From " + from);
        }

        if (WinnerLine(challenge) is { } winner)
        {
            Show(winnerText, winner);
        }

        if (PlayersLine(challenge) is { } players)
        {
            Show(playerText, players);
        }

        Show(playersCompletedText, CompletedLine(challenge));
        startButton?.SetButtonListeners(() => buttonClickedCallback?.Invoke(challenge), () => buttonClickedCallback?.Invoke(challenge), true);
        if (boardIDText != null)
        {
            string? shown = IdLine(challenge);
            boardIDText.Text = shown ?? string.Empty;
            boardIDText.SceneObject.SetActive(shown != null);
        }

        startButton?.SwapToButton(challenge.completed ? MultiFlipButton.BUTTON_02 : MultiFlipButton.BUTTON_01, null, true);
        Log.InfoFormat("Challenge {0} shown: {1}, {2}.", challenge.challengeID, challenge.completed ? ScoresLabel : StartLabel, WinnerLine(challenge) ?? "no winner yet");
    }

    private void SetScore(BoardScore score)
    {
        Show(scoreText, score.score.ToString(CultureInfo.InvariantCulture));
        if (board != null)
        {
            board.Setup(score, null, false, true, score.UsesOldBoardDistribution());
            ShowBoard();
        }

        completionIndicator?.SetActive(true);
        completionOutlineIndicator?.SetActive(false);
        Show(createdTimeText, ChallengeListItem.FormatTime(score.createdTime));
        Show(fromText, score.name ?? string.Empty);
        if (boardIDText != null)
        {
            boardIDText.Text = score.boardID ?? string.Empty;
        }

        Show(playersCompletedText, "-");
        startButton?.SwapToButton(MultiFlipButton.NO_BUTTON, null, true);
    }

    private void ShowBoard()
    {
        boardHintText?.SceneObject.SetActive(false);
        if (board == null)
        {
            return;
        }

        board.touchingLettersDisabled = true;
        board.findingWordsDisabled = true;
        board.SetLocalScale(BoardScale);
        board.ShowDice();
        BoardShown = true;
    }

    private void HideBoard()
    {
        board?.HideDice();
        BoardShown = false;
        if (boardHintText != null)
        {
            boardHintText.Text = selectedItem == null ? NothingSelectedHint : NotPlayedHint;
            boardHintText.SceneObject.SetActive(true);
        }
    }

    private static void Show(TextLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
            label.SceneObject.SetActive(true);
        }
    }
}
