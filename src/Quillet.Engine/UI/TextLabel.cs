namespace Quillet.Engine.UI;

/// <summary>The plain label kind: text at its font size, overflowing its rectangle when too long.</summary>
public sealed class TextLabel : TextGraphic
{
}
