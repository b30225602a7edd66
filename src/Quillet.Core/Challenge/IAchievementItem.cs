namespace Quillet.Core;

/// <summary>What the challenge menu's lists sort and identify items by.</summary>
public interface IAchievementItem
{
    /// <summary>The creation time; writing has no effect.</summary>
    DateTime sortTime { get; set; }

    /// <summary>The item's identifier; writing has no effect.</summary>
    string? id { get; set; }
}
