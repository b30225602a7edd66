using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The overview tab: shares of the board's words and points, words by length, underused letters.</summary>
public sealed class StatisticsPage : Component
{
    public TextLabel? gameTypeText;
    public TextLabel? timeText;
    public TextLabel? boardSizeText;
    public SceneObject? underutilisedLettersContainer;
    public FillBar? wordOfTotalBar;
    public FillBar? scoreOfTotalBar;
    public FillBar? scoreOfHighScoreBar;
    public StatPoint? threeStatPoint;
    public StatPoint? fourStatPoint;
    public StatPoint? fiveStatPoint;
    public StatPoint? sixStatPoint;
    public StatPoint? sevenStatPoint;
    public StatPoint? eightStatPoint;
    public StatPoint? nineStatPoint;
    public StatisticsHelpers.GameStatistics? gameStatistics;

    public const string ProgressLabel = "PROGRESS";
    public const string ThisGameLabel = "THIS GAME";

    public SceneObject? gamePage;
    public ProgressPage? progressPage;
    public Button? progressButton;

    /// <summary>The board size whose progress shows first: the game just played.</summary>
    public BoardSettings.BoardSize progressSize = BoardSettings.BoardSize.grid4x4;

    /// <summary>The recent games the charts are drawn from; the local history unless set.</summary>
    public Func<IEnumerable<BoardScore>>? history;

    /// <summary>Whether the progress charts show instead of this game's figures.</summary>
    public bool ShowingProgress { get; private set; }

    public void Setup(StatisticsHelpers.GameStatistics gameStatistics)
    {
        this.gameStatistics = gameStatistics;
        SetData();
        if (progressButton != null)
        {
            progressButton.OnClick.RemoveAllListeners();
            progressButton.OnClick.AddListener(ToggleProgress);
        }
    }

    /// <summary>The height the page is laid out for; a shorter panel (a banner above it, the drawer open) shrinks it to fit.</summary>
    public const float DesignHeight = 1050f;

    public override void Update()
    {
        base.Update();
        float height = Transform.LocalRect.Height;
        float scale = height > 0f ? Math.Min(1f, height / DesignHeight) : 1f;
        Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);

        // P switches between this game and the progress charts while the page shows.
        if (SceneObject.ActiveInHierarchy && Input.GetKeyDown(Key.P))
        {
            ToggleProgress();
        }
    }

    /// <summary>Shows the progress charts (read afresh from the history) or this game's figures.</summary>
    public void ToggleProgress()
    {
        ShowingProgress = !ShowingProgress;
        gamePage?.SetActive(!ShowingProgress);
        progressPage?.SceneObject.SetActive(ShowingProgress);
        if (progressButton?.SceneObject.GetComponentInChildren<TextLabel>() is { } label)
        {
            label.Text = ShowingProgress ? ThisGameLabel : ProgressLabel;
        }

        if (ShowingProgress)
        {
            IEnumerable<BoardScore> games = history?.Invoke() ?? ProgressHistory.ReadLocal();
            progressPage?.Setup(ProgressHistory.FromHistory(games), progressSize);
        }
    }

    public void SetData()
    {
        StatisticsHelpers.GameStatistics? stats = gameStatistics;
        if (stats == null)
        {
            return;
        }

        SetText(gameTypeText, string.IsNullOrEmpty(stats.gameType) ? "Solo" : Capitalise(stats.gameType));
        SetText(timeText, stats.timeText);
        SetText(boardSizeText, stats.boardSizeText);

        if (underutilisedLettersContainer != null)
        {
            List<TextGraphic> slots = underutilisedLettersContainer.GetComponentsInChildren<TextGraphic>(true);
            for (int i = 0; i < slots.Count; i++)
            {
                bool has = i < stats.underusedLetters.Count;
                slots[i].Text = has ? Capitalise(stats.underusedLetters[i]) : string.Empty;
                // Each letter sits on a small die; hide the die with its letter.
                slots[i].SceneObject.Parent?.SetActive(has);
            }
        }

        wordOfTotalBar?.SetValue(Share(stats.wordsFound, stats.totalWords));
        scoreOfTotalBar?.SetValue(Share(stats.userScore, stats.totalScore));
        scoreOfHighScoreBar?.SetValue(stats.highScore < 0 ? -1f : Share(stats.userScore, stats.highScore));

        threeStatPoint?.SceneObject.SetActive(stats.threeLetterWords != -1);
        fourStatPoint?.SceneObject.SetActive(stats.fourLetterWords != -1);
        fiveStatPoint?.SceneObject.SetActive(stats.fiveLetterWords != -1);
        (StatPoint? Point, int Mine, int Total)[] points =
        [
            (threeStatPoint, stats.threeLetterWords, stats.totalThreeLetterWords),
            (fourStatPoint, stats.fourLetterWords, stats.totalFourLetterWords),
            (fiveStatPoint, stats.fiveLetterWords, stats.totalFiveLetterWords),
            (sixStatPoint, stats.sixLetterWords, stats.totalSixLetterWords),
            (sevenStatPoint, stats.sevenLetterWords, stats.totalSevenLetterWords),
            (eightStatPoint, stats.eightLetterWords, stats.totalEightLetterWords),
            (nineStatPoint, stats.ninePlusLetterWords, stats.totalNinePlusLetterWords),
        ];
        foreach ((StatPoint? point, int mine, int total) in points)
        {
            point?.Setup();
            point?.SetShare(mine, total);
        }
    }

    /// <summary>
    /// A share for a fill bar in whole percent, so that the bar fills exactly as far as the
    /// percentage printed beside it; nothing to measure against gives an empty bar, and a score
    /// above the best fills the bar and no further.
    /// </summary>
    public static float Share(int part, int whole) => FillBar.WholePercent(part, whole) / 100f;

    private static string Capitalise(string letter) => letter.Length > 1 ? letter[..1] + letter[1..].ToLowerInvariant() : letter;

    private static void SetText(TextLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
