/*
 * Keeps a result row's marked flag and border colour in step by sending Setup, Clear, Mark and
 * Unmark through SetMarked. The word and score texts are left untouched, even by Clear.
 */
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>A word and its score in a results list; marked words get a highlighted border.</summary>
public sealed class ScoreItem : Component
{
    public TextGraphic? wordText;
    public TextGraphic? scoreText;
    public Image? border;
    public Color markedColor = Theme.Amber;
    public Color unmarkedColor = Theme.WalnutRim.WithAlpha(0.35f);

    public bool IsMarked { get; private set; }

    public void Setup() => Unmark();

    public void Clear() => Unmark();

    public void Mark() => SetMarked(true);

    public void Unmark() => SetMarked(false);

    private void SetMarked(bool marked)
    {
        // The flag is set even when there is no border to colour.
        IsMarked = marked;
        if (border != null)
        {
            border.Color = marked ? markedColor : unmarkedColor;
        }
    }
}
