using Quillet.Engine;

namespace Quillet.Game;

/// <summary>The dice and tray pictures, painted once per run and shared by every board.</summary>
public static class DiceTextures
{
    private static readonly Dictionary<int, Texture> Faces = [];
    private static readonly Dictionary<int, Texture> Trays = [];
    private static Texture? shading;
    private static Texture? highlight;

    public static Texture Face(int skin)
    {
        skin = DiceSkins.Normalise(skin);
        if (!Faces.TryGetValue(skin, out Texture? texture))
        {
            texture = ToTexture(DiceArt.PaintFace(skin));
            Faces[skin] = texture;
        }

        return texture;
    }

    public static Texture Shading => shading ??= ToTexture(DiceArt.PaintShading());

    public static Texture Highlight => highlight ??= ToTexture(DiceArt.PaintHighlight());

    public static Texture Tray(int sideCount)
    {
        if (!Trays.TryGetValue(sideCount, out Texture? texture))
        {
            texture = ToTexture(DiceArt.PaintTray(sideCount));
            Trays[sideCount] = texture;
        }

        return texture;
    }

    private static Texture ToTexture(RgbaImage image) => Texture.FromPixels(image.Width, image.Height, image.Pixels);
}
