namespace Quillet.Engine;

/// <summary>Where a rasterised glyph sits in the atlas (pixels, padding included) and how it hangs from the pen.</summary>
internal readonly record struct AtlasGlyph(GlyphAtlas.Page Page, int X, int Y, int Width, int Height, float OffsetX, float OffsetY);
