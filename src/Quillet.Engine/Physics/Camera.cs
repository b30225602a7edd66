using System.Numerics;

namespace Quillet.Engine;

/// <summary>
/// An orthographic camera: it shows a region <see cref="OrthographicSize"/> world units tall (half
/// the view height) around its position, rolled with its object's world z-rotation (so a parent rig
/// rolls its child cameras), in its <see cref="Viewport"/>. It draws the objects of its layers and
/// the canvases bound to it. Cameras draw in <see cref="Depth"/> order, before the screen canvases.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the view height in world units (960 shows world units as canvas units).</summary>
    public float OrthographicSize { get; set; } = Geometry.CanvasHeight / 2f;

    public int Depth { get; set; }

    /// <summary>Layers drawn; null draws every layer.</summary>
    public HashSet<string>? CullingLayers { get; set; }

    /// <summary>Fills the viewport before this camera draws, when set.</summary>
    public Color? ClearColor { get; set; }

    /// <summary>
    /// Screen rectangle (top-left corner, y down, canvas points) the camera draws into and takes the
    /// pointer from; null is the whole canvas.
    /// </summary>
    public Rect? Viewport { get; set; }

    /// <summary>The camera tagged "MainCamera", else the first active camera.</summary>
    public static Camera? Main
    {
        get
        {
            List<Camera> all = SceneObject.FindComponents<Camera>();
            return all.FirstOrDefault(c => c.Enabled && c.SceneObject.Tag == MainCameraTag) ?? all.FirstOrDefault(c => c.Enabled);
        }
    }

    /// <summary>Roll in degrees: the object's world rotation about z.</summary>
    public float Roll
    {
        get
        {
            Vector3 right = Transform.Right;
            return MathF.Atan2(right.Y, right.X) * 180f / MathF.PI;
        }
    }

    /// <summary>The one mapping between this camera's world and the screen, as drawn and as hit.</summary>
    public CameraProjection Projection
    {
        get
        {
            Vector3 p = Transform.Position;
            return new CameraProjection(new Vector2(p.X, p.Y), Roll, OrthographicSize, Viewport ?? CameraProjection.FullScreen);
        }
    }

    /// <summary>Screen points per world unit.</summary>
    public float Zoom => Projection.Zoom;

    public bool Draws(string layer) => CullingLayers == null || CullingLayers.Contains(layer);

    /// <summary>World point to screen point (top-left origin, y down).</summary>
    public Vector2 WorldToScreen(Vector3 world) => Projection.WorldToScreen(new Vector2(world.X, world.Y));

    /// <summary>Screen point to the world point on the camera's view plane.</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => Projection.ScreenToWorld(screen);

    /// <summary>The enabled cameras on active objects, in drawing order (by depth, then hierarchy).</summary>
    internal static void InDrawOrder(GameHost host, List<Camera> into)
    {
        into.Clear();
        foreach (SceneObject obj in host.Scenes.ActiveObjectsInOrder())
        {
            IReadOnlyList<Component> components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Camera { Enabled: true } camera)
                {
                    into.Add(camera);
                }
            }
        }

        // Stable, so equal depths keep hierarchy order.
        for (int i = 1; i < into.Count; i++)
        {
            Camera c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth)
            {
                into[j + 1] = into[j];
                j--;
            }

            into[j + 1] = c;
        }
    }
}
