namespace Quillet.Core;

/// <summary>One cell of a board: its face text ("Qu" or one upper-case letter), multiplier and place.</summary>
public interface ILetter
{
    void SetLetter(string text);

    string GetLetter();

    void SetMultiplier(int multiplier);

    /// <summary>0 (none), 2, 3 or 4.</summary>
    int GetMultiplier();

    /// <summary>Column, 0 at the left.</summary>
    int GetX();

    /// <summary>Row, 0 at the top.</summary>
    int GetY();
}
