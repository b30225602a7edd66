using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The painted box on the table: its shadow, walnut body and rim, the felt-lined inside and the
/// two front halves, each half on its own layer so that its own camera draws it.
/// </summary>
public static class BoxArt
{
    private static readonly Color Brass = Color.FromHex("#C9A24A");
    private static readonly Color BrassDark = Color.FromHex("#8C6B24");
    private static readonly Color Engraving = Color.FromHex("#3A2212");

    /// <summary>The table under everything.</summary>
    public static SceneObject Table()
    {
        Image table = SceneBackdrop.Create(null);
        SetLayer(table.SceneObject, BoxLayout.BackgroundLayer);
        return table.SceneObject;
    }

    /// <summary>The box's shadow, body, rim and the top edge seen from slightly above.</summary>
    public static SceneObject Body()
    {
        var root = new SceneObject("BoxBody");
        root.Transform.Size = new Vector2(Geometry.CanvasWidth, Geometry.CanvasHeight);

        Image shadow = UIFactory.Panel(root, "Shadow", BoxLayout.Centre + new Vector2(0f, -34f), BoxLayout.BodySize + new Vector2(60f, 40f), new Color(0f, 0f, 0f, 0.42f), 70f);
        shadow.RaycastTarget = false;
        Image contact = UIFactory.Panel(root, "ContactShadow", BoxLayout.Centre + new Vector2(0f, -14f), BoxLayout.BodySize + new Vector2(12f, 8f), new Color(0f, 0f, 0f, 0.5f), 50f);
        contact.RaycastTarget = false;

        Image body = UIFactory.Panel(root, "Body", BoxLayout.Centre, BoxLayout.BodySize, Theme.Walnut, 46f);
        body.GradientBottom = Theme.WalnutDark;
        body.OutlineWidth = 6f;
        body.OutlineColor = Theme.Rim;

        var grain = UIFactory.Panel(body.SceneObject, "Grain", Vector2.Zero, BoxLayout.BodySize - new Vector2(24f, 24f), Color.White.WithAlpha(0.55f));
        grain.Texture = WoodTextures.BodyGrain;
        grain.RaycastTarget = false;

        // The top edge of the box, seen a little from above: a lighter band along the top.
        Image top = UIFactory.Panel(body.SceneObject, "TopEdge", new Vector2(0f, (BoxLayout.BodySize.Y / 2f) - 20f), new Vector2(BoxLayout.BodySize.X - 96f, 28f), Theme.Rim.WithAlpha(0.85f), 14f);
        top.GradientBottom = Theme.WalnutLight;
        Image rimBevel = UIFactory.Panel(body.SceneObject, "Bevel", Vector2.Zero, BoxLayout.BodySize - new Vector2(10f, 10f), Color.White);
        rimBevel.Painter = new BevelPainter(6f, Theme.Rim.WithAlpha(0.8f), Color.FromHex("#2E1B0E").WithAlpha(0.8f));

        // The inner lip where the halves sit.
        Image lip = UIFactory.Panel(body.SceneObject, "Lip", Vector2.Zero, BoxLayout.OpeningSize + new Vector2(14f, 14f), Color.FromHex("#2A180C"), 12f);
        lip.RaycastTarget = false;
        SetLayer(root, BoxLayout.BodyLayer);
        return root;
    }

    /// <summary>The inside of the box: inner walls in shadow around a felt tray.</summary>
    public static SceneObject Inside()
    {
        var root = new SceneObject("BoxInside");
        root.Transform.Size = new Vector2(Geometry.CanvasWidth, Geometry.CanvasHeight);
        Image walls = UIFactory.Panel(root, "InnerWalls", BoxLayout.Centre, BoxLayout.OpeningSize, Color.FromHex("#3B2414"), 10f);
        walls.GradientBottom = Color.FromHex("#24150B");
        Image wallGrain = UIFactory.Panel(walls.SceneObject, "Grain", Vector2.Zero, BoxLayout.OpeningSize, Color.White.WithAlpha(0.25f));
        wallGrain.Texture = WoodTextures.BodyGrain;

        Vector2 traySize = BoxLayout.OpeningSize - new Vector2(56f, 56f);
        Image trayShadow = UIFactory.Panel(root, "TrayShadow", BoxLayout.Centre + new Vector2(0f, 6f), traySize + new Vector2(16f, 16f), new Color(0f, 0f, 0f, 0.55f), 22f);
        trayShadow.RaycastTarget = false;
        Image tray = UIFactory.Panel(root, "Felt", BoxLayout.Centre, traySize, Color.White, 18f);
        tray.Texture = WoodTextures.Felt;
        // The walls throw a shadow onto the felt at the top.
        Image inner = UIFactory.Panel(tray.SceneObject, "WallShadow", new Vector2(0f, (traySize.Y / 2f) - 40f), new Vector2(traySize.X, 80f), new Color(0f, 0f, 0f, 0.35f));
        inner.GradientBottom = new Color(0f, 0f, 0f, 0f);
        SetLayer(root, BoxLayout.InsideLayer);
        return root;
    }

    /// <summary>One front half with its grain, bevel, its half of the engraved title and of the lock.</summary>
    public static SceneObject Half(bool left)
    {
        string layer = left ? BoxLayout.LeftLayer : BoxLayout.RightLayer;
        var root = new SceneObject(left ? "BoxLeftFront" : "BoxRightFront");
        root.Transform.Size = BoxLayout.HalfSize;
        root.Transform.LocalPosition = new Vector3(left ? BoxLayout.LeftHalfCentre : BoxLayout.RightHalfCentre, 0f);
        // The half clips what crosses the seam: each draws only its own part of the title and lock.
        root.AddComponent<Mask>();

        Image face = UIFactory.Panel(root, "Face", Vector2.Zero, BoxLayout.HalfSize, Color.White);
        face.Texture = WoodTextures.FrontGrain;
        Image shade = UIFactory.Panel(root, "Shade", Vector2.Zero, BoxLayout.HalfSize, new Color(1f, 0.92f, 0.8f, 0.10f));
        shade.GradientBottom = new Color(0.1f, 0.05f, 0f, 0.28f);
        Image bevel = UIFactory.Panel(root, "Bevel", Vector2.Zero, BoxLayout.HalfSize, Color.White);
        bevel.Painter = new BevelPainter(7f, Color.FromHex("#C08A5C").WithAlpha(0.85f), Color.FromHex("#2B190C").WithAlpha(0.85f), left: left, right: !left);

        // The seam: the inner edge is dark where the halves meet.
        float seamX = left ? (BoxLayout.HalfSize.X / 2f) - 3f : -(BoxLayout.HalfSize.X / 2f) + 3f;
        UIFactory.Panel(root, "Seam", new Vector2(seamX, 0f), new Vector2(6f, BoxLayout.HalfSize.Y), Color.FromHex("#1A0E06").WithAlpha(0.9f));

        // Centred on the seam, so that each half shows its own side of it.
        float toSeam = left ? BoxLayout.HalfSize.X / 2f : -BoxLayout.HalfSize.X / 2f;
        EngravedTitle(root, new Vector2(toSeam, BoxLayout.TitleY));
        Lock(root, new Vector2(toSeam, BoxLayout.LockY));
        SetLayer(root, layer);
        return root;
    }

    /// <summary>Gives <paramref name="root"/> and everything under it the render layer <paramref name="layer"/>.</summary>
    public static void SetLayer(SceneObject root, string layer)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.Layer = layer;
        foreach (Transform child in root.Transform.Children)
        {
            SetLayer(child.SceneObject, layer);
        }
    }

    private static void EngravedTitle(SceneObject parent, Vector2 at)
    {
        Vector2 size = new(900f, 200f);
        // The cut: a dark inset above and to the left, the letters' cream face over it, a faint light lip below.
        TextLabel lipLight = UIFactory.Text(parent, "TitleLip", "QUILLET", at + new Vector2(2f, -4f), size, 170f, Color.FromHex("#C89A6A").WithAlpha(0.55f), FontFace.Display);
        TextLabel cut = UIFactory.Text(parent, "TitleCut", "QUILLET", at + new Vector2(-3f, 4f), size, 170f, Engraving, FontFace.Display);
        TextLabel title = UIFactory.Text(parent, "Title", "QUILLET", at, size, 170f, Theme.Cream, FontFace.Display);
        foreach (TextLabel label in new[] { lipLight, cut, title })
        {
            label.CharacterSpacing = 14f;
            label.Wrap = false;
            label.RaycastTarget = false;
        }

        Image rule = UIFactory.Panel(parent, "TitleRule", at + new Vector2(0f, -120f), new Vector2(620f, 6f), Engraving.WithAlpha(0.8f), 3f);
        rule.RaycastTarget = false;
        TextLabel strap = UIFactory.Text(parent, "Strapline", "WORDS  IN  A  BOX", at + new Vector2(0f, -170f), new Vector2(700f, 60f), Theme.Small, Theme.Cream.WithAlpha(0.8f), FontFace.BodySemiBold);
        strap.CharacterSpacing = 8f;
        strap.Wrap = false;
    }

    private static void Lock(SceneObject parent, Vector2 at)
    {
        Image plate = UIFactory.Panel(parent, "Lock", at, BoxLayout.LockSize, Brass, 22f);
        plate.GradientBottom = BrassDark;
        plate.OutlineWidth = 4f;
        plate.OutlineColor = Color.FromHex("#6E5218");
        plate.ShadowColor = new Color(0f, 0f, 0f, 0.45f);
        plate.ShadowOffset = new Vector2(0f, -8f);
        Image hole = UIFactory.Panel(plate.SceneObject, "Keyhole", new Vector2(0f, 12f), new Vector2(28f, 28f), Color.FromHex("#2A1E08"));
        hole.Shape = ImageShape.Circle;
        UIFactory.Panel(plate.SceneObject, "KeySlot", new Vector2(0f, -12f), new Vector2(12f, 40f), Color.FromHex("#2A1E08"), 4f);
    }
}
