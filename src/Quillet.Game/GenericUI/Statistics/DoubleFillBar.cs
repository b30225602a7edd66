/*
 * Drives one histogram bar whose two sliders get the same value from SetBars, directly or through
 * a tween made by StatBars. The first Setup records the built colours and the marker's resting
 * place, which ResetMainColor, ShowMarker and HideMarker rely on later, so Setup must come before
 * them. Clear then returns the bar to an empty state in which it can be set up and filled again.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// One bar of the histogram: two fills moved together (the bar and its darker base), a label under
/// it and a marker that rises into place over the player's own bar.
/// </summary>
public sealed class DoubleFillBar : Component
{
    internal const float MarkerRise = 60f;
    internal const float MarkerTime = 0.4f;

    public TextGraphic? infoText;
    public TextGraphic? percentText;
    public Image? fillImage;
    public Image? lowerFillImage;
    public SceneObject? marker;
    public Slider? slider;
    public Slider? lowerSlider;

    private Tween? valueTween;
    private Tween? markerTween;
    private Color defaultColor = Theme.Amber;
    private Color defaultLowerColor = Theme.AmberDark;
    private Vector3 markerPlace;
    private bool setUp;

    public float TargetValue { get; private set; }

    public bool MarkerShown => marker?.ActiveSelf ?? false;

    public void Setup(bool hidePercentage)
    {
        // Recorded once only: a later Setup could otherwise adopt a colour from SetMainColor as
        // the default.
        if (!setUp)
        {
            defaultColor = fillImage?.Color ?? defaultColor;
            defaultLowerColor = lowerFillImage?.Color ?? defaultLowerColor;
            markerPlace = marker?.Transform.LocalPosition ?? Vector3.Zero;
            setUp = true;
        }

        // The tween is stopped before the bars go to zero, or its next step would write over that
        // zero.
        StatBars.Stop(ref valueTween);
        SetBars(0f);
        StatBars.SetupPercent(percentText, hidePercentage);
        HideMarker();
    }

    public void SetValue(float value)
    {
        TargetValue = value;
        // The running tween is passed in and the returned one kept, so that Setup and Clear can
        // stop it.
        valueTween = StatBars.Animate(this, valueTween, value, SetBars, percentText);
    }

    public void SetInfoText(string text)
    {
        if (infoText != null)
        {
            infoText.Text = text;
        }
    }

    /// <summary>
    /// Both fills take the same colour, so the base is no longer darker until ResetMainColor.
    /// </summary>
    public void SetMainColor(Color colour)
    {
        if (fillImage != null)
        {
            fillImage.Color = colour;
        }

        if (lowerFillImage != null)
        {
            lowerFillImage.Color = colour;
        }
    }

    public void ResetMainColor()
    {
        if (fillImage != null)
        {
            fillImage.Color = defaultColor;
        }

        if (lowerFillImage != null)
        {
            lowerFillImage.Color = defaultLowerColor;
        }
    }

    /// <summary>Shows the marker 60 units below its place and lets it rise back over 0.4 s.</summary>
    public void ShowMarker()
    {
        if (marker == null)
        {
            return;
        }

        marker.SetActive(true);
        // An earlier rise must end first, or two tweens would move the marker at once.
        markerTween?.Kill();
        // A marker resting at y = 20 starts at 20 - 60 = -40.
        var below = markerPlace - new Vector3(0f, MarkerRise, 0f);
        marker.Transform.LocalPosition = below;
        var target = marker;
        markerTween = Tweens.Vector(below, markerPlace, MarkerTime, p => target.Transform.LocalPosition = p).SetOwner(marker);
    }

    /// <summary>Empties the bar for reuse: no label, no value, its own colour, no marker.</summary>
    public void Clear()
    {
        SetInfoText(string.Empty);
        StatBars.Stop(ref valueTween);
        TargetValue = 0f;
        SetBars(0f);
        if (percentText != null)
        {
            percentText.Text = string.Empty;
        }

        ResetMainColor();
        HideMarker();
    }

    private void HideMarker()
    {
        markerTween?.Kill();
        markerTween = null;
        if (marker != null)
        {
            // A rise may have been cut short, so the marker is put back at its resting place
            // before it is hidden.
            marker.Transform.LocalPosition = markerPlace;
            marker.SetActive(false);
        }
    }

    private void SetBars(float value)
    {
        StatBars.SetSlider(slider, value);
        StatBars.SetSlider(lowerSlider, value);
    }
}
