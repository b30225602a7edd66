using System.Globalization;
using System.Text;

namespace Quillet.Engine.UI;

/// <summary>
/// The editing state of an input field: text, caret, the select-all that focusing makes, and a
/// character limit counted in text elements (so an accented letter or an emoji is one character).
/// </summary>
public sealed class InputFieldText
{
    private string text = "";
    private int characterLimit;

    /// <summary>Current text. Setting it trims to the limit and puts the caret at the end.</summary>
    public string Text
    {
        get => text;
        set
        {
            text = Limit(Clean(value ?? ""));
            Caret = Length;
            AllSelected = false;
        }
    }

    /// <summary>Most characters the field holds; 0 means no limit. Lowering it trims the text.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            characterLimit = value;
            text = Limit(text);
            Caret = Math.Min(Caret, Length);
        }
    }

    /// <summary>Caret position in text elements (0 = before the first).</summary>
    public int Caret { get; private set; }

    /// <summary>True after focusing: the next typed text replaces everything, Backspace clears.</summary>
    public bool AllSelected { get; private set; }

    /// <summary>Length in text elements.</summary>
    public int Length => new StringInfo(text).LengthInTextElements;

    public void SelectAll()
    {
        AllSelected = Length > 0;
        Caret = Length;
    }

    /// <summary>Inserts typed characters at the caret; control characters are ignored. Returns whether the text changed.</summary>
    public bool Type(string typed)
    {
        string clean = Clean(typed ?? "");
        if (clean.Length == 0)
        {
            return false;
        }

        string before = text;
        var info = new StringInfo(AllSelected ? "" : text);
        int caret = AllSelected ? 0 : Caret;
        string head = info.LengthInTextElements == 0 ? "" : info.SubstringByTextElements(0, caret);
        string tail = caret >= info.LengthInTextElements ? "" : info.SubstringByTextElements(caret);
        AllSelected = false;

        int room = characterLimit == 0 ? int.MaxValue : characterLimit - new StringInfo(head + tail).LengthInTextElements;
        var add = new StringInfo(clean);
        if (room <= 0)
        {
            text = head + tail;
            Caret = new StringInfo(head).LengthInTextElements;
            return text != before;
        }

        string inserted = add.LengthInTextElements <= room ? clean : add.SubstringByTextElements(0, room);
        text = head + inserted + tail;
        Caret = new StringInfo(head + inserted).LengthInTextElements;
        return text != before;
    }

    /// <summary>Deletes the selection or the character before the caret. Returns whether the text changed.</summary>
    public bool Backspace()
    {
        if (AllSelected)
        {
            AllSelected = false;
            text = "";
            Caret = 0;
            return true;
        }

        if (Caret == 0)
        {
            return false;
        }

        var info = new StringInfo(text);
        string head = info.SubstringByTextElements(0, Caret - 1);
        string tail = Caret >= info.LengthInTextElements ? "" : info.SubstringByTextElements(Caret);
        text = head + tail;
        Caret--;
        return true;
    }

    /// <summary>Deletes the selection or the character after the caret.</summary>
    public bool Delete()
    {
        if (AllSelected)
        {
            return Backspace();
        }

        if (Caret >= Length)
        {
            return false;
        }

        var info = new StringInfo(text);
        string head = Caret == 0 ? "" : info.SubstringByTextElements(0, Caret);
        string tail = Caret + 1 >= info.LengthInTextElements ? "" : info.SubstringByTextElements(Caret + 1);
        text = head + tail;
        return true;
    }

    /// <summary>Moves the caret by <paramref name="delta"/> elements; a selection collapses first.</summary>
    public void MoveCaret(int delta)
    {
        AllSelected = false;
        Caret = Math.Clamp(Caret + delta, 0, Length);
    }

    public void MoveCaretTo(int position)
    {
        AllSelected = false;
        Caret = Math.Clamp(position, 0, Length);
    }

    /// <summary>The text before the caret (for placing the drawn caret).</summary>
    public string TextBeforeCaret => Caret == 0 ? "" : new StringInfo(text).SubstringByTextElements(0, Caret);

    private string Limit(string value)
    {
        var info = new StringInfo(value);
        return characterLimit > 0 && info.LengthInTextElements > characterLimit
            ? info.SubstringByTextElements(0, characterLimit)
            : value;
    }

    // Typed text is one line: line breaks and other control characters never enter the field.
    private static string Clean(string value)
    {
        if (!value.Any(char.IsControl))
        {
            return value;
        }

        var sb = new StringBuilder(value.Length);
        foreach (char c in value)
        {
            if (!char.IsControl(c))
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }
}
