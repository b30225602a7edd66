using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The building blocks the game and results screens are made of, in the game's look.</summary>
public static class GameUi
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A raised rounded panel with a soft shadow and a top-to-bottom shade.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 position, Vector2 size, Color top, Color bottom, float radius = Theme.RadiusLarge)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Place(Centre, position, size);
        Image image = obj.AddComponent<Image>().Rounded(radius);
        image.Color = top;
        image.GradientBottom = bottom;
        image.ShadowColor = Theme.Shadow;
        image.ShadowOffset = new Vector2(0, -10);
        image.RaycastTarget = false;
        return obj;
    }

    /// <summary>A text label filling its object; place it with <c>Transform.Place</c>.</summary>
    public static TextLabel Text(SceneObject parent, string name, string text, FontFace font, float size, Color colour)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Stretch();
        TextLabel label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.Font = font;
        label.FontSize = size;
        label.Color = colour;
        label.Wrap = false;
        label.RichText = false;
        label.RaycastTarget = false;
        label.Alignment = TextAlignment.MiddleCenter;
        return label;
    }

    /// <summary>A square tile button with a painted icon, filling its parent.</summary>
    public static Button IconButton(SceneObject parent, string name, ImagePainter icon, Color top, Color bottom, Color iconColour)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Stretch();
        Image face = obj.AddComponent<Image>().Rounded(Theme.RadiusLarge);
        face.Color = top;
        face.GradientBottom = bottom;
        face.ShadowColor = Theme.Shadow;
        face.ShadowOffset = new Vector2(0, -10);
        Button button = obj.AddComponent<Button>();
        button.TargetGraphic = face;

        var iconObject = new SceneObject("Icon", obj);
        iconObject.Transform.Stretch(20, 20, 20, 20);
        Image iconImage = iconObject.AddComponent<Image>();
        iconImage.Painter = icon;
        iconImage.Color = iconColour;
        iconImage.RaycastTarget = false;
        return button;
    }

    /// <summary>A wide button with a label, in the accent (primary) or the walnut (secondary) look.</summary>
    public static Button TextButton(SceneObject parent, string name, string text, Vector2 position, Vector2 size, bool primary)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Place(Centre, position, size);
        Image face = obj.AddComponent<Image>().Rounded(size.Y / 2.4f);
        face.Color = primary ? Theme.Amber : Theme.WalnutLight;
        face.GradientBottom = primary ? Theme.AmberDark : Theme.Walnut;
        face.ShadowColor = Theme.Shadow;
        face.ShadowOffset = new Vector2(0, -10);
        Button button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        TextLabel label = Text(obj, "Text", text, FontFace.BodyBold, Theme.ButtonText, primary ? Theme.TextOnLight : Theme.TextOnDark);
        label.Transform.Stretch(16, 16, 0, 0);
        return button;
    }

    /// <summary>
    /// The pause menu: a two-button dialog on a dimmed backdrop with the buttons stacked, the
    /// main choice on top. Hidden until shown.
    /// </summary>
    public static DialogBox CreateDialog(SceneObject parent)
    {
        var root = new SceneObject("MenuDialog", parent);
        root.Transform.Stretch();
        Image dim = root.AddComponent<Image>();
        dim.Color = Theme.Backdrop;

        SceneObject card = Panel(root, "Card", new Vector2(0, 40), new Vector2(760, 620), Theme.Cream, Theme.CreamShade);

        DialogBox dialog = root.AddComponent<DialogBox>();
        TextLabel header = Text(card, "Header", string.Empty, FontFace.Display, Theme.Header + 8, Theme.TextOnLight);
        header.Transform.Place(Centre, new Vector2(0, 200), new Vector2(700, 110));
        header.CharacterSpacing = 6;
        dialog.headerText = header;
        dialog.positiveButton = TextButton(card, "Positive", string.Empty, new Vector2(0, 30), new Vector2(560, 140), true);
        dialog.negativeButton = TextButton(card, "Negative", string.Empty, new Vector2(0, -170), new Vector2(560, 140), false);
        root.SetActive(false);
        return dialog;
    }
}
