namespace Quillet.Engine;

/// <summary>
/// Where a rasterised glyph or packed picture sits in the atlas (pixels, padding included) and how it
/// hangs from the pen. Valid while its page keeps the generation it was placed in.
/// </summary>
internal readonly record struct AtlasGlyph(GlyphAtlas.Page Page, int X, int Y, int Width, int Height, float OffsetX, float OffsetY, int Generation)
{
    /// <summary>False once its page was cleared for other glyphs.</summary>
    public bool IsValid => Page.Generation == Generation && !Page.IsReleased;
}
