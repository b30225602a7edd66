namespace Quillet.Game;

/// <summary>What the word test made of a finished trace.</summary>
public enum TraceOutcome
{
    NewWord,
    AlreadyFound,
    NotAWord,

    /// <summary>Fewer letters than the game's shortest word.</summary>
    TooShort,
}
