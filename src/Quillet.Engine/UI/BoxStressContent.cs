using System.Globalization;
using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// A frame-cost probe of the main menu's shape: six cameras (background, inside, box body, the two
/// front halves, overlay) under a rolling rig, the two halves each carrying a world canvas of 40
/// controls and sliding apart, a zoom tween on the inside, and a screen canvas with a fade and a
/// live blur over the moving box. Used by the frame benchmark and the "BoxStress" scene.
/// </summary>
public static class BoxStressContent
{
    /// <summary>Controls on each half's world canvas.</summary>
    public const int ControlsPerHalf = 40;

    /// <summary>Name of the screen-canvas object with the live blur over the box.</summary>
    public const string LiveBlurName = "LiveBlur";

    /// <summary>Builds the scene with a blur over the box in <paramref name="blurMode"/> (null: none); returns the two world canvases (left, right).</summary>
    public static (Canvas Left, Canvas Right) Build(BlurMode? blurMode = BlurMode.Live)
    {
        SceneObject rigObject = new("CameraRig");
        Camera background = MakeCamera(rigObject, "BackgroundCamera", 0, "BoxBackground");
        background.ClearColor = Theme.TableEdge;
        Camera inside = MakeCamera(rigObject, "InsideCamera", 1, "BoxInside");
        MakeCamera(rigObject, "BoxCamera", 2, "BoxBody");
        Camera left = MakeCamera(rigObject, "BoxLeftCamera", 3, "BoxLeft");
        Camera right = MakeCamera(rigObject, "BoxRightCamera", 4, "BoxRight");
        MakeCamera(rigObject, "OverlayCamera", 5, "BoxOverlay");

        Art("Table", "BoxBackground", Vector2.Zero, new Vector2(Geometry.CanvasWidth, Geometry.CanvasHeight), Theme.Table, Theme.TableEdge, 0f);
        Art("Floor", "BoxInside", new Vector2(0f, -40f), new Vector2(900f, 1500f), Theme.Walnut, Theme.Walnut.Shade(0.7f), 40f);
        for (int i = 0; i < 6; i++)
        {
            Art("Screen " + i, "BoxInside", new Vector2(-270f + ((i % 2) * 540f), 500f - ((i / 2) * 500f)), new Vector2(420f, 420f), Theme.Cream.WithAlpha(0.85f), Theme.Cream.Shade(0.8f), 30f);
        }

        Art("Body", "BoxBody", new Vector2(0f, -40f), new Vector2(1000f, 1640f), Theme.WalnutLight, Theme.Walnut, 56f).OutlineWidth = 18f;
        Canvas leftCanvas = Half(left, "BoxLeftFront", "BoxLeft", -1f);
        Canvas rightCanvas = Half(right, "BoxRightFront", "BoxRight", 1f);
        Art("Glass", "BoxOverlay", new Vector2(0f, -40f), new Vector2(980f, 1620f), Color.White.WithAlpha(0.06f), Color.White.WithAlpha(0.18f), 52f);

        Canvas screen = Canvas.Create("BoxScreenCanvas", 10);
        Image fade = UIFactory.Panel(screen.SceneObject, "MenuBlocker", Vector2.Zero, new Vector2(Geometry.CanvasWidth, Geometry.CanvasHeight), Color.Black.WithAlpha(0.15f));
        fade.RaycastTarget = false;
        if (blurMode is BlurMode mode)
        {
            BlurPanel blur = UIFactory.Box(screen.SceneObject, LiveBlurName, new Vector2(0f, -700f), new Vector2(1000f, 300f)).AddComponent<BlurPanel>();
            blur.Mode = mode;
            blur.Opacity = 1f;
            blur.RaycastTarget = false;
        }
        UIFactory.Button(screen.SceneObject, "Back", "Back", new Vector2(-380f, 860f), new Vector2(240f, 110f), Theme.Teal, Theme.Cream);

        BoxStressMotion motion = rigObject.AddComponent<BoxStressMotion>();
        motion.Setup(inside, left, right);
        return (leftCanvas, rightCanvas);
    }

    private static Camera MakeCamera(SceneObject rig, string name, int depth, string layer)
    {
        Camera camera = new SceneObject(name, rig).AddComponent<Camera>();
        camera.Depth = depth;
        camera.CullingLayers = [layer];
        return camera;
    }

    private static Image Art(string name, string layer, Vector2 at, Vector2 size, Color top, Color bottom, float radius)
    {
        SceneObject obj = new(name) { Layer = layer };
        obj.Transform.Place(new Vector2(0.5f, 0.5f), at, size);
        Image image = obj.AddComponent<Image>();
        image.Color = top;
        image.GradientBottom = bottom;
        if (radius > 0f)
        {
            image.Rounded(radius);
        }

        image.RaycastTarget = false;
        return image;
    }

    /// <summary>One front half: its face on its layer, and a world canvas of controls riding on it.</summary>
    private static Canvas Half(Camera camera, string name, string layer, float side)
    {
        Image face = Art(name, layer, new Vector2(side * 250f, -40f), new Vector2(500f, 1640f), Theme.Walnut, Theme.Walnut.Shade(0.75f), 40f);
        Canvas canvas = Canvas.CreateWorld(camera, name + "UI", face.SceneObject);
        canvas.Transform.Size = new Vector2(500f, 1640f);
        for (int i = 0; i < ControlsPerHalf; i++)
        {
            int col = i % 4;
            int row = i / 4;
            string label = (i + 1).ToString(CultureInfo.InvariantCulture);
            Button button = UIFactory.Button(canvas.SceneObject, "Control " + label, label, new Vector2(-180f + (col * 120f), 700f - (row * 150f)), new Vector2(104f, 124f), i % 3 == 0 ? Theme.Amber : Theme.Cream, Theme.Ink);
            button.SceneObject.GetComponentInChildren<TextLabel>()!.FontSize = Theme.Small;
        }

        return canvas;
    }
}
