namespace Quillet.Game;

/// <summary>
/// Paints the dice, their lighting and the tray in code. A die is a rounded square filling the
/// middle of its picture; the margin holds the soft shadow and the darker lower edge that the
/// shading adds. The face pattern carries no light of its own, so it can turn with the letter
/// while the shading stays put and the light keeps coming from above.
/// </summary>
public static class DiceArt
{
    /// <summary>Side of the die pictures in pixels.</summary>
    public const int DieTextureSize = 256;

    /// <summary>Share of the picture's side left free around the die.</summary>
    public const float Margin = 0.06f;

    /// <summary>Corner radius as a share of the die's side.</summary>
    public const float CornerRadius = 0.18f;

    /// <summary>Height of the darker lower edge as a share of the die's side.</summary>
    public const float EdgeHeight = 0.07f;

    /// <summary>Signed distance from a rounded square of half-side h and radius r centred at 0.</summary>
    private static float RoundedSquare(float px, float py, float hx, float hy, float r)
    {
        float qx = MathF.Abs(px) - hx + r;
        float qy = MathF.Abs(py) - hy + r;
        float outside = MathF.Sqrt((MathF.Max(qx, 0) * MathF.Max(qx, 0)) + (MathF.Max(qy, 0) * MathF.Max(qy, 0)));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - (2 * t));
    }

    private static (float R, float G, float B) Hex(uint rgb) => (((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    private static (float R, float G, float B) Mix((float R, float G, float B) a, (float R, float G, float B) b, float t) =>
        (a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t));

    private static (float R, float G, float B) Scale((float R, float G, float B) c, float f) => (c.R * f, c.G * f, c.B * f);

    /// <summary>The face of a die in the given skin (one of the <c>PhysicalLetter.DICE_*_TYPE</c> values).</summary>
    public static RgbaImage PaintFace(int skin, int size = DieTextureSize)
    {
        var image = new RgbaImage(size, size);
        float half = size / 2f;
        float dieHalf = half * (1 - (2 * Margin));
        float radius = dieHalf * 2 * CornerRadius;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f - half;
                float py = y + 0.5f - half;
                float alpha = Coverage(RoundedSquare(px, py, dieHalf, dieHalf, radius));
                if (alpha <= 0)
                {
                    continue;
                }

                // u, v in 0..1 over the die.
                float u = (px + dieHalf) / (2 * dieHalf);
                float v = (py + dieHalf) / (2 * dieHalf);
                (float r, float g, float b) = FacePixel(skin, u, v, x, y);
                image.Set(x, y, r, g, b, alpha);
            }
        }

        return image;
    }

    private static (float R, float G, float B) FacePixel(int skin, float u, float v, int x, int y)
    {
        switch (skin)
        {
            case DiceSkins.Night:
                {
                    var c = Mix(Hex(0x22335C), Hex(0x131D38), v);
                    float rim = Smooth(0.30f, 0.5f, MathF.Max(MathF.Abs(u - 0.5f), MathF.Abs(v - 0.5f)));
                    c = Mix(c, Hex(0x5C8FD6), rim * 0.35f);
                    return Scale(c, 0.96f + (ArtNoise.Value(u * 40, v * 40, 11) * 0.08f));
                }

            case DiceSkins.Metal:
                {
                    var c = Mix(Hex(0xE3E7EC), Hex(0x98A1AC), v);
                    float streak = ArtNoise.Value(u * 3, v * 120, 21);
                    float sheen = MathF.Exp(-MathF.Pow((u + v - 0.8f) * 3.2f, 2)) * 0.12f;
                    return Scale(c, 0.93f + (streak * 0.12f) + sheen);
                }

            case DiceSkins.RoughWood:
                {
                    float warp = ArtNoise.Fractal(u * 2.2f, v * 1.2f, 31) * 1.6f;
                    float rings = 0.5f + (0.5f * MathF.Sin(((v * 7) + (u * 0.8f) + warp) * MathF.PI * 2));
                    float knots = Smooth(0.6f, 0.85f, ArtNoise.Fractal(u * 5, v * 5, 37));
                    var c = Mix(Hex(0xD3A46C), Hex(0xA0703F), (MathF.Pow(rings, 4) * 0.75f) + (knots * 0.2f));
                    float fibre = ArtNoise.Value(u * 160, v * 8, 33);
                    float rough = ArtNoise.Hash(x, y, 35);
                    return Scale(c, 0.9f + (fibre * 0.12f) + (rough * 0.05f));
                }

            case DiceSkins.Space:
                {
                    float dx = u - 0.42f;
                    float dy = v - 0.4f;
                    var c = Mix(Hex(0x5A2C9C), Hex(0x1B0C40), Math.Clamp(MathF.Sqrt((dx * dx) + (dy * dy)) * 1.6f, 0, 1));
                    float nebula = ArtNoise.Fractal(u * 3, v * 3, 41);
                    c = Mix(c, Hex(0xD9569B), Smooth(0.55f, 0.9f, nebula) * 0.45f);
                    float star = ArtNoise.Hash(x / 2, y / 2, 43);
                    if (star > 0.992f)
                    {
                        c = Mix(c, (1f, 1f, 1f), 0.6f + ((star - 0.992f) * 50));
                    }

                    return c;
                }

            case DiceSkins.Swirly:
                {
                    float warp = ArtNoise.Fractal(u * 2.5f, v * 2.5f, 51) * 5f;
                    float t = 0.5f + (0.5f * MathF.Sin((u * 5) + (v * 3) + warp));
                    float s = 0.5f + (0.5f * MathF.Sin((v * 4) - (u * 2) + (warp * 1.3f)));
                    var c = Mix(Hex(0xF8C8DA), Hex(0xBDEAD6), t);
                    c = Mix(c, Hex(0xD4C6F4), s * 0.6f);
                    float vein = MathF.Pow(1 - MathF.Abs(MathF.Sin(((u * 5) + (v * 3) + warp) * 1.5f)), 12);
                    return Mix(c, Hex(0xFFFBF2), vein * 0.7f);
                }

            default:
                {
                    var c = Hex(0xF6EFE0);
                    float grain = ArtNoise.Fractal(u * 6, v * 6, 1);
                    return Scale(c, 0.97f + (grain * 0.05f) - (v * 0.03f));
                }
        }
    }

    /// <summary>
    /// The light over a die: a soft shadow below it, a darker lower edge that gives it depth,
    /// a fine outline and a gloss on the upper half. Same size and shape as the face.
    /// </summary>
    public static RgbaImage PaintShading(int size = DieTextureSize)
    {
        var image = new RgbaImage(size, size);
        float half = size / 2f;
        float dieHalf = half * (1 - (2 * Margin));
        float radius = dieHalf * 2 * CornerRadius;
        float edge = dieHalf * 2 * EdgeHeight;
        float shadowDrop = size * 0.03f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f - half;
                float py = y + 0.5f - half;
                float body = RoundedSquare(px, py, dieHalf, dieHalf, radius);
                float inside = Coverage(body);
                // The face is the body with its lower edge raised.
                float face = RoundedSquare(px, py + (edge / 2), dieHalf, dieHalf - (edge / 2), radius);

                float shadowDistance = RoundedSquare(px, py - shadowDrop, dieHalf, dieHalf, radius);
                float shadow = (1 - Smooth(-4, size * 0.05f, shadowDistance)) * 0.45f * (1 - inside);

                float edgeDark = Coverage(-face) * inside * 0.38f;
                float outline = Smooth(-3.5f, -0.5f, face) * (1 - Smooth(-0.5f, 1.5f, face)) * inside * 0.22f;
                float darkness = Math.Clamp(edgeDark + outline, 0, 1);

                float v = (py + dieHalf) / (2 * dieHalf);
                float gloss = Coverage(face) * (1 - Smooth(0.0f, 0.55f, v)) * 0.16f;

                if (shadow > 0.001f)
                {
                    image.Set(x, y, 0, 0, 0, shadow);
                }
                else if (darkness > gloss)
                {
                    image.Set(x, y, 0.05f, 0.03f, 0.02f, darkness);
                }
                else if (gloss > 0)
                {
                    image.Set(x, y, 1, 1, 1, gloss);
                }
            }
        }

        return image;
    }

    /// <summary>The shape of the die face in white, tinted by the highlight colour.</summary>
    public static RgbaImage PaintHighlight(int size = DieTextureSize)
    {
        var image = new RgbaImage(size, size);
        float half = size / 2f;
        float dieHalf = half * (1 - (2 * Margin));
        float radius = dieHalf * 2 * CornerRadius;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float alpha = Coverage(RoundedSquare(x + 0.5f - half, y + 0.5f - half, dieHalf, dieHalf, radius));
                if (alpha > 0)
                {
                    image.Set(x, y, 1, 1, 1, alpha);
                }
            }
        }

        return image;
    }

    /// <summary>
    /// The walnut tray that holds the dice: a rim with a bevel, a darker floor and one shallow
    /// well per cell, for an n by n board.
    /// </summary>
    public static RgbaImage PaintTray(int sideCount, int size = 512)
    {
        var image = new RgbaImage(size, size);
        float half = size / 2f;
        float outerHalf = half - 1;
        float outerRadius = size * 0.07f;
        float innerHalf = half * 0.935f;
        float innerRadius = size * 0.045f;
        var rim = Hex(0x8A5A3B);
        var rimLight = Hex(0xB07A50);
        var floor = Hex(0x4A2C18);
        float cell = innerHalf * 2 / sideCount;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f - half;
                float py = y + 0.5f - half;
                float outer = RoundedSquare(px, py, outerHalf, outerHalf, outerRadius);
                float alpha = Coverage(outer);
                if (alpha <= 0)
                {
                    continue;
                }

                float u = x / (float)size;
                float v = y / (float)size;
                float warp = ArtNoise.Fractal(u * 4, v * 1.2f, 61) * 2f;
                float grain = 0.5f + (0.5f * MathF.Sin(((v * 22) + warp) * MathF.PI));
                float fibre = ArtNoise.Value(u * 220, v * 10, 63);

                float inner = RoundedSquare(px, py, innerHalf, innerHalf, innerRadius);
                (float R, float G, float B) c;
                if (inner > 0)
                {
                    // The rim: lighter towards its top-left bevel, grain running across.
                    float bevel = Smooth(-size * 0.02f, size * 0.03f, -outer) * (1 - Smooth(0, size * 0.03f, inner));
                    c = Mix(rim, rimLight, (1 - v) * 0.6f * bevel);
                    c = Scale(c, 0.85f + (grain * 0.15f) + (fibre * 0.08f));
                    float lip = 1 - Smooth(0, size * 0.012f, inner);
                    c = Scale(c, 1 - (lip * 0.35f));
                }
                else
                {
                    // The floor: darker, with a shadow cast by the rim along its top and left.
                    c = Scale(floor, 0.88f + (grain * 0.12f) + (fibre * 0.06f));
                    float depth = Smooth(0, size * 0.05f, -inner);
                    c = Scale(c, 0.6f + (0.4f * depth));
                    float cx = ((px + innerHalf) % cell) / cell;
                    float cy = ((py + innerHalf) % cell) / cell;
                    float well = RoundedSquare(cx - 0.5f, cy - 0.5f, 0.44f, 0.44f, 0.1f);
                    float wellEdge = Smooth(-0.02f, 0.0f, well) * (1 - Smooth(0.0f, 0.02f, well));
                    c = Scale(c, 1 - (wellEdge * 0.25f) - (well < 0 ? 0.08f : 0));
                }

                image.Set(x, y, c.R, c.G, c.B, alpha);
            }
        }

        return image;
    }
}
