namespace Quillet.Engine;

/// <summary>A stretch of text with one colour and weight, as the rich-text tags leave it.</summary>
public readonly record struct TextRun(string Text, Color Color, bool Bold);
