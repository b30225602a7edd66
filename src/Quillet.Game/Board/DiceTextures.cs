using System.Collections.Concurrent;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>
/// The dice and tray pictures, painted once per run and shared by every board. Painting takes a
/// good half second, so <see cref="WarmUpAsync"/> does it on workers at start; a picture asked for
/// before its painting ends waits only for what is left of it.
/// </summary>
public static class DiceTextures
{
    private static readonly ConcurrentDictionary<int, Lazy<Texture>> Faces = new();
    private static readonly ConcurrentDictionary<int, Lazy<Texture>> Trays = new();
    private static readonly Lazy<Texture> ShadingTexture = new(() => ToTexture(DiceArt.PaintShading()));
    private static readonly Lazy<Texture> HighlightTexture = new(() => ToTexture(DiceArt.PaintHighlight()));

    public static Texture Face(int skin) => Faces.GetOrAdd(DiceSkins.Normalise(skin), s => new Lazy<Texture>(() => ToTexture(DiceArt.PaintFace(s)))).Value;

    public static Texture Shading => ShadingTexture.Value;

    public static Texture Highlight => HighlightTexture.Value;

    public static Texture Tray(int sideCount) => Trays.GetOrAdd(sideCount, n => new Lazy<Texture>(() => ToTexture(DiceArt.PaintTray(n)))).Value;

    /// <summary>Paints the trays, the shading, the highlight and the faces of <paramref name="skins"/> on workers.</summary>
    public static Task WarmUpAsync(IEnumerable<int> skins)
    {
        List<Action> paints = [() => _ = Shading, () => _ = Highlight, () => _ = Tray(4), () => _ = Tray(5), () => _ = Tray(6)];
        paints.AddRange(skins.Select<int, Action>(s => () => _ = Face(s)));
        return Task.WhenAll(paints.Select(Task.Run));
    }

    // Textures are plain pixels until first drawn (the window host uploads them then), so they may be made on any thread.
    private static Texture ToTexture(RgbaImage image) => Texture.FromPixels(image.Width, image.Height, image.Pixels);
}
