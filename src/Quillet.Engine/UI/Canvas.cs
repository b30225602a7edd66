using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// Root of an interface tree drawn in screen space over the cameras' picture: a 1080×1920 rectangle
/// whose centre is the origin. Canvases draw in <see cref="SortOrder"/>, later on top.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    /// <summary>Makes a root object with a canvas covering the whole screen.</summary>
    public static Canvas Create(string name = "Canvas", int sortOrder = 0)
    {
        SceneObject root = new(name);
        root.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Geometry.CanvasWidth, Geometry.CanvasHeight));
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }
}
