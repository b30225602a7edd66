/*
 * Builds the options controls from top to bottom on the screen's card, then attaches an
 * `OptionsMenu` and hands it the slider, level label and toggles. `VolumeSlider` and `Option`
 * assemble the composite controls. Preferences are neither read nor listened to here;
 * `OptionsMenu.Setup` does that and needs the fields assigned first.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Lays out the options screen on its card: the volume slider and the two board options.</summary>
public static class OptionsMenuBuilder
{
    public static OptionsMenu Build(SubmenuScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        SceneObject content = screen.Card;

        // The caption's left edge is at -80 - 280 = -360 and the value's right edge at 270 + 90 =
        // 360, matching the ends of the 720-wide slider track.
        UIFactory.Text(content, "VolumeCaption", "SOUND VOLUME", new Vector2(-80f, 400f), new Vector2(560f, 60f), Theme.Body, Theme.Ink, Theme.BodyStrongFont, TextAlignment.MiddleLeft);
        TextLabel level = UIFactory.Text(content, "VolumeValue", string.Empty, new Vector2(270f, 400f), new Vector2(180f, 60f), Theme.Body, Theme.AmberDark, FontFace.BodyBold, TextAlignment.MiddleRight);
        Slider slider = VolumeSlider(content, new Vector2(0f, 300f));

        Image divider = UIFactory.Panel(content, "Divider", new Vector2(0f, 215f), new Vector2(720f, 4f), Theme.Rim.WithAlpha(0.5f), 2f);
        divider.RaycastTarget = false;
        UIFactory.Text(content, "BoardCaption", "THE BOARD", new Vector2(0f, 160f), new Vector2(720f, 60f), Theme.Body, Theme.Ink, Theme.BodyStrongFont, TextAlignment.MiddleLeft);

        Toggle rotation = Option(content, "RandomLetterToggle", 70f, "Turn the letters at random", "Dice land at any angle, as in a real box.");
        Toggle showText = Option(content, "ShowTextToggle", -140f, "Show the word as you trace", "The letters you have traced appear above the board.");

        // The free dice get their own section, set off like the board's, with room under the last row.
        Image lowerDivider = UIFactory.Panel(content, "FreeDiceDivider", new Vector2(0f, -285f), new Vector2(720f, 4f), Theme.Rim.WithAlpha(0.5f), 2f);
        lowerDivider.RaycastTarget = false;
        // The free dice choice is built straight onto the card, and the menu receives no reference
        // to it.
        FreeDiceChoice.Build(content, -390f);

        OptionsMenu menu = screen.Attach<OptionsMenu>();
        menu.audioSlider = slider;
        menu.audioLevelText = level;
        menu.randomLetterToggle = rotation;
        menu.showTextToggle = showText;
        return menu;
    }

    private static Slider VolumeSlider(SceneObject parent, Vector2 at)
    {
        Image track = UIFactory.Panel(parent, "VolumeSlider", at, new Vector2(720f, 28f), Theme.Walnut, 14f);
        track.GradientBottom = Theme.WalnutDark;
        track.OutlineWidth = 3f;
        track.OutlineColor = Theme.Rim.WithAlpha(0.7f);
        // Fill, knob and grab strip are all children of the track, which carries the slider. Fill
        // and knob take no raycasts, which leaves pointer hits to the grab strip and track.
        var fillObj = new SceneObject("Fill", track.SceneObject);
        Image fill = fillObj.AddComponent<Image>().Rounded(14f);
        fill.Color = Theme.Amber;
        fill.GradientBottom = Theme.AmberDark;
        fill.RaycastTarget = false;
        var handleArea = new SceneObject("Handle", track.SceneObject);
        Image knob = UIFactory.Panel(handleArea, "Knob", Vector2.Zero, new Vector2(76f, 76f), Theme.DiceFace);
        knob.Shape = ImageShape.Circle;
        knob.GradientBottom = Theme.CreamShade;
        knob.OutlineWidth = 4f;
        knob.OutlineColor = Theme.Rim;
        knob.ShadowColor = Theme.Ink.WithAlpha(0.45f);
        knob.ShadowOffset = new Vector2(0f, -6f);
        knob.RaycastTarget = false;
        handleArea.Transform.SizeDelta = new Vector2(76f, 0f);

        // A taller invisible strip so the thin track is easy to grab.
        Image grab = UIFactory.Panel(track.SceneObject, "Grab", Vector2.Zero, new Vector2(760f, 110f), Color.Clear);
        grab.SceneObject.Transform.SetAsFirstSibling();

        Slider slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fillObj.Transform;
        slider.HandleRect = handleArea.Transform;
        return slider;
    }

    /// <summary>
    /// The rows are spaced by hand: a detail text is centred 100 below its row and is 90 tall, so
    /// the row at -140 ends at -285, right where the lower divider lies. Another row would need the
    /// divider and free dice moved down.
    /// </summary>
    private static Toggle Option(SceneObject parent, string name, float y, string caption, string detail)
    {
        CheckboxItem item = ComponentBuilder.Checkbox(parent, name, new Vector2(-50f, y), caption);
        foreach (TextLabel label in item.SceneObject.GetComponentsInChildren<TextLabel>(true))
        {
            label.Color = Theme.Ink;
            // The item sits at x -50, so an offset of 150 centres the caption at 100, the same x
            // as the detail text below.
            label.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(150f, 0f), new Vector2(640f, 110f));
        }

        TextLabel more = UIFactory.Text(parent, name + "Detail", detail, new Vector2(100f, y - 100f), new Vector2(620f, 90f), Theme.Small, Theme.TextOnLightMuted, FontFace.Body, TextAlignment.UpperLeft);
        more.Wrap = true;
        // The `!` only silences the null warning; a missing toggle would be passed on as null, and
        // `OptionsMenu.Setup` would skip it.
        return item.toggle!;
    }
}
