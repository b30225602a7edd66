namespace Quillet.Engine;

/// <summary>Everything a text layout depends on.</summary>
public readonly record struct TextLayoutSettings(
    string Text,
    FontFace Face,
    float Size,
    Color Color,
    float BoxWidth,
    float BoxHeight,
    TextAlignment Alignment = TextAlignment.MiddleCenter,
    bool Wrap = true,
    bool RichText = true,
    float LineSpacing = 1.2f,
    float CharacterSpacing = 0f);
