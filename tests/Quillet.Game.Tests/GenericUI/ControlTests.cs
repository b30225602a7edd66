/*
 * Exercises single controls on a headless host: toggle button, checkbox, animated button, rising
 * panel and swiping card. Each test builds one control under the host's root, triggers it, and
 * advances simulated time to read it midway and at rest. The waits are chosen to land inside or
 * beyond a phase of the animation, so a change to a control's timing can move a check into the
 * wrong phase.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game.Tests;

[Collection(StoredSettingsCollection.Name)]
public sealed class ControlTests : IDisposable
{
    private readonly ComponentsHost ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void A_toggle_button_switches_looks_and_reports_each_way()
    {
        var toggle = ComponentBuilder.ToggleButton<ToggleButton>(ui.Root, "Options", Vector2.Zero, new Vector2(300f, 120f), "Options");
        var events = new List<string>();
        // Expected never to run: the next call passes true, which drops the callbacks registered
        // so far.
        toggle.AddClickedCallback(() => events.Add("old"), false);
        toggle.AddClickedCallback(() => events.Add("clicked"), true);
        toggle.AddUnclickedCallback(() => events.Add("unclicked"), false);
        ui.Host.Step();
        Assert.False(toggle.IsClicked);

        // The toggle has one button per look: up is pressed to switch it on and down to switch it
        // off.
        toggle.up!.Press();
        Assert.True(toggle.IsClicked);
        toggle.down!.Press();
        Assert.False(toggle.IsClicked);
        // Changes the state silently, so the list below still holds just the two presses.
        toggle.SetClickedStateWithoutNotifyingListeners(true);

        Assert.Equal(["clicked", "unclicked"], events);
        Assert.True(toggle.IsClicked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_checkbox_shows_whether_it_can_be_used(bool interactive)
    {
        var box = ComponentBuilder.Checkbox(ui.Root, "Classic", Vector2.Zero, "Classic");
        // Checked beforehand so that the reset done by Setup can be seen. Setup must clear the
        // check yet keep the interactivity set just before it.
        box.isChecked = true;

        box.SetInteractive(interactive);
        box.Setup();

        Assert.False(box.isChecked);
        Assert.Equal(interactive, box.toggle!.Interactable);
        Assert.Equal((interactive ? box.enabledMat! : box.disabledMat!).Top, box.checkedBack!.Color);
    }

    [Fact]
    public void An_animated_button_types_its_label_in_and_erases_it_after_the_duration()
    {
        var button = ComponentBuilder.AnimatedButton(ui.Root, "Leaderboards", Vector2.Zero, "Leaderboards", "#");
        Assert.Equal(0, button.VisibleCharacters);
        Assert.Equal(0f, button.text!.Alpha);

        // The waits add up: at 0.2 s some of the 12 letters show, at 1.1 s all of them, at 2.6 s
        // they are erased again, and by 3.3 s the text has faded out too.
        button.ShowText(2f);
        ui.Seconds(0.2f);
        Assert.InRange(button.VisibleCharacters, 1, "Leaderboards".Length - 1);
        ui.Seconds(0.9f);
        Assert.Equal("Leaderboards".Length, button.VisibleCharacters);
        Assert.Equal(button.textAlpha, button.text.Alpha, 3);

        ui.Seconds(1.5f);
        Assert.Equal(0, button.VisibleCharacters);
        ui.Seconds(0.7f);
        Assert.Equal(0f, button.text.Alpha, 3);
    }

    [Fact]
    public void An_animated_buttons_plate_is_a_disc_round_its_icon_until_the_label_unrolls_it()
    {
        var button = ComponentBuilder.AnimatedButton(ui.Root, "Leaderboards", Vector2.Zero, "Leaderboards", "#");
        Transform plate = button.plate!, icon = button.icon!;
        // Closed means that the plate is as wide as it is high and the icon sits at its centre.
        void AssertDisc()
        {
            Assert.Equal(plate.Size.Y, plate.Size.X, 1);
            Assert.Equal(0f, icon.AnchoredPosition.X, 1);
        }

        AssertDisc();
        button.ShowText(2f);
        ui.Seconds(0.2f);
        // The margin of 1 on both sides demands a width clearly between the closed disc and the
        // open pill, so neither a jump nor a standstill passes.
        Assert.InRange(plate.Size.X, plate.Size.Y + 1f, button.openWidth - 1f);
        ui.Seconds(0.9f);
        Assert.Equal(button.openWidth, plate.Size.X, 1);
        // The icon keeps to the pill's left end and the label lies inside the pill.
        Assert.Equal((-plate.Size.X / 2f) + (plate.Size.Y / 2f), icon.AnchoredPosition.X, 1);
        // Positions count from the plate's centre, so the label's right edge is its centre plus
        // half its width, and the plate's right edge is half the plate's width.
        Assert.True(button.label!.AnchoredPosition.X + (button.label.Size.X / 2f) <= plate.Size.X / 2f, "the label stays on the plate");

        ui.Seconds(2.5f);
        AssertDisc();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_animated_button_dims_its_images_when_it_cannot_be_used(bool interactable)
    {
        var button = ComponentBuilder.AnimatedButton(ui.Root, "Leaderboards", Vector2.Zero, "Leaderboards", "#");

        button.SetInteractable(interactable);

        Assert.Equal(interactable, button.button!.Interactable);
        Assert.All(button.images, i => Assert.Equal(interactable ? button.imageAlpha : 0.5f, i.Alpha, 3));
    }

    [Fact]
    public void A_rising_panel_waits_pushed_back_and_comes_forward_after_its_delay()
    {
        var panel = ComponentBuilder.AnimatedTextPanel(ui.Root, "Daily", new Vector2(0f, 300f), new Vector2(800f, 280f));
        ui.Host.Step();
        var place = panel.initialLocalPos;
        // The waiting panel sits 20 units further along Z than its resting place, half faded and
        // with its text invisible.
        Assert.Equal(20f, panel.Transform.LocalPosition.Z - place.Z, 3);
        Assert.Equal(0.4f, panel.fadeImage!.Alpha, 3);
        Assert.Equal(0f, panel.primaryText!.Alpha);

        panel.Show();
        // Still within the delay, so the fade must not have moved from 0.4; the next wait brings
        // the total to 1.6 s, past the end of the rise.
        ui.Seconds(0.4f);
        Assert.Equal(0.4f, panel.fadeImage.Alpha, 3);
        ui.Seconds(1.2f);

        Assert.Equal(place, panel.Transform.LocalPosition);
        Assert.Equal(0f, panel.fadeImage.Alpha, 3);
        Assert.Equal(1f, panel.primaryText.Alpha, 3);

        // Without a fade time, Hide reaches its end position within two frames.
        panel.SetFadeTime(0f);
        panel.Hide();
        ui.Host.StepFrames(2);
        Assert.Equal(panel.hideLocalPos, panel.Transform.LocalPosition);
    }

    [Fact]
    public void A_card_swipes_out_from_the_origin_and_in_to_it()
    {
        var card = InfoCard.Create(ui.Root, "night", "night", "Night", "Navy faces", new Vector2(600f, 700f), Theme.Amber);

        card.SwipeOut(Vector3.UnitX);
        ui.Seconds(0.8f);
        Assert.Equal(PageListItem.OffsetDist * card.unitScale, card.Transform.Position.X, 2);

        // The vector is the direction of travel, not the side of entry: swiping in along +X starts
        // at a negative X and ends at 0, while swiping out along +X ends at a positive X.
        card.SwipeIn(Vector3.UnitX);
        ui.Host.Step();
        Assert.True(card.Transform.Position.X < 0f);
        ui.Seconds(0.8f);
        Assert.Equal(0f, card.Transform.Position.X, 2);
    }
}
