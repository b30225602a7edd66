namespace Quillet.Engine;

/// <summary>
/// A component that wraps the drawing of its object and subtree (clipping masks, effects):
/// <see cref="BeforeRender"/> runs before the object's own graphics, <see cref="AfterRender"/> after
/// its last descendant.
/// </summary>
public interface IRenderHook
{
    void BeforeRender(RenderContext context);

    void AfterRender(RenderContext context);
}
