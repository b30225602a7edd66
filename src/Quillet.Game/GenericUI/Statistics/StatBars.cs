using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The fill animation shared by the single and double fill bars.</summary>
internal static class StatBars
{
    public static void SetSlider(Slider? slider, float value)
    {
        slider?.SetValueWithoutNotify(Math.Clamp(value, slider.MinValue, slider.MaxValue));
    }

    public static void SetupPercent(TextGraphic? percentText, bool hidePercentage)
    {
        if (percentText != null)
        {
            percentText.Text = string.Empty;
            percentText.SceneObject.SetActive(!hidePercentage);
        }
    }

    public static void Stop(ref Tween? tween)
    {
        tween?.Kill();
        tween = null;
    }

    /// <summary>
    /// Animates the bar from 0 to <paramref name="value"/>, writing the share as it grows; a negative
    /// value means there is none: the bar empties and the share reads "-".
    /// </summary>
    public static Tween? Animate(Component owner, Tween? running, float value, Action<float> setBar, TextGraphic? percentText)
    {
        // Stopped in both cases, or an earlier fill would keep writing over the "-".
        running?.Kill();
        if (value < 0f)
        {
            setBar(0f);
            if (percentText != null)
            {
                percentText.Text = "-";
            }

            return null;
        }

        setBar(0f);
        return Tweens.Float(0f, value, FillBar.FillTime, v =>
        {
            setBar(v);
            if (percentText != null)
            {
                percentText.Text = FillBar.Percent(v);
            }
        }).SetOwner(owner.SceneObject);
    }
}
