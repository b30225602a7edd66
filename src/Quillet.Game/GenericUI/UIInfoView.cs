using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>A dimming overlay faded in over the screen and out again.</summary>
public sealed class UIInfoView : Component
{
    internal const float FadeInTime = 0.2f;
    internal const float FadeOutTime = 0.6f;

    public Image? overlayUIInfo;
    public bool fadedIn;

    private int showing;

    public void FadeUIInfo(bool displayed)
    {
        showing++;
        fadedIn = displayed;
        if (overlayUIInfo == null)
        {
            return;
        }

        // An invisible overlay must not swallow the presses meant for the screen below it.
        overlayUIInfo.RaycastTarget = displayed;
        GraphicFades.To(overlayUIInfo, displayed ? 1f : 0f, displayed ? FadeInTime : FadeOutTime);
    }

    /// <summary>Fades in, and out after <paramref name="seconds"/> unless faded meanwhile.</summary>
    public void FadeInForSeconds(float seconds)
    {
        FadeUIInfo(true);
        StartTask(FadeOutLater(seconds, showing));
    }

    private System.Collections.IEnumerator FadeOutLater(float seconds, int thisShowing)
    {
        yield return new WaitForSeconds(seconds);
        if (fadedIn && showing == thisShowing)
        {
            FadeUIInfo(false);
        }
    }
}
