using System.Numerics;

namespace Quillet.Engine;

/// <summary>
/// An orthographic camera: it shows a region <see cref="OrthographicSize"/> world units tall (half
/// the view height) around its position on the full canvas, drawing the objects of its layers.
/// Cameras draw in <see cref="Depth"/> order, before the canvases.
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

    /// <summary>Fills the screen before this camera draws, when set.</summary>
    public Color? ClearColor { get; set; }

    /// <summary>The camera tagged "MainCamera", else the first active camera.</summary>
    public static Camera? Main
    {
        get
        {
            List<Camera> all = SceneObject.FindComponents<Camera>();
            return all.FirstOrDefault(c => c.Enabled && c.SceneObject.Tag == MainCameraTag) ?? all.FirstOrDefault(c => c.Enabled);
        }
    }

    /// <summary>Canvas units per world unit.</summary>
    public float Zoom => Geometry.CanvasHeight / 2f / OrthographicSize;

    public bool Draws(string layer) => CullingLayers == null || CullingLayers.Contains(layer);

    /// <summary>World point to screen point (top-left origin, y down).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        Vector3 p = Transform.Position;
        return Geometry.CanvasToScreen(new Vector2((world.X - p.X) * Zoom, (world.Y - p.Y) * Zoom));
    }

    /// <summary>Screen point to the world point on the camera's view plane.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        Vector2 canvas = Geometry.ScreenToCanvas(screen);
        Vector3 p = Transform.Position;
        return new Vector2((canvas.X / Zoom) + p.X, (canvas.Y / Zoom) + p.Y);
    }
}
