using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// Root of an interface tree. A screen canvas (no <see cref="Camera"/>) is drawn over every camera's
/// picture: a 1080×1920 rectangle whose centre is the origin; screen canvases draw in
/// <see cref="SortOrder"/>, later on top. A world canvas is bound to a camera: it is drawn in that
/// camera's pass where it stands in the hierarchy, zooms and rolls with it, and takes the pointer
/// through that camera's projection (one world unit is one canvas unit).
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    /// <summary>The camera that draws this canvas as part of its world; null for a screen canvas.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Whether a camera draws this canvas (and routes the pointer to it).</summary>
    public bool IsWorldCanvas => Camera != null;

    /// <summary>The mapping between this canvas's units and the screen.</summary>
    public CameraProjection Projection => Camera?.Projection ?? CameraProjection.Screen;

    /// <summary>Makes a root object with a canvas covering the whole screen.</summary>
    public static Canvas Create(string name = "Canvas", int sortOrder = 0)
    {
        SceneObject root = new(name);
        root.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Geometry.CanvasWidth, Geometry.CanvasHeight));
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A canvas drawn by <paramref name="camera"/>, as a world object under <paramref name="parent"/>.</summary>
    public static Canvas CreateWorld(Camera camera, string name = "WorldCanvas", SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(camera);
        SceneObject root = new(name, parent);
        root.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Geometry.CanvasWidth, Geometry.CanvasHeight));
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.Camera = camera;
        return canvas;
    }
}
