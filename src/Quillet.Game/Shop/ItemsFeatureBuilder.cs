/*
 * Builds the object tree of the menu's dice panel and wires it to an ItemsFeature component. Build
 * hangs the arrow and the panel under one canvas-sized root, then fills the component's arrow,
 * entries and two buttons as it creates them. Setup comes last and leaves the root inactive, so
 * the caller gets a hidden panel: ShowFeatures reveals it, and SetFeatureShopButtonListener gives
 * the shop button its action.
 */
using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Lays out the menu's dice panel under the shop button: three skins, an arrow up to the button, a way to the shop.</summary>
public static class ItemsFeatureBuilder
{
    private static readonly Vector2 PanelSize = new(540f, 600f);

    /// <summary>
    /// Array order is both the order from top to bottom and the order of sliding in. The fixed
    /// spacing suits three rows: a fourth would be centred at y = -205 and overlap the shop button
    /// at -220.
    /// </summary>
    private static readonly (ItemHelpers.ItemIdentifier Skin, string Name, string Line)[] Entries =
    [
        (ItemHelpers.ItemIdentifier.diceMetal, "Metal Dice", "Tough, cool and shiny"),
        (ItemHelpers.ItemIdentifier.diceSpace, "Space Dice", "A part of outer space"),
        (ItemHelpers.ItemIdentifier.diceRoughWood, "Wood Dice", "Earned by playing"),
    ];

    /// <summary>The panel under <paramref name="parent"/>, its arrow at <paramref name="arrowAt"/> pointing up at the shop button.</summary>
    public static ItemsFeature Build(SceneObject parent, Vector2 panelCentre, Vector2 arrowAt)
    {
        // Arrow and panel are siblings here, so the arrow can stand outside the panel while
        // deactivating the root hides both.
        var root = UIFactory.Box(parent, "ItemsFeature", Vector2.Zero, new Vector2(Geometry.CanvasWidth, Geometry.CanvasHeight));
        ItemsFeature feature = root.AddComponent<ItemsFeature>();

        Image arrow = UIFactory.Panel(root, "Arrow", arrowAt, new Vector2(70f, 56f), Theme.Amber);
        arrow.Painter = new TrianglePainter();
        arrow.RaycastTarget = false;
        feature.arrowImage = arrow;

        var panel = UIFactory.Box(root, "Panel", panelCentre, PanelSize);
        Image frame = UIFactory.Panel(panel, "Frame", Vector2.Zero, PanelSize, Theme.Walnut, Theme.RadiusLarge);
        frame.GradientBottom = Theme.WalnutDark;
        frame.OutlineWidth = 5f;
        frame.OutlineColor = Theme.Rim;
        frame.ShadowColor = Theme.Shadow;
        frame.ShadowOffset = new Vector2(0f, -16f);
        Image inner = UIFactory.Panel(panel, "Inner", Vector2.Zero, PanelSize - new Vector2(30f, 30f), Theme.Cream, Theme.RadiusLarge - 8f);
        inner.GradientBottom = Theme.CreamShade;

        float top = PanelSize.Y / 2f;
        // Shifted 30 left to clear the close button: the box ends at x = 170, the button starts at
        // 177.
        TextLabel header = UIFactory.Text(panel, "Header", "NEW DICE TO PLAY WITH", new Vector2(-30f, top - 70f), new Vector2(400f, 60f), Theme.Small, Theme.Ink, Theme.DisplayFont);
        header.RaycastTarget = false;

        for (int i = 0; i < Entries.Length; i++)
        {
            // With top = 300 the rows centre on 125, 15 and -95; at 100 high they sit 10 apart.
            float y = top - 175f - (i * 110f);
            var entry = UIFactory.Box(panel, "Entry" + i, new Vector2(0f, y), new Vector2(PanelSize.X - 60f, 100f));
            DicePreview.Build(entry, "Dice", ItemHelpers.IdentifierToDiceType(Entries[i].Skin), DicePreview.WordFor(Entries[i].Skin), new Vector2(-130f, 0f), 62f);
            TextLabel name = UIFactory.Text(entry, "Name", Entries[i].Name, new Vector2(115f, 18f), new Vector2(250f, 50f), Theme.Small, Theme.Ink, FontFace.BodyBold, TextAlignment.MiddleLeft);
            name.RaycastTarget = false;
            TextLabel line = UIFactory.Text(entry, "Line", Entries[i].Line, new Vector2(115f, -22f), new Vector2(250f, 40f), Theme.Smallest, Theme.TextOnLightMuted, FontFace.Body, TextAlignment.MiddleLeft);
            line.RaycastTarget = false;
            feature.items.Add(entry);
        }

        feature.featureShopButton = GameUi.TextButton(panel, "FeatureShopButton", "VISIT THE SHOP", new Vector2(0f, -top + 80f), new Vector2(420f, 110f), true);

        Button close = UIFactory.Button(panel, "Close", "×", new Vector2((PanelSize.X / 2f) - 55f, top - 55f), new Vector2(76f, 76f), Theme.Walnut, Theme.Cream);
        close.SceneObject.GetComponent<Image>()!.Shape = ImageShape.Circle;
        if (close.SceneObject.GetComponentInChildren<TextLabel>() is { } mark)
        {
            mark.FontSize = Theme.Header;
        }

        feature.closeButton = close;
        // Must follow the loop and the button assignments, because Setup records each entry's
        // resting place, makes it transparent and hooks Hide to closeButton.
        feature.Setup();
        return feature;
    }
}
