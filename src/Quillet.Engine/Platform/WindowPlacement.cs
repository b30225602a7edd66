namespace Quillet.Engine;

/// <summary>Where the window was and how large (screen points), to open it there next time.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen = false);
