using System.Globalization;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>A count with its share of a total and a bar, e.g. words of one length found of those on the board.</summary>
public sealed class StatPoint : Component
{
    public TextGraphic? mainText;
    public TextGraphic? percentageText;
    public FillBar? fillbar;

    public void Setup() => fillbar?.Setup(true);

    /// <summary>
    /// Shows <paramref name="value"/> of <paramref name="total"/>; the bar measures against
    /// <paramref name="barTop"/>, or against the total when it is −1.
    /// </summary>
    public void SetValue(int value, int total, int barTop)
    {
        if (mainText != null)
        {
            mainText.Text = value.ToString(CultureInfo.InvariantCulture);
        }

        if (total <= 0)
        {
            SetPercentage("0%");
            fillbar?.SetValue(0f);
            return;
        }

        SetPercentage(string.Format(CultureInfo.InvariantCulture, "{0}%", (int)(value / (float)total * 100f)));
        var top = barTop == -1 ? total : barTop;

        // A top of 0 (no words found) leaves nothing to measure against: an empty bar, not a division by zero.
        fillbar?.SetValue(top > 0 ? value / (float)top : 0f);
    }

    /// <summary>
    /// Shows <paramref name="value"/> of <paramref name="total"/> with the share in whole percent,
    /// and a bar filled to exactly that share.
    /// </summary>
    public void SetShare(int value, int total)
    {
        if (mainText != null)
        {
            mainText.Text = value.ToString(CultureInfo.InvariantCulture);
        }

        int percent = FillBar.WholePercent(value, total);
        SetPercentage(string.Format(CultureInfo.InvariantCulture, "{0}%", percent));
        fillbar?.SetValue(percent / 100f);
    }

    private void SetPercentage(string text)
    {
        if (percentageText != null)
        {
            percentageText.Text = text;
        }
    }
}
