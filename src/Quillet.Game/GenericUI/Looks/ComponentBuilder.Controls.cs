/*
 * Assembles ready-made controls in code: a row of choice buttons, a tick box, an icon button and a
 * text panel. Each method makes a root box, hangs panels and texts under it, adds the control's
 * component to the root and fills that component's fields. Where the component has a Setup call
 * here, it comes last, since it works on fields filled just before. Decorative panels have
 * RaycastTarget turned off so that presses reach the graphic that carries the button or toggle.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

public static partial class ComponentBuilder
{
    /// <summary>
    /// A row of choice buttons for a <see cref="ButtonGroup"/>: each has a highlight plate and a
    /// label as children, so the group's alphas show the selection.
    /// </summary>
    public static ButtonGroup ButtonGroupRow(SceneObject parent, string name, Vector2 position, Vector2 buttonSize, float spacing, params string[] labels)
    {
        ArgumentNullException.ThrowIfNull(labels);
        // The row is as wide as its buttons plus the gaps between them: three buttons of 200 with
        // a spacing of 20 give 640.
        var width = (labels.Length * buttonSize.X) + ((labels.Length - 1) * spacing);
        var root = UIFactory.Box(parent, name, position, new Vector2(width, buttonSize.Y));
        var group = root.AddComponent<ButtonGroup>();
        var radius = TileRadius(buttonSize);
        for (var i = 0; i < labels.Length; i++)
        {
            // Centres run from the left edge of the row, which is itself centred on the root. For
            // that 640 row they are -220, 0 and 220.
            var x = (-width / 2f) + (buttonSize.X / 2f) + (i * (buttonSize.X + spacing));
            var background = UIFactory.Panel(root, "Background" + i, new Vector2(x, -6f), buttonSize, Theme.WalnutDark, radius);
            background.RaycastTarget = false;
            var plate = UIFactory.Panel(root, "Choice" + i, new Vector2(x, 0f), buttonSize, Theme.TableRaised, radius);
            plate.OutlineWidth = 3f;
            plate.OutlineColor = Theme.Rim.WithAlpha(0.5f);
            var button = plate.SceneObject.AddComponent<Button>();
            // The plate is inset by 6 on each side and its radius shrinks by the same 6, so its
            // corners stay parallel to those of the button.
            var highlight = UIFactory.Panel(plate.SceneObject, "Highlight", Vector2.Zero, buttonSize - new Vector2(12f, 12f), Theme.Amber, radius - 6f);
            highlight.RaycastTarget = false;
            // The text shrinks with low buttons: at a height of 100 it is at most 42, and
            // Theme.Body is the upper limit.
            var text = UIFactory.Text(plate.SceneObject, "Label", labels[i], Vector2.Zero, buttonSize, MathF.Min(Theme.Body, buttonSize.Y * 0.42f), Theme.TextOnDark, Theme.BodyStrongFont);
            text.Wrap = false;
            // Both lists are filled in the same pass, so an index means the same choice in
            // buttons, backgrounds and labels. Keep the two additions together.
            group.buttons.Add(button);
            group.backgrounds.Add(background.SceneObject);
        }

        return group;
    }

    /// <summary>A tick box on a raised back, with a caption to its right.</summary>
    public static CheckboxItem Checkbox(SceneObject parent, string name, Vector2 position, string caption)
    {
        var size = new Vector2(110f, 110f);
        var root = UIFactory.Box(parent, name, position, new Vector2(620f, 130f));
        // Puts the 110 wide box flush with the left edge of the 620 wide root, from -310 to -200.
        // The caption starts at -180, leaving a gap of 20.
        var boxPos = new Vector2(-255f, 0f);
        var body = UIFactory.Panel(root, "Body", boxPos + new Vector2(0f, -10f), size, Theme.WalnutDark, 26f);
        body.RaycastTarget = false;
        var back = UIFactory.Panel(root, "CheckedBack", boxPos, size, Color.White, 26f);
        TileMaterial.Content.ApplyTo(back);
        // The toggle sits on the back, which stays a raycast target, while the body, tick and mark
        // let presses through to it.
        var toggle = back.SceneObject.AddComponent<Toggle>();
        var tick = UIFactory.Panel(back.SceneObject, "Tick", Vector2.Zero, size - new Vector2(18f, 18f), Theme.Amber, 20f);
        tick.RaycastTarget = false;
        var mark = UIFactory.Panel(tick.SceneObject, "Mark", Vector2.Zero, size - new Vector2(30f, 30f), Theme.Ink);
        mark.Painter = new TickPainter();
        mark.RaycastTarget = false;
        // The mark is a child of the tick, so switching this one object shows or hides both the
        // amber plate and the drawn tick.
        toggle.Checkmark = tick.SceneObject;
        var label = UIFactory.Text(root, "Caption", caption, new Vector2(70f, 0f), new Vector2(500f, 110f), Theme.Body, Theme.TextOnDark, Theme.BodyStrongFont, TextAlignment.MiddleLeft);
        label.Wrap = false;

        var item = root.AddComponent<CheckboxItem>();
        item.checkedBack = back;
        item.toggle = toggle;
        item.enabledMat = TileMaterial.Content;
        item.disabledMat = TileMaterial.Disabled;
        item.Setup();
        return item;
    }

    /// <summary>A round icon button whose label types itself in beside it; an empty icon draws a podium.</summary>
    public static AnimatedButton AnimatedButton(SceneObject parent, string name, Vector2 position, string label, string icon)
    {
        var root = UIFactory.Box(parent, name, position, new Vector2(560f, 130f));
        // A radius of 65 is half the height of 130, which makes the ends of the plate full half
        // circles. Change the two together.
        var plate = UIFactory.Panel(root, "Plate", Vector2.Zero, new Vector2(560f, 130f), Theme.Walnut, 65f);
        plate.OutlineWidth = 4f;
        plate.OutlineColor = Theme.Rim;
        plate.ShadowColor = Theme.Shadow;
        var button = plate.SceneObject.AddComponent<Button>();
        var disc = UIFactory.Panel(plate.SceneObject, "Icon", new Vector2(-215f, 0f), new Vector2(100f, 100f), Theme.Amber);
        disc.Shape = ImageShape.Circle;
        disc.RaycastTarget = false;
        // The icon must not be null, as its length is read; an empty string is the valid way to
        // ask for the podium.
        if (icon.Length > 0)
        {
            UIFactory.Text(disc.SceneObject, "Glyph", icon, Vector2.Zero, new Vector2(100f, 100f), Theme.Header, Theme.Ink, Theme.DisplayFont);
        }
        else
        {
            var podium = UIFactory.Panel(disc.SceneObject, "Podium", new Vector2(0f, -4f), new Vector2(56f, 50f), Theme.Ink);
            podium.Painter = new PodiumPainter();
            podium.RaycastTarget = false;
        }
        // The label's box spans -155 to 265, starting 10 to the right of the disc, which ends at
        // -165.
        var textObj = UIFactory.Box(plate.SceneObject, "Label", new Vector2(55f, 0f), new Vector2(420f, 110f));
        var text = textObj.AddComponent<Label>();
        text.Text = label;
        text.FontSize = Theme.ButtonText;
        text.Font = Theme.BodyStrongFont;
        text.Color = Theme.TextOnDark;
        text.Alignment = TextAlignment.MiddleLeft;
        text.Wrap = false;

        var animated = root.AddComponent<AnimatedButton>();
        animated.button = button;
        animated.text = text;
        // The button is on the plate but the animation component is on the root, so it gets the
        // plate, icon and label transforms separately.
        animated.plate = plate.Transform;
        animated.icon = disc.Transform;
        animated.label = textObj.Transform;
        animated.Setup();
        return animated;
    }

    /// <summary>A cream panel with a header and two lines, rising out of the table on show.</summary>
    public static AnimatedTextObject AnimatedTextPanel(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var root = UIFactory.Box(parent, name, position, size);
        var body = UIFactory.Panel(root, "Body", new Vector2(0f, -12f), size, Theme.WalnutDark, Theme.RadiusLarge);
        body.RaycastTarget = false;
        var panel = UIFactory.Panel(root, "Panel", Vector2.Zero, size, Theme.Cream, Theme.RadiusLarge);
        panel.GradientBottom = Theme.CreamShade;
        panel.OutlineWidth = 4f;
        panel.OutlineColor = Theme.Rim;
        // The three texts share one content box so that they can be handled as a unit, apart from
        // the panel behind them.
        var content = UIFactory.Box(root, "Content", Vector2.Zero, size);
        var obj = root.AddComponent<AnimatedTextObject>();
        // Positions and heights are shares of the panel's height, so the lines keep apart at any
        // size. At a height of 300 the first covers 120 to 30, the second 18 to -48 and the third
        // -57 to -123. They start empty for the caller to fill.
        obj.primaryText = UIFactory.Text(content, "Primary", string.Empty, new Vector2(0f, size.Y * 0.25f), new Vector2(size.X - 60f, size.Y * 0.3f), Theme.Header, Theme.Ink, Theme.DisplayFont);
        obj.secondaryText = UIFactory.Text(content, "Secondary", string.Empty, new Vector2(0f, -size.Y * 0.05f), new Vector2(size.X - 60f, size.Y * 0.22f), Theme.Body, Theme.Ink, Theme.BodyStrongFont);
        obj.thirdText = UIFactory.Text(content, "Third", string.Empty, new Vector2(0f, -size.Y * 0.3f), new Vector2(size.X - 60f, size.Y * 0.22f), Theme.Small, Theme.TextOnLightMuted);
        // Added after the content and at full panel size, so the fade covers the texts as well as
        // the panel.
        var fade = UIFactory.Panel(root, "Fade", Vector2.Zero, size, Color.Black, Theme.RadiusLarge);
        fade.RaycastTarget = false;
        obj.fadeImage = fade;
        obj.content = content;
        return obj;
    }
}
