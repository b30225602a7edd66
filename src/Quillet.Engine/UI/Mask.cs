using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// Clips the object's subtree to its rectangle: nothing below it is drawn, or reached by the
/// pointer, outside that rectangle (the window of a scroll view) — exactly, also when the rectangle
/// is turned or seen through a rolled camera.
/// </summary>
public sealed class Mask : Component, IRaycastFilter, IRenderHook
{
    public void BeforeRender(RenderContext context) => context.PushClip(Transform.LocalRect);

    public void AfterRender(RenderContext context) => context.PopClip();

    public bool IsRaycastLocationValid(Vector2 screenPoint) =>
        PointerSpace.HitLocal(Transform, PointerSpace.ProjectionOf(Transform), screenPoint, out Vector2 local) && Transform.LocalRect.Contains(local);
}
