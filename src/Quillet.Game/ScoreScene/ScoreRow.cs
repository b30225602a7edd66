/*
 * Builds one row for the results lists: a rounded strip with a word label on the left, a score
 * label on the right and a button over the whole strip. ScoreView receives Create as its row
 * template, calls it when the list has too few rows, and reuses the rows afterwards.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The model of a results row: a word (or a name) and a score on a rounded strip.</summary>
public static class ScoreRow
{
    public static ScoreItem Create(SceneObject list)
    {
        var row = new SceneObject("ScoreItem", list);
        row.Transform.Size = new Vector2(452, 78);
        Image strip = row.AddComponent<Image>().Rounded(20);
        Button button = row.AddComponent<Button>();
        button.TargetGraphic = strip;
        // A fresh row ignores taps. ScoreView turns the button on for rows that open a player or a
        // word.
        button.Interactable = false;

        ScoreItem item = row.AddComponent<ScoreItem>();
        item.border = strip;
        item.unmarkedColor = Theme.Walnut.WithAlpha(0.12f);
        item.markedColor = Theme.Amber.WithAlpha(0.85f);

        item.wordText = GameUi.Text(row, "Word", string.Empty, FontFace.BodySemiBold, 36, Theme.TextOnLight);
        item.wordText.Transform.Stretch(26, 110, 0, 0);
        item.wordText.Alignment = TextAlignment.MiddleLeft;
        item.scoreText = GameUi.Text(row, "Score", string.Empty, FontFace.Display, 38, Theme.TextOnLight);
        item.scoreText.Transform.Place(new Vector2(1f, 0.5f), new Vector2(-24, 0), new Vector2(100, 60), new Vector2(1f, 0.5f));
        item.scoreText.Alignment = TextAlignment.MiddleRight;
        return item;
    }
}
