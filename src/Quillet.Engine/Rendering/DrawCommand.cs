using System.Numerics;

namespace Quillet.Engine;

/// <summary>
/// One primitive as a recording context saw it: its kind, screen bounds (pixels, y down), colour
/// as given (group alpha is in <see cref="GroupAlpha"/>), and what it drew.
/// </summary>
public sealed record DrawCommand(DrawKind Kind, Rect ScreenBounds, Color Color, Matrix4x4 Matrix, float GroupAlpha)
{
    /// <summary>The second colour of a gradient.</summary>
    public Color SecondColor { get; init; }

    /// <summary>The text drawn (visible characters only) for <see cref="DrawKind.Text"/>.</summary>
    public string? Text { get; init; }

    public Texture? Texture { get; init; }

    public RenderPicture? Picture { get; init; }

    /// <summary>The second picture of a pass (its target).</summary>
    public RenderPicture? Target { get; init; }

    public Vector2 TexelStep { get; init; }
}
