/*
 * Builds a demo page whose letter buttons live in a separate world, seen through that world's own
 * camera. Build creates the world, a CameraRig holding the camera, and a tray carrying a world
 * canvas filled from Letters. The page's Roll, Zoom and Sway buttons drive the rig, while presses
 * on letters recolour them and update the status text. WorldWithPage receives the world at the
 * end, because it is not a child of the page area.
 */
using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// Gallery page: a camera in a window of the page, rolled and zoomed by a rig, drawing a tray with a
/// world canvas of letter buttons on it; the buttons stay clickable whatever the camera does.
/// </summary>
public sealed class CameraSection : IGallerySection
{
    /// <summary>Render layer of this page's world.</summary>
    public const string Layer = "CameraPage";

    /// <summary>The camera's window on the screen (top-left corner, y down).</summary>
    public static readonly Rect Window = new(70f, 330f, 940f, 1000f);

    /// <summary>Letter buttons: (letter, world position on the tray).</summary>
    public static IEnumerable<(string Letter, Vector2 Position)> Letters()
    {
        // Fills a 3 by 3 grid row by row from the top, centred on the origin with a spacing of
        // 200. A is at (-200, 200); F, with i = 5, has column 2 and row 1 and lands at (200, 0).
        for (int i = 0; i < 9; i++)
        {
            yield return (((char)('A' + i)).ToString(), new Vector2(((i % 3) - 1) * 200f, (1 - (i / 3)) * 200f));
        }
    }

    public string Title => "Rolled camera, world canvas";

    public int Order => 55;

    public void Build(SceneObject area)
    {
        UIFactory.Text(area, "Hint", "The camera rolls and zooms; its letters stay clickable", new Vector2(0f, 680f), new Vector2(960f, 60f), Theme.Small, Theme.MutedText);
        TextLabel status = UIFactory.Text(area, "Status", "Press a letter", new Vector2(0f, -560f), new Vector2(960f, 60f), Theme.Body, Theme.Amber, FontFace.BodyBold);

        SceneObject world = new("CameraPageWorld") { Layer = Layer };
        SceneObject rigObject = new("CameraRig", world);
        Camera camera = new SceneObject("PageCamera", rigObject).AddComponent<Camera>();
        camera.Depth = 5;
        // Limits this camera to the page's layer, so the world and tray must carry the same layer
        // name to be drawn by it.
        camera.CullingLayers = [Layer];
        camera.Viewport = Window;
        camera.ClearColor = Color.FromHex("#102A30");
        CameraRig rig = rigObject.AddComponent<CameraRig>();
        // The rig derives the camera size from the window height: at the first zoom of 1.5 that is
        // 1000 / 2 / 1.5, about 333 world units from centre to edge.
        rig.Setup(camera, Window.Height);

        Image tray = UIFactory.Panel(world, "Tray", Vector2.Zero, new Vector2(680f, 680f), Theme.Walnut, 48f);
        tray.SceneObject.Layer = Layer;
        tray.OutlineWidth = 12f;
        tray.OutlineColor = Theme.Rim;
        tray.RaycastTarget = false;

        // The letters' canvas rides on the tray: a world canvas drawn (and clicked) through the page camera.
        Canvas letters = Canvas.CreateWorld(camera, "LetterCanvas", tray.SceneObject);
        letters.Transform.Size = new Vector2(680f, 680f);
        foreach ((string letter, Vector2 at) in Letters())
        {
            // Buttons 170 wide at a spacing of 200 leave gaps of 30, and the outer ones end at
            // 285, inside the tray's half width of 340.
            Button button = UIFactory.Button(letters.SceneObject, "Letter " + letter, letter, at, new Vector2(170f, 170f), Theme.DiceFace, Theme.Ink);
            Image face = button.SceneObject.GetComponent<Image>()!;
            button.SceneObject.GetComponentInChildren<TextLabel>()!.FontSize = 96f;
            button.OnClick.AddListener(() =>
            {
                face.Color = face.Color == Theme.Amber ? Theme.DiceFace : Theme.Amber;
                status.Text = "Pressed " + letter;
                Log.InfoFormat("Gallery: pressed letter {0}", letter);
            });
        }

        // Declared before the buttons because the click handlers capture them, while each label
        // exists only once its button is built. They are assigned straight after, before a click
        // can arrive.
        TextLabel rollLabel = null!;
        TextLabel zoomLabel = null!;
        Button roll = UIFactory.Button(area, "Roll", string.Empty, new Vector2(-320f, -660f), new Vector2(300f, 100f), Theme.Teal, Theme.Cream, () =>
        {
            rig.NextRoll();
            rollLabel.Text = RollText(rig);
        });
        rollLabel = roll.SceneObject.GetComponentInChildren<TextLabel>()!;
        rollLabel.Text = RollText(rig);
        Button zoom = UIFactory.Button(area, "Zoom", string.Empty, new Vector2(0f, -660f), new Vector2(300f, 100f), Theme.Teal, Theme.Cream, () =>
        {
            rig.NextZoom();
            // Shows the target zoom at once, although the rig takes 0.6 seconds to reach it.
            zoomLabel.Text = ZoomText(rig);
        });
        zoomLabel = zoom.SceneObject.GetComponentInChildren<TextLabel>()!;
        zoomLabel.Text = ZoomText(rig);
        UIFactory.Button(area, "Sway", "Sway", new Vector2(320f, -660f), new Vector2(300f, 100f), Theme.WalnutLight, Theme.Cream, () => rig.Moving = !rig.Moving);

        area.AddComponent<WorldWithPage>().Setup(world);
    }

    private static string RollText(CameraRig rig) => FormattableString.Invariant($"Roll {rig.Roll:0}°");

    /// <summary>
    /// Invariant formatting keeps a decimal point in any locale, and a whole number drops its
    /// fraction: 1.5 gives "Zoom 1.5×" and 2 gives "Zoom 2×".
    /// </summary>
    private static string ZoomText(CameraRig rig) => FormattableString.Invariant($"Zoom {CameraRig.Zooms[rig.ZoomIndex]:0.#}×");
}
