/*
 * Turns a blur panel's running capture count into a rate and writes it to a label about once a
 * second. Setup must supply both panel and label; until then Update does nothing.
 */
using System.Globalization;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Shows how often a blur panel took a new picture over the last second (gallery demo).</summary>
public sealed class BlurStats : Component
{
    private BlurPanel? blur;
    private TextLabel? label;
    private int countAtMark;
    private double mark;

    public void Setup(BlurPanel panel, TextLabel text)
    {
        blur = panel;
        label = text;
    }

    public override void Update()
    {
        if (blur == null || label == null)
        {
            return;
        }

        double now = Host.Clock.UnscaledTime;
        // Uses unscaled time, so changes of game speed do not distort the rate. A count going from
        // 100 to 130 shows 30.
        if (now - mark >= 1.0)
        {
            int perSecond = blur.CaptureCount - countAtMark;
            countAtMark = blur.CaptureCount;
            mark = now;
            string mode = blur.Mode == BlurMode.Live ? "live" : "captured";
            label.Text = string.Format(CultureInfo.InvariantCulture, "{0}: {1} refreshes a second, {2} in all, {3:F1} ms each", mode, perSecond, blur.CaptureCount, blur.LastCaptureMilliseconds);
        }
    }
}
