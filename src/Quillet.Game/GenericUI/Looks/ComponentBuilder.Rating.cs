/*
 * Assembles a prompt dialog as one centred column, with y falling as each block is placed. The
 * panel height is worked out first from the same block sizes that the placement later subtracts,
 * so the two sets of numbers have to change together. Star buttons and labelled buttons share the
 * dialog's one button list, and Setup runs once these parts have been assigned.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

public static partial class ComponentBuilder
{
    /// <summary>
    /// A prompt page on a dark panel (its texts may carry white emphasis): header, rich info text,
    /// optional buttons stacked under it, or a row of <paramref name="starRow"/> star buttons, and an exit.
    /// </summary>
    public static SmartDialogBox PromptPage(SceneObject parent, string name, string header, string info, int starRow, params string[] buttonLabels)
    {
        ArgumentNullException.ThrowIfNull(buttonLabels);
        float infoHeight = starRow > 0 ? 120f : 420f;
        // Five stars and no labels give 300 + 120 + 200 = 620; no stars and two labels give 300 +
        // 420 + 300 = 1020. A starRow of zero or less means no stars.
        float height = 300f + infoHeight + (starRow > 0 ? 200f : 0f) + (buttonLabels.Length * 150f);
        var size = new Vector2(900f, height);
        var root = DialogRoot(parent, name, size, out var panel);
        if (panel.GetComponent<Image>() is { } face)
        {
            face.Color = Theme.TableRaised;
            face.GradientBottom = Theme.Table;
        }

        float top = height / 2f;
        var dialog = root.AddComponent<SmartDialogBox>();
        dialog.headerText = UIFactory.Text(panel, "Header", header, new Vector2(0f, top - 110f), new Vector2(700f, 100f), Theme.Header, Theme.Cream, Theme.DisplayFont);
        var infoText = UIFactory.Text(panel, "Info", info, new Vector2(0f, top - 180f - (infoHeight / 2f)), new Vector2(780f, infoHeight), Theme.Body, Theme.MutedText);
        infoText.Wrap = true;
        infoText.RichText = true;
        dialog.infoText = infoText;

        float y = top - 200f - infoHeight;
        if (starRow > 0)
        {
            y -= 90f;
            for (int i = 0; i < starRow; i++)
            {
                // Centres the row on x = 0: five stars sit at -300, -150, 0, 150 and 300.
                var star = UIFactory.Box(panel, "Star" + (i + 1), new Vector2((i - ((starRow - 1) / 2f)) * 150f, y), new Vector2(140f, 140f));
                Image hit = star.AddComponent<Image>();
                hit.Color = Color.Clear;
                Button button = star.AddComponent<Button>();
                button.TargetGraphic = hit;
                Image shape = UIFactory.Panel(star, "Shape", Vector2.Zero, new Vector2(124f, 124f), Theme.Cream);
                shape.Painter = new StarPainter();
                // The drawn star ignores the pointer, leaving the larger clear image to receive
                // it.
                shape.RaycastTarget = false;
                StarLook look = star.AddComponent<StarLook>();
                look.button = button;
                look.shape = shape;
                var better = star.AddComponent<BetterButton>();
                better.button = button;
                dialog.buttons.Add(better);
            }

            y -= 110f;
        }

        for (int i = 0; i < buttonLabels.Length; i++)
        {
            var button = UIFactory.Button(panel, "Button" + i, buttonLabels[i], new Vector2(0f, y - 40f), new Vector2(640f, 120f), Theme.Amber, Theme.Ink);
            var better = button.SceneObject.AddComponent<BetterButton>();
            better.button = button;
            // Stars were added first, so labelled button i sits at index i plus the number of
            // stars.
            dialog.buttons.Add(better);
            y -= 150f;
        }

        var exit = UIFactory.Button(panel, "Exit", "×", new Vector2(380f, top - 20f), new Vector2(100f, 100f), Theme.Walnut, Theme.Cream);
        exit.SceneObject.GetComponent<Image>()!.Shape = ImageShape.Circle;
        if (exit.SceneObject.GetComponentInChildren<TextLabel>() is { } exitLabel)
        {
            exitLabel.FontSize = Theme.Header;
        }

        dialog.exitButton = exit;
        dialog.Setup();
        // Returned hidden: the caller has to activate it to show the page.
        root.SetActive(false);
        return dialog;
    }
}
