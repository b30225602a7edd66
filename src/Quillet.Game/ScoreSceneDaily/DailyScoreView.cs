/*
 * Shows the date and turns a press of the continue button into two signals for its owner.
 * onContinueButtonClickedCallback fires at once, so loading can begin, and onContinueCallback
 * fires when the panel has faded. Setup must run first, since it attaches the click handler.
 */
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The daily results' texts and continue button; continuing fades the screen out over a second.</summary>
public sealed class DailyScoreView : Component
{
    public const float FadeTime = 1f;

    public Image? backFade;
    public TextLabel? headlineText;
    public TextLabel? infoText;
    public TextLabel? dateText;
    public Button? continueButton;
    public Action? onContinueCallback;
    public Action? onContinueButtonClickedCallback;
    public AudioManager? audioManager;

    /// <summary>Today's local date, and the continue button.</summary>
    public void Setup()
    {
        audioManager = AudioManager.Instance;
        if (dateText != null)
        {
            // The invariant culture keeps the slashes and digits the same on every system.
            dateText.Text = Quillet.Core.Clock.Current.Now.ToString("dd/MM/yyyy", System.Globalization.CultureInfo.InvariantCulture);
        }

        if (continueButton != null)
        {
            // Cleared first so that a repeated Setup does not make one click count twice.
            continueButton.OnClick.RemoveAllListeners();
            continueButton.OnClick.AddListener(OnContinueButtonClicked);
        }
    }

    public void OnContinueButtonClicked()
    {
        // Hidden before anything else, so a second click cannot restart the sequence.
        continueButton?.SceneObject.SetActive(false);
        onContinueButtonClickedCallback?.Invoke();
        if (backFade != null)
        {
            TweenerHelpers.TweenAlpha(backFade, 0f, () => onContinueCallback?.Invoke(), FadeTime);
        }
        else
        {
            // With no panel to fade, the end is signalled immediately.
            onContinueCallback?.Invoke();
        }

        foreach (TextLabel? text in new[] { headlineText, infoText, dateText })
        {
            if (text != null)
            {
                TweenerHelpers.TweenAlpha(text, 0f, null, FadeTime);
            }
        }
    }
}
