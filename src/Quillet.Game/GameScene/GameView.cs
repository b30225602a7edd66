using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The game's interface: timer, score, traced text, pause menu and the opening fade.</summary>
public sealed class GameView : Component
{
    public delegate void ButtonDelegate();

    public BoardTimer? gameTimer;
    public GameScore? gameScore;
    public TextLabel? showText;
    public Image? blackScreeninside;
    public ToggleButton? menuButton;
    public Button? rotateButton;
    public DialogBox? menu;
    public GameAnimationManager? animationManager;
    public ButtonDelegate? menuButtonCallback;
    public ButtonDelegate? rotateButtonCallback;
    public ButtonDelegate? resumeButtonCallback;
    public ButtonDelegate? forfeitButtonCallback;

    /// <summary>The hint under the board that tells how to type words.</summary>
    public TextLabel? keyboardHint;

    /// <summary>The line under the traced word that says why a word scored nothing.</summary>
    public TextLabel? feedbackText;

    /// <summary>The points of a found word, rising from the word.</summary>
    public TextLabel? pointsText;

    /// <summary>The words found so far, newest first; null when the player turned it off.</summary>
    public FoundWordsList? foundWordsList;
    public HintPanel? hintPanel;

    /// <summary>The mark beside the judged word: its shape and motion say what its colour says.</summary>
    public Image? judgementIcon;
    private Tween? judgementTween;

    /// <summary>The pause and rotate buttons, faded out together once the game is over.</summary>
    public CanvasGroup? menuButtonGroup;
    public CanvasGroup? rotateButtonGroup;

    public const string KeyboardHintText = "Drag across the dice, or type a word and press Enter";
    public const string TypingHintText = "Enter plays the word, Esc clears it";
    public const string AlreadyFoundText = "Already found";
    public const string NotAWordText = "Not a word";
    public const string NotOnBoardText = "Not on the board";

    /// <summary>Seconds a message under the word stays before it fades.</summary>
    public const float FeedbackSeconds = 1.6f;

    /// <summary>Seconds the points of a found word take to rise and fade.</summary>
    public const float PointsRiseSeconds = 1.1f;

    /// <summary>Colour of "already found": a light gold, readable on the table.</summary>
    public static readonly Color AlreadyFoundColour = Color.FromHex("#E8BE4A");

    /// <summary>Colour of the other messages: the light text colour, readable on the table.</summary>
    public static readonly Color MessageColour = Color.FromHex("#DDE2EC");

    public static string TooShortText(int minimum) => $"Words need at least {minimum.ToString(System.Globalization.CultureInfo.InvariantCulture)} letters";

    private bool showTextEnabled = true;
    private Tween? feedbackTween;
    private Tween? pointsTween;
    private Vector2 pointsHome;
    private Tween? showTextFade;
    private Tween? showTextDelay;

    /// <summary>Whether the pause menu is open.</summary>
    public bool IsMenuOpen => menu != null && menu.SceneObject.ActiveSelf;

    public void InitialSetup()
    {
        if (menu != null)
        {
            menu.Initialise();
            menu.SetTextHeader("OPTIONS");
            menu.SetTextOptions("RESUME", "FORFEIT");
            menu.onPositiveButtonCallback = OnResumeButtonClicked;
            menu.onNegativeButtonCallback = OnForfeitButtonClicked;
            menu.Hide();
        }

        showTextEnabled = Preferences.GetBool(PreferenceKeys.SHOW_TEXT_WHILE_WRITING, PreferenceKeys.SHOW_TEXT_WHILE_WRITING_DEFAULT);
        if (showText != null)
        {
            showText.Text = string.Empty;
            showText.Alpha = 0f;
            showText.SceneObject.SetActive(showTextEnabled);
        }

        if (feedbackText != null)
        {
            feedbackText.Text = string.Empty;
        }

        if (pointsText != null)
        {
            pointsHome = pointsText.Transform.AnchoredPosition;
            pointsText.Alpha = 0f;
        }

        if (foundWordsList != null && !Preferences.GetBool(PreferenceKeys.SHOW_FOUND_WORDS, PreferenceKeys.SHOW_FOUND_WORDS_DEFAULT))
        {
            foundWordsList.SceneObject.SetActive(false);
        }

        rotateButton?.OnClick.AddListener(() => rotateButtonCallback?.Invoke());
        menuButton?.AddClickedCallback(OnMenuButtonClicked, true);
        menuButton?.AddUnclickedCallback(OnResumeButtonClicked, true);

        if (blackScreeninside != null)
        {
            Image black = blackScreeninside;
            black.Alpha = 1.5f;
            black.SceneObject.SetActive(true);
            Tweens.Float(1.5f, 0f, 1f, a => black.Alpha = a, () => black.SceneObject.SetActive(false)).SetOwner(black.SceneObject);
        }

        SetTypedText(string.Empty);
        PopIn.Schedule(PopIn.FindAll(), 0.1f);
        SetScore(0);
    }

    /// <summary>
    /// Shows the word being typed on the keyboard where traced words show, with the typing hint
    /// below the board. With the traced text turned off the typed word shows in the hint's place.
    /// </summary>
    public void SetTypedText(string text)
    {
        bool typing = !string.IsNullOrEmpty(text);
        if (showText != null && showTextEnabled && typing)
        {
            SetShowText(text);
        }
        else if (showText != null && showTextEnabled && wasTyping)
        {
            // Emptied by Backspace or Esc: the display goes as a lifted finger's would.
            FadeOutShowText();
        }

        wasTyping = typing;
        if (keyboardHint == null)
        {
            return;
        }

        keyboardHint.Alpha = 1f;
        if (!typing)
        {
            keyboardHint.Color = Theme.MutedText;
            keyboardHint.Text = KeyboardHintText;
        }
        else if (showTextEnabled && showText != null)
        {
            keyboardHint.Color = Theme.MutedText;
            keyboardHint.Text = TypingHintText;
        }
        else
        {
            keyboardHint.Color = Theme.Amber;
            keyboardHint.Text = text.ToUpperInvariant() + "_";
        }
    }

    private bool wasTyping;

    /// <summary>A typed word that was never judged on the board: the word shows, the reason under it.</summary>
    public void RejectTypedWord(string word, string reason)
    {
        SetShowText(word);
        ColourShowText(TraceOutcome.NotAWord);
        FadeOutShowText();
        ShowFeedback(reason, MessageColour);
        HidePoints();
    }

    /// <summary>
    /// Puts the outcome's mark beside the word and moves it: a new word's disc pops, an already
    /// found word's ring pulses twice, a word that does not count shakes its cross.
    /// </summary>
    public void ShowJudgementIcon(TraceOutcome outcome)
    {
        if (judgementIcon == null || judgementIcon.Painter is not JudgementIconPainter painter)
        {
            return;
        }

        Image icon = judgementIcon;
        Transform t = icon.Transform;
        judgementTween?.Kill();
        painter.Outcome = outcome;
        icon.Alpha = 1f;
        icon.Color = (outcome switch
        {
            TraceOutcome.NewWord => Theme.Found,
            TraceOutcome.AlreadyFound => AlreadyFoundColour,
            _ => Theme.MutedText,
        }).WithAlpha(1f);
        float half = showText == null ? 300f : Math.Min(460f, (showText.PreferredWidth / 2f) + 60f);
        var home = new Vector2(-half, 622);
        t.AnchoredPosition = home;
        t.LocalScale = Vector3.One;
        judgementTween = Tweens.Float(0f, 1f, 0.6f, n =>
            {
                switch (outcome)
                {
                    case TraceOutcome.NewWord:
                        float pop = n < 0.35f ? 0.5f + (n / 0.35f * 0.75f) : 1.25f - ((n - 0.35f) / 0.65f * 0.25f);
                        t.LocalScale = new Vector3(pop, pop, 1f);
                        break;
                    case TraceOutcome.AlreadyFound:
                        float pulse = 1f + (0.18f * MathF.Abs(MathF.Sin(n * MathF.PI * 2f)));
                        t.LocalScale = new Vector3(pulse, pulse, 1f);
                        break;
                    default:
                        t.AnchoredPosition = home + new Vector2(18f * MathF.Sin(n * MathF.PI * 6f) * (1f - n), 0);
                        break;
                }
            })
            .SetOwner(icon.SceneObject)
            .OnComplete(() => judgementTween = Tweens.Float(1f, 0f, 0.4f, a => icon.Alpha = a).SetDelay(FeedbackSeconds).SetOwner(icon.SceneObject));
    }

    /// <summary>The found words give the top of their area to the hints while those show.</summary>
    public void MakeRoomForHints(bool shown)
    {
        if (foundWordsList == null)
        {
            return;
        }

        foundWordsList.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(-95, shown ? -772 : -712), new Vector2(810, shown ? 180 : 300));
        foundWordsList.Relayout();
    }

    /// <summary>Says how a trace or a typed word was judged, under the word.</summary>
    public void ShowJudgement(TraceOutcome outcome, int minimumLength)
    {
        ShowJudgementIcon(outcome);
        switch (outcome)
        {
            case TraceOutcome.AlreadyFound:
                ShowFeedback(AlreadyFoundText, AlreadyFoundColour);
                break;
            case TraceOutcome.NotAWord:
                ShowFeedback(NotAWordText, MessageColour);
                break;
            case TraceOutcome.TooShort:
                ShowFeedback(TooShortText(minimumLength), MessageColour);
                break;
            default:
                HideFeedback();
                return;
        }

        HidePoints();
    }

    // Points still rising from an earlier word would read as this one's.
    private void HidePoints()
    {
        pointsTween?.Kill();
        if (pointsText != null)
        {
            pointsText.Alpha = 0f;
        }
    }

    /// <summary>Shows <paramref name="message"/> under the word for a moment.</summary>
    public void ShowFeedback(string message, Color colour)
    {
        if (feedbackText == null)
        {
            return;
        }

        TextLabel label = feedbackText;
        feedbackTween?.Kill();
        label.Text = message;
        label.Color = colour;
        label.Alpha = 1f;
        feedbackTween = Tweens.Float(1f, 0f, 0.5f, a => label.Alpha = a).SetDelay(FeedbackSeconds).SetOwner(label.SceneObject);
    }

    private void HideFeedback()
    {
        feedbackTween?.Kill();
        if (feedbackText != null)
        {
            feedbackText.Alpha = 0f;
        }
    }

    /// <summary>The points of a found word rise from the right end of the word and fade.</summary>
    public void ShowPoints(int points)
    {
        if (pointsText == null)
        {
            return;
        }

        TextLabel label = pointsText;
        pointsTween?.Kill();
        label.Text = "+" + points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float wordWidth = showText != null && showTextEnabled ? showText.PreferredWidth : 0f;
        float halfWidth = label.Transform.Size.X / 2f;
        float x = MathF.Min((wordWidth / 2f) + 24f + (label.PreferredWidth / 2f), 530f - (label.PreferredWidth / 2f));
        x = MathF.Max(x, -halfWidth);
        Vector2 start = new(x, pointsHome.Y);
        label.Transform.AnchoredPosition = start;
        label.Alpha = 1f;
        pointsTween = Tweens.Float(0f, 1f, PointsRiseSeconds, t =>
        {
            label.Transform.AnchoredPosition = start + new Vector2(0, 60f * t);
            label.Alpha = t < 0.4f ? 1f : 1f - ((t - 0.4f) / 0.6f);
        }).SetOwner(label.SceneObject);
    }

    /// <summary>Adds a found word to the list of words found so far.</summary>
    public void AddFoundWord(string word, int points) => foundWordsList?.Add(word, points);

    public void SetTimer(int seconds) => gameTimer?.SetTime(seconds);

    public void SetScore(int score) => gameScore?.SetScore(score);

    public void SetShowText(string text)
    {
        if (showText == null || !showTextEnabled)
        {
            return;
        }

        TextLabel label = showText;
        // A fade-out still waiting from the last trace would otherwise swallow this one.
        showTextDelay?.Kill();
        StopShowTextFade();
        label.Color = Theme.TextOnDark.WithAlpha(label.Alpha);
        label.Text = (text ?? string.Empty).ToUpperInvariant();
        showTextFade = Tweens.Float(label.Alpha, 1f, 0.2f, a => label.Alpha = a).SetOwner(label.SceneObject);
    }

    /// <summary>Colours the traced text by how it was judged: green for a new word, gold for one found before.</summary>
    public void ColourShowText(TraceOutcome outcome)
    {
        if (showText == null)
        {
            return;
        }

        // A judged word flashes at full strength, however briefly it was on screen before.
        if (showTextEnabled && showText.Text.Length > 0)
        {
            StopShowTextFade();
            showText.Alpha = 1f;
        }

        showText.Color = (outcome switch
        {
            TraceOutcome.NewWord => Theme.Found,
            TraceOutcome.AlreadyFound => AlreadyFoundColour,
            _ => Theme.MutedText,
        }).WithAlpha(showText.Alpha);
    }

    public void FadeOutShowText()
    {
        if (showText == null || !showTextEnabled)
        {
            return;
        }

        TextLabel label = showText;
        showTextDelay?.Kill();
        showTextDelay = Tweens.DelayedCall(0.4f, () =>
        {
            StopShowTextFade();
            showTextFade = Tweens.Float(label.Alpha, 0f, 2f, a => label.Alpha = a).SetOwner(label.SceneObject);
        }).SetOwner(label.SceneObject);
    }

    private void StopShowTextFade()
    {
        showTextFade?.Kill();
        showTextFade = null;
    }

    public void OnMenuButtonClicked()
    {
        menu?.Show();
        menuButton?.SetClickedStateWithoutNotifyingListeners(true);
        menuButtonCallback?.Invoke();
    }

    public void OnResumeButtonClicked()
    {
        menu?.Hide();
        menuButton?.SetClickedStateWithoutNotifyingListeners(false);
        resumeButtonCallback?.Invoke();
    }

    public void OnForfeitButtonClicked()
    {
        forfeitButtonCallback?.Invoke();
    }

    public void DisableGameButtons()
    {
        menuButton?.SetInteractivity(false);
        // Turning the end board would turn WELL DONE on its side.
        if (rotateButton != null)
        {
            rotateButton.Interactable = false;
        }
    }

    /// <summary>Seconds the pause and rotate buttons take to fade once the end board shows.</summary>
    public const float ButtonFadeSeconds = 0.4f;

    /// <summary>Fades the pause and rotate buttons out: the end board needs neither.</summary>
    public void FadeOutGameButtons()
    {
        foreach (CanvasGroup? group in new[] { menuButtonGroup, rotateButtonGroup })
        {
            if (group != null)
            {
                CanvasGroup g = group;
                g.BlocksRaycasts = false;
                Tweens.Float(g.Alpha, 0f, ButtonFadeSeconds, a => g.Alpha = a).SetEase(Ease.InQuad).SetOwner(g.SceneObject);
            }
        }
    }

    /// <summary>Replaces the typing hint once time is up.</summary>
    public void ShowTimeUp()
    {
        HideFeedback();
        if (keyboardHint != null)
        {
            // No longer a quiet hint but the news of the moment: read at body size, not small.
            keyboardHint.Color = Theme.Amber;
            keyboardHint.FontSize = Theme.Body;
            keyboardHint.Font = FontFace.BodyBold;
            keyboardHint.Text = "Time's up!";
        }
    }

    /// <summary>Closes the pause menu without resuming (the game is over).</summary>
    public void CloseMenu()
    {
        menu?.Hide();
        menuButton?.SetClickedStateWithoutNotifyingListeners(false);
    }
}
