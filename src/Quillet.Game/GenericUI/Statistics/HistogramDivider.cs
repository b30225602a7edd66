using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The line across the histogram at the top-percentage mark, with its label.</summary>
public sealed class HistogramDivider : Component
{
    public TextGraphic? dividerText;

    public void SetText(string text)
    {
        if (dividerText != null)
        {
            dividerText.Text = text;
        }
    }
}
