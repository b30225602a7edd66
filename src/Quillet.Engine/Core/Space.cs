namespace Quillet.Engine;

/// <summary>Frame of reference of a rotation.</summary>
public enum Space
{
    /// <summary>About the object's own axes.</summary>
    Self,

    /// <summary>About the axes of the world (its parents' frame combined).</summary>
    World,
}
