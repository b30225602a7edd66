using System.Numerics;

namespace Quillet.Engine;

/// <summary>Planar helpers shared by hit tests and drawing.</summary>
public static class Geometry
{
    /// <summary>Canvas screen units per side.</summary>
    public const float CanvasWidth = 1080f;

    public const float CanvasHeight = 1920f;

    /// <summary>Screen point (top-left origin, y down) to canvas world (centre origin, y up).</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X - (CanvasWidth / 2f), (CanvasHeight / 2f) - screen.Y);

    /// <summary>Canvas world (centre origin, y up) to screen point (top-left origin, y down).</summary>
    public static Vector2 CanvasToScreen(Vector2 canvas) => new(canvas.X + (CanvasWidth / 2f), (CanvasHeight / 2f) - canvas.Y);

    /// <summary>
    /// The local point of a transform's z = 0 plane that lands on <paramref name="world"/> when seen
    /// straight along z. False when the plane is seen edge-on (a flip at 90°).
    /// </summary>
    public static bool WorldToLocalPlane(Matrix4x4 localToWorld, Vector2 world, out Vector2 local)
    {
        float a = localToWorld.M11;
        float b = localToWorld.M21;
        float c = localToWorld.M12;
        float d = localToWorld.M22;
        float det = (a * d) - (b * c);
        if (MathF.Abs(det) < 1e-6f)
        {
            local = default;
            return false;
        }

        float px = world.X - localToWorld.M41;
        float py = world.Y - localToWorld.M42;
        local = new Vector2(((d * px) - (b * py)) / det, ((-c * px) + (a * py)) / det);
        return true;
    }
}
