using System.Numerics;

namespace Quillet.Engine;

/// <summary>Hit tests from a screen point through a camera's projection onto colliders.</summary>
public static class Physics2D
{
    /// <summary>
    /// The topmost enabled collider on an active object of a layer the camera draws under the screen
    /// point: the one drawn last (later in hierarchy order), or null.
    /// </summary>
    public static Collider? Raycast(Camera camera, Vector2 screenPoint)
    {
        List<Collider> hits = RaycastAll(camera, screenPoint);
        return hits.Count > 0 ? hits[0] : null;
    }

    /// <summary>The topmost collider under the point across every camera, the last drawn camera first.</summary>
    public static Collider? Raycast(Vector2 screenPoint) => Raycast(GameHost.Current, screenPoint, out _);

    /// <summary>Every collider under the point, topmost first.</summary>
    public static List<Collider> RaycastAll(Camera camera, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(camera);
        List<Collider> hits = [];
        CameraProjection projection = camera.Projection;
        if (!projection.ViewportContains(screenPoint))
        {
            return hits;
        }

        Vector2 world = projection.ScreenToWorld(screenPoint);
        foreach (SceneObject obj in camera.Host.Scenes.ActiveObjectsInOrder())
        {
            IReadOnlyList<Component> components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Collider { Enabled: true } collider && camera.Draws(obj.Layer) && obj.GetComponentInParent<UI.Canvas>() == null && collider.ContainsWorldPoint(world))
                {
                    hits.Add(collider);
                }
            }
        }

        hits.Reverse();
        return hits;
    }

    internal static Collider? Raycast(GameHost host, Vector2 screenPoint, out Camera? through)
    {
        List<Camera> cameras = [];
        Camera.InDrawOrder(host, cameras);
        for (int i = cameras.Count - 1; i >= 0; i--)
        {
            if (Raycast(cameras[i], screenPoint) is Collider hit)
            {
                through = cameras[i];
                return hit;
            }
        }

        through = null;
        return null;
    }
}
