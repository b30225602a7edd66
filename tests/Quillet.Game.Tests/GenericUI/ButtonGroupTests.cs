/*
 * Checks how a ButtonGroup keeps one selected button and shows the selection through the alpha of
 * highlights and texts. Each test builds a row under the root of its own ComponentsHost and drives
 * it by SwitchToButton, by presses or by ToggleInteractivity. Enabling and disabling fade over
 * time, so those tests advance the host's clock before they read an alpha, whereas a selection is
 * visible at once.
 */
using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game.Tests;

[Collection(StoredSettingsCollection.Name)]
public sealed class ButtonGroupTests : IDisposable
{
    private readonly ComponentsHost ui = new();

    public void Dispose() => ui.Dispose();

    private ButtonGroup Group()
    {
        var group = ComponentBuilder.ButtonGroupRow(ui.Root, "Times", Vector2.Zero, new Vector2(200f, 100f), 10f, "A", "B", "C", "D");
        // The first pair is for the highlight and the second for the text; within each, the
        // selected alpha comes before the unselected one.
        group.Setup(new Vec2(1f, 0.2f), new Vec2(1f, 0.6f));
        return group;
    }

    private static float HighlightAlpha(Button button) => button.SceneObject.FindChild("Highlight")!.GetComponent<Image>()!.Alpha;

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void Selecting_a_button_draws_it_selected_and_the_others_not(int index)
    {
        var group = Group();
        var reported = new List<int>();

        group.SwitchToButton(index, reported.Add);

        Assert.Equal(index, group.GetIndex());
        Assert.Equal([index], reported);
        for (var i = 0; i < group.buttons.Count; i++)
        {
            Assert.Equal(i == index ? 1f : 0.2f, HighlightAlpha(group.buttons[i]), 3);
            var text = group.buttons[i].SceneObject.GetComponentInChildren<TextGraphic>()!;
            Assert.Equal(i == index ? 1f : 0.6f, text.Alpha, 3);
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(99)]
    [InlineData(-1)]
    public void Switching_beyond_the_buttons_keeps_the_selection(int index)
    {
        // Four buttons make 3 the last valid index, so 4 tests the exact edge. Starting from 2
        // reveals a fallback to the first button, which starting from 0 would hide.
        var group = Group();
        group.SwitchToButton(2, null);
        var reported = new List<int>();

        group.SwitchToButton(index, reported.Add);

        Assert.Equal(2, group.GetIndex());
        Assert.Empty(reported);
        Assert.Equal(1f, HighlightAlpha(group.buttons[2]), 3);
    }

    [Fact]
    public void Pressing_a_button_selects_it_before_its_action_runs()
    {
        var group = Group();
        var seen = new List<(int Index, int Active)>();
        // The listener reads the index while it runs. If the action came before the selection, the
        // second press would record (1, 3) and not (1, 1).
        group.SetListeners(i => seen.Add((i, group.GetIndex())));

        group.buttons[3].Press();
        group.buttons[1].Press();

        Assert.Equal([(3, 3), (1, 1)], seen);
    }

    [Fact]
    public void A_disabled_button_fades_to_the_disabled_alpha_and_back()
    {
        var group = Group();

        group.ToggleInteractivity(1, false);
        ui.Seconds(1.1f);
        Assert.False(group.buttons[1].Interactable);
        Assert.Equal(group.disabledAlpha, HighlightAlpha(group.buttons[1]), 3);

        // Selecting another button redraws the group, and this must not lift the disabled button
        // back to the unselected alpha.
        group.SwitchToButton(2, null);
        Assert.Equal(group.disabledAlpha, HighlightAlpha(group.buttons[1]), 3);

        group.ToggleInteractivity(1, true);
        ui.Seconds(1.1f);
        Assert.True(group.buttons[1].Interactable);
        // Button 2 is selected by now, so button 1 returns to the unselected 0.2 and not to 1.
        Assert.Equal(0.2f, HighlightAlpha(group.buttons[1]), 3);
    }

    [Fact]
    public void Absent_alphas_take_the_defaults_and_texts_keep_the_first_buttons_colour()
    {
        var group = ComponentBuilder.ButtonGroupRow(ui.Root, "Sizes", Vector2.Zero, new Vector2(200f, 100f), 10f, "4x4", "5x5");
        // Read before Setup, which recolours the texts: the second text must end up with this
        // colour and only its alpha changed, to 0.85.
        var firstColour = group.buttons[0].SceneObject.GetComponentInChildren<TextGraphic>()!.Color;

        group.Setup();

        Assert.Equal(0, group.GetIndex());
        Assert.Equal(0.9f, HighlightAlpha(group.buttons[0]), 3);
        Assert.Equal(0.5f, HighlightAlpha(group.buttons[1]), 3);
        var second = group.buttons[1].SceneObject.GetComponentInChildren<TextGraphic>()!;
        Assert.Equal(firstColour.WithAlpha(0.85f), second.Color);
        Assert.Equal(0.25f, group.disabledAlpha);
    }
}
