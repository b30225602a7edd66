namespace Quillet.Engine.UI;

/// <summary>When a blur panel takes its picture of what lies behind it.</summary>
public enum BlurMode
{
    /// <summary>Once per showing: cheap, for a background that stays still while the panel is up.</summary>
    Captured,

    /// <summary>Again whenever what lies under the panel changed, at a bounded rate.</summary>
    Live,
}
