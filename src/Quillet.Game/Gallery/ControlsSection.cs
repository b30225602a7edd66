/*
 * Builds a static page of buttons and toggles around a status lamp. The handlers of the two active
 * buttons capture the lamp and its label and change them directly, so both are created first.
 * MakeToggle then assembles each switch from plain panels and lets a Toggle component show or hide
 * its "on" half.
 */
using System.Globalization;
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Gallery page: buttons (pressed scale, disabled), toggles and a status lamp the buttons drive.</summary>
public sealed class ControlsSection : IGallerySection
{
    public string Title => "Controls";

    public int Order => 30;

    public void Build(SceneObject area)
    {
        Image lamp = UIFactory.Panel(area, "StatusLamp", new Vector2(0f, 560f), new Vector2(600f, 160f), Theme.Teal, 40f);
        TextLabel status = UIFactory.Text(lamp.SceneObject, "Status", "Not pressed yet", Vector2.Zero, new Vector2(580f, 150f), Theme.ButtonText, Theme.Cream, FontFace.BodyBold);
        // Captured by the Tap me handler, so the count goes on from press to press.
        int clicks = 0;

        UIFactory.Button(area, "PrimaryButton", "Tap me", new Vector2(0f, 330f), new Vector2(600f, 140f), Theme.Amber, Theme.Ink, () =>
        {
            clicks++;
            lamp.Color = Theme.Amber;
            status.Color = Theme.Ink;
            status.Text = string.Format(CultureInfo.InvariantCulture, "Pressed {0}×", clicks);
        });
        UIFactory.Button(area, "SecondaryButton", "Reset", new Vector2(0f, 150f), new Vector2(600f, 140f), Theme.Teal, Theme.Cream, () =>
        {
            lamp.Color = Theme.Teal;
            status.Color = Theme.Cream;
            status.Text = "Reset";
        });
        Button disabled = UIFactory.Button(area, "DisabledButton", "Disabled", new Vector2(0f, -30f), new Vector2(600f, 140f), Theme.WalnutLight, Theme.Cream);
        disabled.Interactable = false;
        // Interactable stops the presses; the group's alpha dims the button together with its
        // caption.
        disabled.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.45f;

        string[] names = ["Sound", "Show traced text", "Random letter rotation"];
        for (int i = 0; i < names.Length; i++)
        {
            // Rows lie at y = -230, -380 and -530; only the third, at i = 2, starts switched off.
            MakeToggle(area, names[i], new Vector2(0f, -230f - (i * 150f)), i != 2);
        }
    }

    private static void MakeToggle(SceneObject area, string name, Vector2 position, bool on)
    {
        Image row = UIFactory.Panel(area, "Toggle " + name, position, new Vector2(800f, 120f), Theme.Walnut, 30f);
        row.OutlineWidth = 4f;
        row.OutlineColor = Theme.Rim;
        UIFactory.Text(row.SceneObject, "Name", name, new Vector2(-90f, 0f), new Vector2(560f, 100f), Theme.Body, Theme.Cream, FontFace.Body, TextAlignment.MiddleLeft);
        Image track = UIFactory.Panel(row.SceneObject, "Track", new Vector2(300f, 0f), new Vector2(150f, 76f), Theme.TableEdge, 38f);
        // Leaves presses to the row, which carries the Toggle, so the whole row works as the
        // switch.
        track.RaycastTarget = false;
        Image knobOff = UIFactory.Panel(track.SceneObject, "KnobOff", new Vector2(-37f, 0f), new Vector2(60f, 60f), Theme.MutedText);
        knobOff.Shape = ImageShape.Circle;
        // Has the track's size and is created after KnobOff, so while active it covers both the
        // track and the left knob. Its own knob is a child and appears and disappears with it.
        Image onFill = UIFactory.Panel(track.SceneObject, "On", Vector2.Zero, new Vector2(150f, 76f), Theme.Amber, 38f);
        Image knobOn = UIFactory.Panel(onFill.SceneObject, "KnobOn", new Vector2(37f, 0f), new Vector2(60f, 60f), Theme.Cream);
        knobOn.Shape = ImageShape.Circle;
        Toggle toggle = row.SceneObject.AddComponent<Toggle>();
        toggle.Checkmark = onFill.SceneObject;
        // Sets the starting state without raising the change event.
        toggle.SetIsOnWithoutNotify(on);
    }
}
