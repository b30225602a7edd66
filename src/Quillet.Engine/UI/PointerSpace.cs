using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>Maps a screen point into an object's local units (through its canvas or the main camera).</summary>
internal static class PointerSpace
{
    public static bool ToLocal(Transform transform, Vector2 screen, out Vector2 local)
    {
        Vector2 world;
        if (transform.SceneObject.GetComponentInParent<Canvas>() != null)
        {
            world = Geometry.ScreenToCanvas(screen);
        }
        else
        {
            Camera? camera = Camera.Main;
            world = camera != null ? camera.ScreenToWorld(screen) : Geometry.ScreenToCanvas(screen);
        }

        return Geometry.WorldToLocalPlane(transform.LocalToWorld, world, out local);
    }
}
