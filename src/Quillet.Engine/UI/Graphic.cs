using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// A component that draws inside its object's rectangle: colour with alpha, and whether it catches
/// the pointer. The renderer calls <see cref="Draw"/> with the object's transform set.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>Colour (and alpha) of the element; group alphas multiply on top when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Whether the pointer stops at this element (and reaches its controls).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle drawn, in local units.</summary>
    public Rect LocalRect => Transform.LocalRect;

    /// <summary>Draws the element; coordinates are local to the object.</summary>
    public abstract void Draw(RenderContext context);

    /// <summary>Whether a screen point (top-left origin, y down) falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        Vector2 world = ViewPoint(screen);
        return Geometry.WorldToLocalPlane(Transform.LocalToWorld, world, out Vector2 local) && LocalRect.Contains(local);
    }

    /// <summary>The screen point in the world this graphic lives in (canvas, or the main camera's world).</summary>
    public Vector2 ViewPoint(Vector2 screen)
    {
        if (SceneObject.GetComponentInParent<Canvas>() != null)
        {
            return Geometry.ScreenToCanvas(screen);
        }

        Camera? camera = Camera.Main;
        return camera != null ? camera.ScreenToWorld(screen) : Geometry.ScreenToCanvas(screen);
    }
}
