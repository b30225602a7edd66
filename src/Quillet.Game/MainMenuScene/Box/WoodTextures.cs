using Quillet.Engine;

namespace Quillet.Game;

/// <summary>
/// The wood and felt of the menu box, painted in code once per run: walnut with long grain lines
/// and the felt of the tray with a fine noise.
/// </summary>
internal static class WoodTextures
{
    private static readonly Color WalnutLight = Color.FromHex("#8A5A3B");
    private static readonly Color WalnutDeep = Color.FromHex("#5E3A21");
    private static readonly Color FeltTop = Color.FromHex("#1F4A52");
    private static readonly Color FeltBottom = Color.FromHex("#143338");

    private static Texture? frontGrain;
    private static Texture? bodyGrain;
    private static Texture? felt;

    /// <summary>The face of a box half: vertical grain, lighter walnut.</summary>
    public static Texture FrontGrain => frontGrain ??= Grain(96, 288, WalnutLight, WalnutDeep, 11);

    /// <summary>The body of the box: the same grain, darker.</summary>
    public static Texture BodyGrain => bodyGrain ??= Grain(128, 192, Color.FromHex("#6B4226"), Color.FromHex("#472A17"), 23);

    /// <summary>The tray's felt: a deep green-blue with a soft noise.</summary>
    public static Texture Felt => felt ??= Texture.Generate(128, 192, (x, y) =>
    {
        float n = ArtNoise.Hash(x, y, 5) * 0.5f + (ArtNoise.Value(x / 6f, y / 6f, 9) * 0.5f);
        Color c = Color.Lerp(FeltTop, FeltBottom, y / 191f);
        return c.Shade(0.9f + (n * 0.2f));
    });

    private static Texture Grain(int width, int height, Color light, Color deep, int salt) => Texture.Generate(width, height, (x, y) =>
    {
        // Grain runs along y: a wavy line pattern warped by low noise, with fine fibres.
        float warp = ArtNoise.Fractal(x / 24f, y / 90f, salt) * 6f;
        float lines = (MathF.Sin((x * 0.55f) + warp) * 0.5f) + 0.5f;
        float fibre = ArtNoise.Hash(x, y / 3, salt + 1);
        float t = Math.Clamp((lines * 0.6f) + (fibre * 0.15f) + (ArtNoise.Value(x / 40f, y / 40f, salt + 2) * 0.25f), 0f, 1f);
        return Color.Lerp(light, deep, t * t);
    });
}
