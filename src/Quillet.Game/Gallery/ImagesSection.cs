/*
 * Builds one gallery page in a single pass: Build adds every object to the area it is given, and
 * the class keeps no state of its own. Positions are laid out by hand with y falling down the
 * page, from the swatches at 620 to the caption at -560. Objects that must turn or fade with a
 * panel are made children of that panel, while captions that stand alone are children of the area.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Gallery page: the palette, image shapes, texture, procedural art, flips and group alpha.</summary>
public sealed class ImagesSection : IGallerySection
{
    public string Title => "Images";

    public int Order => 10;

    public void Build(SceneObject area)
    {
        (string Name, Color Color)[] palette =
        [
            ("Table", Theme.Table), ("Walnut", Theme.Walnut), ("Rim", Theme.Rim), ("Cream", Theme.Cream),
            ("Amber", Theme.Amber), ("Teal", Theme.Teal), ("Found", Theme.Found), ("Ink", Theme.Ink),
        ];
        // Fills two rows of four. For i = 5, i % 4 = 1 gives x = -125 and i / 4 = 1 gives y = 410.
        // A ninth colour would start a third row at y = 200 and run into the shapes, whose top
        // edge is at 260.
        for (int i = 0; i < palette.Length; i++)
        {
            float x = -375f + (i % 4 * 250f);
            float y = 620f - (i / 4 * 210f);
            Image swatch = UIFactory.Panel(area, "Swatch " + palette[i].Name, new Vector2(x, y), new Vector2(200f, 150f), palette[i].Color, 28f);
            swatch.OutlineWidth = 4f;
            swatch.OutlineColor = Theme.Rim.WithAlpha(0.6f);
            UIFactory.Text(area, "SwatchName", palette[i].Name, new Vector2(x, y - 98f), new Vector2(230f, 40f), Theme.Small, Theme.MutedText);
        }

        // Shapes: rectangle, rounded with shadow, circle, gradient.
        UIFactory.Panel(area, "Rectangle", new Vector2(-375f, 160f), new Vector2(200f, 200f), Theme.WalnutLight);
        Image die = UIFactory.Panel(area, "Die", new Vector2(-125f, 160f), new Vector2(200f, 200f), Theme.DiceFace, 36f);
        die.ShadowColor = Color.FromHex("#B9AE98");
        die.ShadowOffset = new Vector2(0f, -14f);
        // The letter is a child of the die, so zero is the die's own centre and the text box
        // covers the whole face.
        UIFactory.Text(die.SceneObject, "Letter", "Qu", Vector2.Zero, new Vector2(200f, 200f), 110f, Theme.Ink, FontFace.Display);
        UIFactory.Panel(area, "Circle", new Vector2(125f, 160f), new Vector2(200f, 200f), Theme.Teal).Shape = ImageShape.Circle;
        Image gradient = UIFactory.Panel(area, "Gradient", new Vector2(375f, 160f), new Vector2(200f, 200f), Theme.Amber, 28f);
        gradient.GradientBottom = Theme.Walnut;

        // Texture made from pixels, and art painted in code.
        Image textured = UIFactory.Panel(area, "Texture", new Vector2(-375f, -110f), new Vector2(200f, 200f), Color.White);
        // Integer division groups the pixels into 4 by 4 blocks, which gives 8 by 8 checks. Pixel
        // (5, 2) has 1 + 0 = 1, which is odd, so it takes the Rim colour.
        textured.Texture = Texture.Generate(32, 32, (x, y) => ((x / 4) + (y / 4)) % 2 == 0 ? Theme.Cream : Theme.Rim);
        // Each of the 32 pixels is stretched over 6.25 units, so smoothing would blur the edges of
        // the checks.
        textured.Texture.Smooth = false;
        Image starfield = UIFactory.Panel(area, "Painter", new Vector2(-125f, -110f), new Vector2(200f, 200f), Color.White);
        // StarfieldPainter takes only the alpha from the panel's colour, so white here means fully
        // opaque and does not tint the stars.
        starfield.Painter = new StarfieldPainter();

        // A tile turned about y (the face squashes) and one turned past 90° (the back is darker).
        Image half = UIFactory.Panel(area, "Flip50", new Vector2(125f, -110f), new Vector2(200f, 200f), Theme.DiceFace, 36f);
        half.Transform.LocalEulerAngles = new Vector3(0f, 50f, 0f);
        UIFactory.Text(half.SceneObject, "Letter", "A", Vector2.Zero, new Vector2(200f, 200f), 110f, Theme.Ink, FontFace.Display);
        Image back = UIFactory.Panel(area, "Flip140", new Vector2(375f, -110f), new Vector2(200f, 200f), Theme.DiceFace, 36f);
        // Past 90° the tile shows its back. It has no letter, unlike the 50° tile, whose letter is
        // a child and turns with it.
        back.Transform.LocalEulerAngles = new Vector3(0f, 140f, 0f);

        // Group alpha: the panel and its label fade together.
        float[] alphas = [1f, 0.66f, 0.33f];
        for (int i = 0; i < alphas.Length; i++)
        {
            Image group = UIFactory.Panel(area, "Group " + i, new Vector2(-330f + (i * 330f), -400f), new Vector2(300f, 150f), Theme.Walnut, 28f);
            group.OutlineWidth = 5f;
            group.OutlineColor = Theme.Rim;
            // The canvas group sits on the panel's own object and the label is added below it, so
            // one alpha value covers both.
            group.SceneObject.AddComponent<CanvasGroup>().Alpha = alphas[i];
            UIFactory.Text(group.SceneObject, "Label", $"alpha {alphas[i]:0.##}", Vector2.Zero, new Vector2(300f, 150f), Theme.Body, Theme.Cream, FontFace.BodySemiBold);
        }

        UIFactory.Text(area, "Caption", "Shapes, texture, painted art, flips at 50° and 140°, group fades", new Vector2(0f, -560f), new Vector2(960f, 100f), Theme.Small, Theme.MutedText);
    }
}
