namespace Quillet.Engine;

/// <summary>Phase of the pointer (first touch or the mouse) in the current frame.</summary>
public enum PointerPhase
{
    /// <summary>Not touching and not just released.</summary>
    None,

    /// <summary>Went down this frame.</summary>
    Began,

    /// <summary>Held and moved since the last frame.</summary>
    Moved,

    /// <summary>Held still.</summary>
    Stationary,

    /// <summary>Lifted this frame.</summary>
    Ended,
}
