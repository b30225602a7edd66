/*
 * Builds a gallery page whose dice sit in a separate object tree, not under the page's area. Build
 * puts a hint and a result label on the page, then fills the tree with a camera and a tray of
 * dice. It ends by giving a DicePicker on the area the tree, camera and label.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Gallery page: a camera over a 4×4 tray of dice with colliders; the pointer picks a die through the camera.</summary>
public sealed class WorldSection : IGallerySection
{
    public string Title => "World and hit test";

    public int Order => 50;

    public void Build(SceneObject area)
    {
        UIFactory.Text(area, "Hint", "Press a die: the camera's hit test finds it", new Vector2(0f, 620f), new Vector2(960f, 60f), Theme.Body, Theme.MutedText);
        TextLabel picked = UIFactory.Text(area, "Picked", "Nothing picked", new Vector2(0f, -560f), new Vector2(960f, 70f), Theme.Header, Theme.Amber, FontFace.Display);

        // The world part lives beside the canvas; it is shown only while this page is.
        SceneObject world = new("GalleryWorld");
        Camera camera = new SceneObject("Main Camera", world).AddComponent<Camera>();
        camera.SceneObject.Tag = Camera.MainCameraTag;
        camera.OrthographicSize = 960f;
        // The tray is left on its own layer while the dice move to "Dice", so the list names both.
        camera.CullingLayers = [SceneObject.DefaultLayer, "Dice"];
        Image tray = UIFactory.Panel(world, "Tray", new Vector2(0f, 40f), new Vector2(900f, 900f), Theme.Walnut, 60f);
        tray.OutlineWidth = 14f;
        tray.OutlineColor = Theme.Rim;
        tray.GradientBottom = Color.FromHex("#4E2F1A");
        // Indexed by i below, so it needs at least 16 characters, row by row from the top left.
        const string Letters = "QUILLETWORDSDICE";
        for (int i = 0; i < 16; i++)
        {
            int x = i % 4;
            int y = i / 4;
            Vector2 p = new(-315f + (x * 210f), 355f - (y * 210f));
            // Subtracting the tray's own 40 centres the grid on its parent: rows run 315, 105,
            // -105, -315, matching the columns, with 30 between dice.
            Image face = UIFactory.Panel(tray.SceneObject, "Die " + x + "," + y, p - new Vector2(0f, 40f), new Vector2(180f, 180f), Theme.DiceFace, 32f);
            face.ShadowColor = Color.FromHex("#B9AE98");
            face.ShadowOffset = new Vector2(0f, -12f);
            face.SceneObject.Layer = "Dice";
            face.SceneObject.AddComponent<BoxCollider>();
            UIFactory.Text(face.SceneObject, "Letter", Letters[i].ToString(), Vector2.Zero, new Vector2(180f, 180f), 110f, Theme.Ink, FontFace.Display);
        }

        DicePicker picker = area.AddComponent<DicePicker>();
        picker.Setup(world, camera, picked);
    }
}
