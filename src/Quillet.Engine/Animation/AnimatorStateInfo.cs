namespace Quillet.Engine;

/// <summary>What an animator is playing: state name, its normalised time (above 1 once a non-looping pass is over) and length.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length)
{
    public bool IsName(string name) => Name == name;
}
