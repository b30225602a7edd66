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

    /// <summary>Whether a screen point (top-left origin, y down) falls inside the rectangle, as drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ContainsScreenPoint(screen, PointerSpace.ProjectionOf(Transform));

    /// <summary>The screen point in the world this graphic lives in (its canvas's, or the main camera's).</summary>
    public Vector2 ViewPoint(Vector2 screen) => PointerSpace.ProjectionOf(Transform).ScreenToWorld(screen);

    /// <summary>Whether a screen point falls inside the rectangle seen through <paramref name="projection"/>.</summary>
    internal bool ContainsScreenPoint(Vector2 screen, in CameraProjection projection) =>
        PointerSpace.HitLocal(Transform, projection, screen, out Vector2 local) && LocalRect.Contains(local);
}
