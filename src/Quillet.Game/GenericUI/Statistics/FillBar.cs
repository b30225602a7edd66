using System.Globalization;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>A bar that fills from 0 to a share, with the share written beside it as it grows.</summary>
public sealed class FillBar : Component
{
    internal const float FillTime = 0.55f;

    public TextGraphic? infoText;
    public TextGraphic? percentText;
    public Image? fillImage;
    public Slider? slider;

    private Tween? valueTween;
    private Color defaultColor = Theme.Amber;
    private bool setUp;

    /// <summary>The value the bar is animating to; negative for no value.</summary>
    public float TargetValue { get; private set; }

    public void Setup(bool hidePercentage)
    {
        // The colour the bar was built with; a later setup must not adopt a colour set since.
        if (!setUp)
        {
            defaultColor = fillImage?.Color ?? defaultColor;
            setUp = true;
        }

        StatBars.Stop(ref valueTween);
        StatBars.SetSlider(slider, 0f);
        StatBars.SetupPercent(percentText, hidePercentage);
    }

    public void SetValue(float value)
    {
        TargetValue = value;
        valueTween = StatBars.Animate(this, valueTween, value, v =>
        {
            StatBars.SetSlider(slider, v);
        }, percentText);
    }

    public void SetInfoText(string text)
    {
        if (infoText != null)
        {
            infoText.Text = text;
        }
    }

    public void SetMainColor(Color colour)
    {
        if (fillImage != null)
        {
            fillImage.Color = colour;
        }
    }

    public void ResetMainColor() => SetMainColor(defaultColor);

    /// <summary>A share as printed beside its bar: whole percent, rounded down.</summary>
    /// <remarks>The nudge keeps a whole-percent share (0.29f is a hair under 0.29) printing as itself.</remarks>
    public static string Percent(float value) =>
        string.Format(CultureInfo.InvariantCulture, "{0}%", (int)MathF.Floor((value * 100f) + 0.001f));

    /// <summary><paramref name="part"/> of <paramref name="whole"/> in whole percent, rounded down, 0 to 100.</summary>
    public static int WholePercent(int part, int whole) =>
        whole > 0 ? (int)Math.Clamp(Math.Max(0L, part) * 100L / whole, 0L, 100L) : 0;
}
