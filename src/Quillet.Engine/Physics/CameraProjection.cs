using System.Numerics;

namespace Quillet.Engine;

/// <summary>
/// How a view maps its world onto the screen: the world point at the centre, a roll about the view
/// axis, the world units of half the view height, and the screen rectangle it fills. Drawing, the
/// camera's conversions, the collider hit test and the pointer test of world canvases all use it, so
/// what is seen is what is hit.
/// </summary>
public readonly struct CameraProjection
{
    /// <summary>The whole canvas in screen points.</summary>
    public static readonly Rect FullScreen = new(0f, 0f, Geometry.CanvasWidth, Geometry.CanvasHeight);

    private readonly float cos;
    private readonly float sin;

    /// <param name="position">World point shown at the viewport's centre.</param>
    /// <param name="rollDegrees">Counter-clockwise turn of the view; the world appears turned the other way.</param>
    /// <param name="orthographicSize">Half the viewport height in world units.</param>
    /// <param name="viewport">Screen rectangle (top-left corner, y down) the view fills.</param>
    public CameraProjection(Vector2 position, float rollDegrees, float orthographicSize, Rect viewport)
    {
        Position = position;
        RollDegrees = rollDegrees;
        OrthographicSize = MathF.Max(1e-3f, orthographicSize);
        Viewport = viewport;
        float r = rollDegrees * MathF.PI / 180f;
        (sin, cos) = MathF.SinCos(r);
        Zoom = viewport.Height / 2f / OrthographicSize;
    }

    /// <summary>The screen canvas: canvas units as screen points, no roll.</summary>
    public static CameraProjection Screen { get; } = new(Vector2.Zero, 0f, Geometry.CanvasHeight / 2f, FullScreen);

    public Vector2 Position { get; }

    public float RollDegrees { get; }

    public float OrthographicSize { get; }

    /// <summary>Screen rectangle (top-left corner, y down) the view fills.</summary>
    public Rect Viewport { get; }

    /// <summary>Screen points per world unit.</summary>
    public float Zoom { get; }

    /// <summary>Whether world axes stay screen axes (no roll, or a whole turn).</summary>
    public bool IsUpright => MathF.Abs(sin) < 1e-6f && cos > 0f;

    /// <summary>World point to screen point (top-left origin, y down).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        float dx = world.X - Position.X;
        float dy = world.Y - Position.Y;
        float rx = (dx * cos) + (dy * sin);
        float ry = (dy * cos) - (dx * sin);
        return new Vector2(Viewport.X + (Viewport.Width / 2f) + (rx * Zoom), Viewport.Y + (Viewport.Height / 2f) - (ry * Zoom));
    }

    /// <summary>Screen point to the world point under it.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        float rx = (screen.X - Viewport.X - (Viewport.Width / 2f)) / Zoom;
        float ry = (Viewport.Y + (Viewport.Height / 2f) - screen.Y) / Zoom;
        return new Vector2(Position.X + (rx * cos) - (ry * sin), Position.Y + (rx * sin) + (ry * cos));
    }

    /// <summary>Whether a screen point lies in the viewport (only there does the view draw or catch the pointer).</summary>
    public bool ViewportContains(Vector2 screen) => Viewport.Contains(screen);
}
