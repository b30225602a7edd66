namespace Quillet.Core;

/// <summary>One row of the word list's "Word" table.</summary>
public sealed class Word
{
    public Word()
    {
    }

    public Word(string text) => this.text = text;

    public string text { get; set; } = string.Empty;

    public override string ToString() => text;
}
