namespace Quillet.Engine;

/// <summary>How the window host opens its window.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Quillet";

    /// <summary>Initial size in screen points (portrait by default).</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool Resizable { get; init; } = true;

    /// <summary>Wait for the display's refresh; off for frame-time measurements.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Frame cap (0: none).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// Four-sample anti-aliasing. Off by default: shapes fade their own edges, and multisampling
    /// quadruples the fill cost on software GL. QUILLET_MSAA=1 turns it on.
    /// </summary>
    public bool Multisample { get; init; } = Environment.GetEnvironmentVariable("QUILLET_MSAA") == "1";

    /// <summary>
    /// The data folder where the window remembers its size, position and full-screen state between
    /// runs; null remembers nothing.
    /// </summary>
    public string? PlacementFolder { get; init; }
}
