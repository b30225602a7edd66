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

    public const string KeyboardHintText = "Drag across the dice, or type a word and press Enter";

    private bool showTextEnabled = true;
    private Tween? rejectTween;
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

    /// <summary>Shows the word being typed on the keyboard, or the typing hint when there is none.</summary>
    public void SetTypedText(string text)
    {
        if (keyboardHint == null)
        {
            return;
        }

        rejectTween?.Kill();
        keyboardHint.Alpha = 1f;
        if (string.IsNullOrEmpty(text))
        {
            keyboardHint.Color = Theme.MutedText;
            keyboardHint.Text = KeyboardHintText;
        }
        else
        {
            keyboardHint.Color = Theme.Amber;
            keyboardHint.Text = text.ToUpperInvariant() + "_";
        }
    }

    /// <summary>Tells the player why a typed word scored nothing.</summary>
    public void RejectTypedWord(string word, string reason)
    {
        if (keyboardHint == null)
        {
            return;
        }

        TextLabel hint = keyboardHint;
        rejectTween?.Kill();
        hint.Color = Theme.MutedText;
        hint.Text = $"{word.ToUpperInvariant()} {reason}";
        rejectTween = Tweens.DelayedCall(1.6f, () => SetTypedText(string.Empty)).SetOwner(hint.SceneObject);
    }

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
        if (showText != null)
        {
            showText.Color = (outcome switch
            {
                TraceOutcome.NewWord => Theme.Found,
                TraceOutcome.AlreadyFound => Color.FromHex("#E0B43C"),
                _ => Theme.MutedText,
            }).WithAlpha(showText.Alpha);
        }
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

    /// <summary>Replaces the typing hint once time is up.</summary>
    public void ShowTimeUp()
    {
        if (keyboardHint != null)
        {
            rejectTween?.Kill();
            keyboardHint.Color = Theme.Amber;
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
