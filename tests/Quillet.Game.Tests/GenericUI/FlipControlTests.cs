/*
 * Checks the flipping tiles and the paged picker in a headless scene, where a turn lasts many
 * frames and a swap requested meanwhile has to wait. Tests ask for a face, step until the movement
 * is over, and compare the visible face, the callbacks that ran and the direction the front points
 * in. A sound object looked up by name in the scene tells whether a flip made a noise.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game.Tests;

[Collection(StoredSettingsCollection.Name)]
public sealed class FlipControlTests : IDisposable
{
    private readonly ComponentsHost ui = new();

    public void Dispose() => ui.Dispose();

    private MultiFlipButton Tile() =>
        ComponentBuilder.MultiFlipButton(ui.Root, "Tile", Vector2.Zero, new Vector2(300f, 120f), "ONE", "TWO");

    /// <summary>
    /// Both flags are needed, because a waiting swap starts only after the running flip has ended
    /// and inTransition alone could be false in between. The limit of 200 frames, about 3.3 s at 60
    /// steps a second, turns a stuck tile into a failure and not a hang.
    /// </summary>
    private void Settle(MultiFlipButton tile) =>
        Assert.True(ui.Host.StepUntil(() => !tile.inTransition && !tile.queuedSwap, maxFrames: 200));

    /// <summary>
    /// For the blank face 0 both comparisons are false, so both buttons must be inactive.
    /// </summary>
    private static void AssertShowsFace(MultiFlipButton tile, int face)
    {
        Assert.Equal(face, tile.currentButtonID);
        Assert.Equal(face == MultiFlipButton.BUTTON_01, tile.button1!.SceneObject.ActiveSelf);
        Assert.Equal(face == MultiFlipButton.BUTTON_02, tile.button2!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// With 2, 0, 1 the last request wants the face the first flip already reached, so only "first"
    /// ends. With 1, 1, 2 a second flip follows and "request2" ends as well.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 0, 1 }, 1)]
    [InlineData(new[] { 1, 1, 2 }, 2)]
    [InlineData(new[] { 0, 2, 0 }, 0)]
    public void Of_three_requests_during_a_flip_only_the_last_runs(int[] requests, int expectedFace)
    {
        var tile = Tile();
        var ended = new List<string>();
        tile.SwapToButton(MultiFlipButton.BUTTON_01, () => ended.Add("first"), true);
        ui.Host.StepFrames(2);
        Assert.True(tile.inTransition);
        for (var i = 0; i < requests.Length; i++)
        {
            // A for loop shares one i among its closures, so using i in the callback would give
            // "request3" for each of them; the local copy keeps the tags apart.
            var tag = "request" + i;
            tile.SwapToButton(requests[i], () => ended.Add(tag), true);
        }

        Settle(tile);

        AssertShowsFace(tile, expectedFace);

        // The last request ends with a flip of its own unless the first flip already left that face.
        var lastFlips = expectedFace != MultiFlipButton.BUTTON_01;
        Assert.Equal(lastFlips ? ["first", "request2"] : ["first"], ended);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Swapping_to_the_current_face_plays_no_flip_and_refreshes_its_material(int face)
    {
        var tile = Tile();
        if (face != 0)
        {
            // Turned silently, so this preparation can't leave behind the sound object whose
            // absence is checked below. Face 0 is where a tile starts and needs no turn.
            tile.SwapToButton(face, null, false);
            Settle(tile);
        }

        var frontImage = tile.front!.GetComponent<Image>()!;
        // A colour the material doesn't have, so the comparison at the end proves that the surface
        // was really refreshed.
        frontImage.Color = Color.Red;
        var rotation = tile.front.Transform.LocalRotation;

        // Sound is asked for here, which makes the missing sound object evidence that no flip was
        // played.
        tile.SwapToButton(face, null, true);

        Assert.False(tile.inTransition);
        Assert.Null(SceneObject.Find("ItemAudioEffect"));
        ui.Host.StepFrames(20);
        Assert.Equal(rotation, tile.front.Transform.LocalRotation);
        var material = face == 0 ? tile.blankMaterial! : tile.contentMaterial!;
        Assert.Equal(material.Top, frontImage.Color);
        AssertShowsFace(tile, face);
    }

    [Fact]
    public void Pressing_a_face_turns_the_tile_blank_then_runs_the_action()
    {
        var tile = Tile();
        var pressed = 0;
        tile.SetButtonListeners(() => pressed++, null, true);
        tile.SwapToButton(MultiFlipButton.BUTTON_01, null, false);
        Settle(tile);

        tile.button1!.Press();

        // No frame has passed since the press, so the action runs within it, while the turn is
        // under way and the button already refuses further presses.
        Assert.Equal(1, pressed);
        Assert.True(tile.inTransition);
        Assert.NotNull(SceneObject.Find("ItemAudioEffect"));
        Assert.False(tile.button1.IsInteractable);
        Settle(tile);
        AssertShowsFace(tile, MultiFlipButton.NO_BUTTON);
    }

    [Fact]
    public void A_flip_takes_two_half_turns_and_ends_facing_front()
    {
        var tile = Tile();
        var ended = false;
        tile.SwapToButton(MultiFlipButton.BUTTON_02, () => ended = true, false);

        // 0.2 s is 12 frames and the next wait allows 30 more, so the flip has to last longer than
        // 0.2 s and at most about 0.7 s.
        ui.Seconds(0.2f);
        Assert.False(ended);
        Assert.True(ui.Host.StepUntil(() => ended, maxFrames: 30));

        // Rotating the Z axis and checking that it still points along +Z accepts any rotation that
        // faces front, however the quaternion is written.
        var forward = Vector3.Transform(Vector3.UnitZ, tile.front!.Transform.LocalRotation);
        Assert.Equal(1f, forward.Z, 3);
        AssertShowsFace(tile, MultiFlipButton.BUTTON_02);
        Assert.True(tile.button2!.IsInteractable);
    }

    [Fact]
    public void A_rotate_tile_hides_edge_on_and_returns_with_its_content_surface()
    {
        var tile = ComponentBuilder.RotateFlipButton(ui.Root, "Size", Vector2.Zero, new Vector2(200f, 120f), "5×5");
        var ran = 0;
        tile.SetButtonListener(() => ran++, true);
        ui.Host.Step();

        tile.button!.Press();
        // Requested in the same frame as the press, so the wait below has to cover a queued swap
        // as well as the running turn.
        tile.SwapToState(true, null, false);
        Assert.True(ui.Host.StepUntil(() => !tile.inTransition && !tile.queuedSwap, maxFrames: 200));

        Assert.Equal(1, ran);
        Assert.True(tile.currentState);
        var forward = Vector3.Transform(Vector3.UnitZ, tile.front!.Transform.LocalRotation);
        Assert.Equal(1f, forward.Z, 3);
        Assert.Equal(tile.contentMaterial!.Top, tile.front.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void A_paged_picker_ignores_its_current_page_and_turns_to_others()
    {
        var picker = ComponentBuilder.SimpleRotationItem(ui.Root, "Length", Vector2.Zero, new Vector2(160f, 120f));
        var chosen = new List<string>();
        foreach (var option in new[] { "3", "4", "5" })
        {
            // A foreach variable is new in each round, so each callback keeps its own option.
            picker.AddOption(option, () => chosen.Add(option));
        }

        ui.Host.Step();
        // The picker starts on page 0, so this must neither turn nor sound, and it must not run
        // the option's action: the list later holds "4" alone.
        picker.SwitchOption(0);
        Assert.False(picker.IsSwapping);
        Assert.Null(SceneObject.Find("SimpleRotationFlipSound"));

        picker.nextButton!.Press();
        Assert.Equal(1, picker.GetIndex());
        Assert.NotNull(SceneObject.Find("SimpleRotationFlipSound"));
        // The arrow is locked while the page turns, which keeps a second press from interfering,
        // and is usable again once the swap is over.
        Assert.False(picker.nextButton.Interactable);
        Assert.True(ui.Host.StepUntil(() => !picker.IsSwapping, maxFrames: 120));

        Assert.Equal(["4"], chosen);
        Assert.Equal("4", picker.mainText!.Text);
        Assert.True(picker.prevButton!.SceneObject.ActiveSelf);
        Assert.True(picker.nextButton.SceneObject.ActiveSelf);
        Assert.True(picker.nextButton.Interactable);

        picker.SwitchOption(2);
        Assert.True(ui.Host.StepUntil(() => !picker.IsSwapping, maxFrames: 120));
        // Index 2 is the last of three pages, so the next arrow disappears; on the middle page
        // both arrows were visible.
        Assert.False(picker.nextButton.SceneObject.ActiveSelf);
    }
}
