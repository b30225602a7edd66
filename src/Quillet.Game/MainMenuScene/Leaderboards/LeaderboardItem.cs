using System.Globalization;
using Quillet.Engine;
using Quillet.Engine.UI;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>One leaderboard row: name, info, rank and score; a frame marks the player's own row, a crown a best placement of 1.</summary>
public sealed class LeaderboardItem : Component
{
    public TextLabel? mainText;
    public TextLabel? infoText;
    public TextLabel? rankingText;
    public TextLabel? scoreText;
    public SceneObject? frame;
    public SceneObject? crown;

    /// <summary>How far the name sits above the row's middle when an info line is under it.</summary>
    public float nameRaise;

    /// <summary>The info line of a row: its info, then " - " and "{0} words" when the row has a word count.</summary>
    public static string InfoLine(LeaderboardItemData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        string info = data.info ?? string.Empty;
        if (data.wordCount >= 0)
        {
            info += (info.Length > 0 ? " - " : string.Empty) + string.Format(CultureInfo.InvariantCulture, "{0} words", data.wordCount);
        }

        return info;
    }

    public void Fill(LeaderboardItemData data, bool own)
    {
        ArgumentNullException.ThrowIfNull(data);
        SetText(mainText, data.name);
        string info = InfoLine(data);
        SetText(infoText, info);
        if (mainText != null)
        {
            // A row without an info line centres its name.
            mainText.Transform.AnchoredPosition = new System.Numerics.Vector2(mainText.Transform.AnchoredPosition.X, info.Length > 0 ? nameRaise : 0f);
        }

        SetText(scoreText, data.score.ToString(CultureInfo.InvariantCulture));
        SetText(rankingText, data.rankingText);
        frame?.SetActive(own);
        crown?.SetActive(data.bestAllTimePlacement == 1);
    }

    public void Clear()
    {
        SetText(mainText, string.Empty);
        SetText(infoText, string.Empty);
        SetText(scoreText, string.Empty);
        SetText(rankingText, string.Empty);
        frame?.SetActive(false);
        crown?.SetActive(false);
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
