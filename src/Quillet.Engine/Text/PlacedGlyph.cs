namespace Quillet.Engine;

/// <summary>
/// One glyph of a layout: pen position <see cref="X"/> and line top <see cref="Y"/> (y down from the
/// layout box's top-left), size in units, and the index of its character for typing effects.
/// </summary>
public readonly record struct PlacedGlyph(int Codepoint, FontFace Face, float X, float Y, float Size, Color Color, int CharIndex);
