using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// Maps a screen point into an object's units through the projection that draws it: its canvas's
/// (the screen, or the bound camera of a world canvas), else the main camera's.
/// </summary>
internal static class PointerSpace
{
    /// <summary>The projection that draws <paramref name="transform"/>.</summary>
    public static CameraProjection ProjectionOf(Transform transform)
    {
        if (transform.SceneObject.GetComponentInParent<Canvas>() is Canvas canvas)
        {
            return canvas.Projection;
        }

        return Camera.Main?.Projection ?? CameraProjection.Screen;
    }

    public static bool ToLocal(Transform transform, Vector2 screen, out Vector2 local) =>
        ToLocal(transform, ProjectionOf(transform), screen, out local);

    /// <summary>The local point under a screen point, anywhere (drags may leave the view).</summary>
    public static bool ToLocal(Transform transform, in CameraProjection projection, Vector2 screen, out Vector2 local) =>
        Geometry.WorldToLocalPlane(transform.LocalToWorld, projection.ScreenToWorld(screen), out local);

    /// <summary>Like <see cref="ToLocal(Transform, in CameraProjection, Vector2, out Vector2)"/> for hit tests: outside the view nothing is hit.</summary>
    public static bool HitLocal(Transform transform, in CameraProjection projection, Vector2 screen, out Vector2 local)
    {
        if (!projection.ViewportContains(screen))
        {
            local = default;
            return false;
        }

        return ToLocal(transform, projection, screen, out local);
    }
}
