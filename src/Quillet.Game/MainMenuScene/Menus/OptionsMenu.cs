/*
 * Connects the volume slider and two toggles to stored preferences. `Setup` first shows the stored
 * values and then listens for changes, which are written at once, so there is no separate save
 * step. Controls left null are skipped.
 */
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The options screen: the sound volume and two display options of the board.</summary>
public sealed class OptionsMenu : MainSubmenu
{
    public const string Title = "OPTIONS";

    public Animator? popAnimator;
    public Slider? audioSlider;
    public Toggle? randomLetterToggle;
    public Toggle? showTextToggle;

    /// <summary>Shows the volume beside the slider, when there is a label for it.</summary>
    public TextLabel? audioLevelText;

    /// <summary>
    /// Call once, after the control fields are assigned: listeners are added without removing
    /// earlier ones, so a second call would handle each change twice.
    /// </summary>
    public void Setup()
    {
        if (audioSlider != null)
        {
            AudioManager.Instance.RecalculateAudioSettings();
            // Set without notifying, so showing the stored level is not treated as a change by the
            // player.
            audioSlider.SetValueWithoutNotify(AudioManager.Instance.GetAudioLevel());
            ShowLevel(audioSlider.Value);
            audioSlider.OnValueChanged.AddListener(level =>
            {
                // The level is stored before the recalculation, so the audio manager runs with the
                // new preference in place.
                Preferences.SetFloat(PreferenceKeys.AUDIO_LEVEL, level);
                AudioManager.Instance.RecalculateAudioSettings();
                ShowLevel(level);
            });
        }

        if (randomLetterToggle != null)
        {
            randomLetterToggle.SetIsOnWithoutNotify(Preferences.GetBool(PreferenceKeys.RANDOM_LETTER_ROTATION, PreferenceKeys.RANDOM_LETTER_ROTATION_DEFAULT));
            randomLetterToggle.OnValueChanged.AddListener(on => Preferences.SetBool(PreferenceKeys.RANDOM_LETTER_ROTATION, on));
        }

        if (showTextToggle != null)
        {
            showTextToggle.SetIsOnWithoutNotify(Preferences.GetBool(PreferenceKeys.SHOW_TEXT_WHILE_WRITING, PreferenceKeys.SHOW_TEXT_WHILE_WRITING_DEFAULT));
            showTextToggle.OnValueChanged.AddListener(on => Preferences.SetBool(PreferenceKeys.SHOW_TEXT_WHILE_WRITING, on));
        }
    }

    private void ShowLevel(float level)
    {
        if (audioLevelText != null)
        {
            // Rounds to a whole percentage, so 0.456 shows as 46%. The invariant culture keeps the
            // format the same in every locale.
            audioLevelText.Text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{MathF.Round(level * 100f):0}%");
        }
    }
}
