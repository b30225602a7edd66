/*
 * Walks through the gallery scene as a user would, turning pages by button and by key, then
 * picking a die on the world page. The GalleryWorld object must be absent on another page and
 * present on its own.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;
using Quillet.Game;

namespace Quillet.Game.Tests;

public sealed class GalleryTests
{
    [Fact]
    public void PagesTurnByButtonAndKeyAndWorldShowsOnlyOnItsPage()
    {
        using HeadlessHost host = new();
        host.Scenes.Register(new GalleryScene());
        host.Scenes.LoadSceneImmediately("Gallery");
        host.Step();
        GalleryController gallery = SceneObject.FindComponent<GalleryController>()!;
        Assert.Equal(0, gallery.PageIndex);

        // "Next" sits at (330, -870) on the canvas: screen (870, 1830).
        Tap(host, new Vector2(870f, 1830f));
        Assert.Equal(1, gallery.PageIndex);
        host.Input.InjectKey(Key.Right);
        host.Step();
        Assert.Equal(2, gallery.PageIndex);
        Assert.Null(SceneObject.Find("GalleryWorld"));

        string world = new WorldSection().Title;
        // Stops after PageCount taps at the latest, so a missing page fails the next assertion
        // instead of looping forever.
        for (int i = 0; i < gallery.PageCount && gallery.CurrentTitle != world; i++)
        {
            Tap(host, new Vector2(870f, 1830f));
        }

        Assert.Equal(world, gallery.CurrentTitle);

        Assert.NotNull(SceneObject.Find("GalleryWorld"));
        TextLabel picked = SceneObject.Find("Picked")!.GetComponent<TextLabel>()!;

        // The die at grid 0,0 lies at tray (-315, 355) - 40, tray at 40: world (-315, 355), screen (225, 605).
        Tap(host, new Vector2(225f, 605f));
        Assert.Equal("Picked Die 0,0", picked.Text);
        // This point misses the dice, and such a tap must clear the earlier pick.
        Tap(host, new Vector2(540f, 1500f));
        Assert.Equal("Nothing picked", picked.Text);
    }

    /// <summary>
    /// Press and release are both injected before the host steps. Points are in screen pixels with
    /// y growing downwards, so canvas (330, -870) becomes 540 + 330 = 870 and 960 + 870 = 1830.
    /// </summary>
    private static void Tap(HeadlessHost host, Vector2 point)
    {
        host.Input.InjectPointerDown(point);
        host.Input.InjectPointerUp(point);
        host.StepFrames(2);
    }
}
