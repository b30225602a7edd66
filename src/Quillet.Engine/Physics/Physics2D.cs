using System.Numerics;

namespace Quillet.Engine;

/// <summary>Hit tests from a screen point through a camera onto colliders.</summary>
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

    /// <summary>Every collider under the point, topmost first.</summary>
    public static List<Collider> RaycastAll(Camera camera, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Vector2 world = camera.ScreenToWorld(screenPoint);
        List<Collider> hits = [];
        foreach (SceneObject obj in camera.Host.Scenes.ActiveObjectsInOrder())
        {
            if (!camera.Draws(obj.Layer) || obj.GetComponentInParent<UI.Canvas>() != null)
            {
                continue;
            }

            foreach (Component c in obj.Components)
            {
                if (c is Collider { Enabled: true } collider && collider.ContainsWorldPoint(world))
                {
                    hits.Add(collider);
                }
            }
        }

        hits.Reverse();
        return hits;
    }
}
