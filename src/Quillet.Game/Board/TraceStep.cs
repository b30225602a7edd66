namespace Quillet.Game;

/// <summary>What a press on a die did to the traced path.</summary>
public enum TraceStep
{
    /// <summary>The press was ignored: the die is not next to the end of the path.</summary>
    Ignored,

    /// <summary>The die was appended to the path.</summary>
    Added,

    /// <summary>The press returned to the previous die, so the last die was dropped.</summary>
    BackedUp,

    /// <summary>The die is already in the path (but not the previous one): nothing changes.</summary>
    AlreadyInPath,
}
