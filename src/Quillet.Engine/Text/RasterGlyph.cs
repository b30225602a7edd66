namespace Quillet.Engine;

/// <summary>A glyph rasterised at one pixel size: its pen metrics and, when asked for, its coverage (one byte a pixel).</summary>
internal readonly record struct RasterGlyph(float AdvanceX, int OffsetX, int OffsetY, int Width, int Height, byte[]? Coverage);
