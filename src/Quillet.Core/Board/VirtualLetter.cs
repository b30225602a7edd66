/*
 * Keeps one cell's place, face text and multiplier in public fields that the ILetter accessors
 * read and write directly, so a change through either route shows in both.
 */
namespace Quillet.Core;

/// <summary>A board cell without any display.</summary>
public sealed class VirtualLetter : ILetter
{
    public string text = string.Empty;
    public int x;
    public int y;
    /// <summary>
    /// Starts at 0 (none); VirtualBoard.Fill sets it only when the board uses multipliers.
    /// </summary>
    public int multiplier;

    public VirtualLetter(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public VirtualLetter(int x, int y, string text)
        : this(x, y) => this.text = text;

    public void SetLetter(string text) => this.text = text;

    public string GetLetter() => text;

    public void SetMultiplier(int multiplier) => this.multiplier = multiplier;

    public int GetMultiplier() => multiplier;

    public int GetX() => x;

    public int GetY() => y;

    public override string ToString() => text;
}
