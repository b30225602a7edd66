namespace Quillet.Game;

/// <summary>
/// The word a player types on the keyboard: letters are collected in lower case, Backspace
/// removes the last one, Escape clears, Enter hands the word over and starts afresh.
/// </summary>
public sealed class TypedWord
{
    /// <summary>Longest text accepted: every die of a 6 x 6 board, each a "Qu".</summary>
    public const int MaxLength = 72;

    private readonly System.Text.StringBuilder text = new();

    public string Text => text.ToString();

    public bool IsEmpty => text.Length == 0;

    /// <summary>Adds the letters of <paramref name="typed"/>; anything but a to z is ignored.</summary>
    /// <returns>Whether the text changed.</returns>
    public bool Type(string typed)
    {
        bool changed = false;
        foreach (char c in typed ?? string.Empty)
        {
            char lower = char.ToLowerInvariant(c);
            if (lower is >= 'a' and <= 'z' && text.Length < MaxLength)
            {
                text.Append(lower);
                changed = true;
            }
        }

        return changed;
    }

    /// <summary>Removes the last letter. Returns whether there was one.</summary>
    public bool Backspace()
    {
        if (text.Length == 0)
        {
            return false;
        }

        text.Length--;
        return true;
    }

    /// <summary>Clears the text. Returns whether there was anything to clear.</summary>
    public bool Clear()
    {
        bool had = text.Length > 0;
        text.Clear();
        return had;
    }

    /// <summary>The text typed so far, after which the buffer is empty.</summary>
    public string Take()
    {
        string word = text.ToString();
        text.Clear();
        return word;
    }
}
