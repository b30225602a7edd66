/*
 * Builds ready-placed interface objects under a given parent. Box creates the object and its
 * rectangle, Panel and Text each put one graphic on such a box, and Button combines both, adding
 * the control to the panel's own object. Callers get the component back and reach the object
 * through it.
 */
using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>Short-hands for building interface objects in code.</summary>
public static class UIFactory
{
    /// <summary>A child with a fixed-size rectangle at <paramref name="position"/> from the parent's centre.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        SceneObject obj = new(name, parent);
        obj.Transform.Place(new Vector2(0.5f, 0.5f), position, size);
        return obj;
    }

    public static Image Panel(SceneObject parent, string name, Vector2 position, Vector2 size, Color color, float radius = 0f)
    {
        Image image = Box(parent, name, position, size).AddComponent<Image>();
        image.Color = color;
        if (radius > 0f)
        {
            image.Rounded(radius);
        }

        return image;
    }

    public static TextLabel Text(SceneObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize = Theme.Body, Color? color = null, FontFace font = FontFace.Body, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        TextLabel label = Box(parent, name, position, size).AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        // A default argument must be a compile-time constant, which a Color from Theme is not, so
        // null stands for the light text colour.
        label.Color = color ?? Theme.TextOnDark;
        label.Font = font;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred label; returns the button (the label is its child "Label").</summary>
    public static Button Button(SceneObject parent, string name, string text, Vector2 position, Vector2 size, Color background, Color textColor, Action? onClick = null)
    {
        // The radius is half the height up to 36 units: a button 60 high gets 30 and fully round
        // ends, one 100 high gets 36.
        Image image = Panel(parent, name, position, size, background, MathF.Min(size.Y / 2f, 36f));
        image.ShadowColor = background.Shade(0.55f).WithAlpha(0.9f);
        image.ShadowOffset = new Vector2(0f, -8f);
        Button button = image.SceneObject.AddComponent<Button>();
        TextLabel label = Text(image.SceneObject, "Label", text, Vector2.Zero, size, Theme.ButtonText, textColor, FontFace.BodySemiBold);
        // Runs after Text has placed the label at the button's full size, so this rectangle
        // replaces that one.
        label.Transform.Stretch(16f, 16f, 0f, 0f);
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }
}
