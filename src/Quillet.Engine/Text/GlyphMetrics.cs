namespace Quillet.Engine;

/// <summary>Size and placement of one glyph at a font's reference size, in pixels (y down from the line top).</summary>
public readonly record struct GlyphMetrics(float Advance, float OffsetX, float OffsetY, float Width, float Height);
