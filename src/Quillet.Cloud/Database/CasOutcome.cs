namespace Quillet.Cloud;

/// <summary>The result of a compare-and-set: committed, or refused with the node's current value.</summary>
public readonly record struct CasOutcome(bool Committed, object? Current);
