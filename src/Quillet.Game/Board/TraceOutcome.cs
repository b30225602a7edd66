namespace Quillet.Game;

/// <summary>What the word test made of a finished trace.</summary>
public enum TraceOutcome
{
    NewWord,
    AlreadyFound,
    NotAWord,
}
