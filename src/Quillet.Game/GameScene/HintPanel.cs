using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The solo game's optional hints: the board's words still to find, by length, in a small card
/// above the found words. Hidden until asked for; the board is solved on the first ask.
/// </summary>
public sealed class HintPanel : Component
{
    public const int Columns = 3;

    public readonly List<TextLabel> cells = [];
    public SceneObject? card;
    public Button? toggleButton;
    public TextLabel? toggleLabel;

    /// <summary>The board's words, solved when the hints are first shown.</summary>
    public Func<IEnumerable<string>>? boardWords;

    /// <summary>Called with whether the panel now shows (the found words give it room).</summary>
    public Action<bool>? onShownChanged;

    private List<string>? words;

    public bool Shown { get; private set; }

    /// <summary>The lines the panel shows, "4 letters: 3 left", in length order.</summary>
    public IReadOnlyList<string> Lines { get; private set; } = [];

    public void Toggle(IEnumerable<string> found)
    {
        Shown = !Shown;
        card?.SetActive(Shown);
        if (toggleLabel != null)
        {
            toggleLabel.Text = Shown ? "HIDE HINTS" : "HINTS";
        }

        if (Shown)
        {
            Refresh(found);
        }

        onShownChanged?.Invoke(Shown);
    }

    /// <summary>Counts again after a word was found.</summary>
    public void Refresh(IEnumerable<string> found)
    {
        if (!Shown)
        {
            return;
        }

        words ??= boardWords?.Invoke().ToList() ?? [];
        Lines = WordHints.Lines(WordHints.Remaining(words, found));
        for (int i = 0; i < cells.Count; i++)
        {
            cells[i].Text = i < Lines.Count ? Lines[i] : string.Empty;
        }
    }

    /// <summary>The hints button and the card, both hidden; <see cref="Toggle"/> shows the card.</summary>
    public static HintPanel Build(SceneObject root)
    {
        var holder = new SceneObject("Hints", root);
        holder.Transform.Stretch();
        HintPanel panel = holder.AddComponent<HintPanel>();

        SceneObject card = GameUi.Panel(holder, "HintCard", new Vector2(-95, -600), new Vector2(810, 104), Theme.Cream, Theme.CreamShade, Theme.RadiusSmall);
        for (int i = 0; i < Columns * 2; i++)
        {
            TextLabel cell = GameUi.Text(card, "Hint" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), string.Empty, FontFace.BodySemiBold, 28, Theme.TextOnLight);
            float x = -270 + (270 * (i % Columns));
            float y = i < Columns ? 24 : -24;
            cell.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(262, 44));
            panel.cells.Add(cell);
        }

        card.SetActive(false);
        panel.card = card;

        var buttonHolder = new SceneObject("HintsButtonHolder", holder);
        buttonHolder.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(410, -832), new Vector2(190, 64));
        Button button = GameUi.TextButton(buttonHolder, "HintsButton", "HINTS", Vector2.Zero, new Vector2(190, 64), false);
        panel.toggleButton = button;
        panel.toggleLabel = button.SceneObject.GetComponentInChildren<TextLabel>();
        if (panel.toggleLabel != null)
        {
            panel.toggleLabel.FontSize = 28;
        }

        buttonHolder.SetActive(false);
        return panel;
    }
}
