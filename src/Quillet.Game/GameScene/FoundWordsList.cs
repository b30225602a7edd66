using System.Globalization;
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The words found so far, newest first, each a small chip with its points, flowing in rows
/// across the object's rectangle. Chips that do not fit are left off (the oldest go first).
/// </summary>
public sealed class FoundWordsList : Component
{
    public const float FontSize = 36f;
    public const float ChipHeight = 58f;
    public const float Gap = 12f;
    private const float PaddingX = 18f;

    private readonly List<(string Word, int Points)> words = [];

    /// <summary>The chips shown, newest first, as "WORD points".</summary>
    public IReadOnlyList<string> Shown { get; private set; } = [];

    /// <summary>Adds a word at the front of the list and lays the chips out again.</summary>
    public void Add(string word, int points)
    {
        words.Insert(0, (word.ToUpperInvariant(), points));
        Rebuild();
    }

    /// <summary>Lays the chips out again in the list's present rect (after it was resized).</summary>
    public void Relayout() => Rebuild();

    private void Rebuild()
    {
        foreach (Transform child in Transform.Children.ToList())
        {
            child.SceneObject.Destroy();
        }

        Rect area = Transform.LocalRect;
        float x = area.XMin;
        float y = area.YMax;
        List<string> shown = [];
        foreach ((string word, int points) in words)
        {
            string text = word + " " + points.ToString(CultureInfo.InvariantCulture);
            SceneObject chip = Chip(word, points, out float width);
            if (x > area.XMin && x + width > area.XMax)
            {
                x = area.XMin;
                y -= ChipHeight + Gap;
            }

            if (y - ChipHeight < area.YMin)
            {
                chip.Destroy();
                break;
            }

            chip.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(x + (width / 2f), y - (ChipHeight / 2f)), new Vector2(width, ChipHeight));
            x += width + Gap;
            shown.Add(text);
        }

        Shown = shown;
    }

    private SceneObject Chip(string word, int points, out float width)
    {
        var chip = new SceneObject("Chip", SceneObject);
        Image back = chip.AddComponent<Image>().Rounded(ChipHeight / 2f);
        back.Color = Theme.TableRaised;
        back.OutlineWidth = 2f;
        back.OutlineColor = Color.FromHex("#2E4170");
        back.RaycastTarget = false;

        TextLabel label = GameUi.Text(chip, "Text", string.Empty, FontFace.BodySemiBold, FontSize, Theme.TextOnDark);
        label.RichText = true;
        label.Text = $"{word} <color=#FCA311>{points.ToString(CultureInfo.InvariantCulture)}</color>";
        width = MathF.Min(label.PreferredWidth + (2 * PaddingX), Transform.LocalRect.Width);
        return chip;
    }
}
