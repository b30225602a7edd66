/*
 * Builds the help dialog by taking the box ComponentBuilder makes for a plain dialog and laying
 * its parts out again for a long text. Build enlarges the card first, then sets heading, text,
 * button and exit button around its middle. Parts the box lacks are skipped, and no click listener
 * is added here.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The help page: how to play in a few lines, and a button to the full guide.</summary>
public static class HelpPageBuilder
{
    public const string HelpText =
        "Trace words through neighbouring dice: press a die, slide across, up, down or diagonally, and let go. "
        + "Each die counts once in a word.\n\n"
        + "New words flash green and score; longer words score more, and numbered dice multiply their letter. "
        + "When the clock runs out you see every word you missed.\n\n"
        + "NEW GAME: solo, ranked or a challenge for friends. DAILY: the same board for everyone today.\n\n"
        + "Esc goes back, Enter answers a dialog, Ctrl+Q quits.";

    public static SmartDialogBox Build(SceneObject layer)
    {
        SmartDialogBox page = ComponentBuilder.SmartDialogBox(layer, "HelpPage", "HOW TO PLAY", HelpText, false, "READ THE FULL GUIDE");
        // A taller card than the plain dialog: the text needs room.
        Vector2 size = new(920f, 1180f);
        // Half the card's height, 590: the heading lands at 480, the button at -480 and the exit
        // button at 570. A new height moves these three, while the text block keeps its own fixed
        // size.
        float top = size.Y / 2f;
        // The card is reached only as the text's parent.
        if (page.infoText?.Transform.Parent is { } panel)
        {
            panel.SizeDelta = size;
            panel.AnchoredPosition = Vector2.Zero;
        }

        page.headerText?.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, top - 110f), new Vector2(700f, 120f));
        if (page.infoText != null)
        {
            page.infoText.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(800f, 780f));
            page.infoText.FontSize = Theme.Body;
            page.infoText.Color = Theme.Ink;
            page.infoText.Alignment = TextAlignment.UpperLeft;
            page.infoText.LineSpacing = 1.25f;
        }

        if (page.buttons.Count > 0)
        {
            page.buttons[0].Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -top + 110f), new Vector2(640f, 120f));
        }

        page.exitButton?.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(380f, top - 20f), new Vector2(100f, 100f));
        return page;
    }
}
