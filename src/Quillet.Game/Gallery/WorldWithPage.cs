using Quillet.Engine;

namespace Quillet.Game;

/// <summary>Shows a page's world objects (cameras, world canvases) only while the page itself is shown.</summary>
public sealed class WorldWithPage : Component
{
    private SceneObject? world;

    public void Setup(SceneObject pageWorld)
    {
        world = pageWorld;
        world.SetActive(SceneObject.ActiveInHierarchy);
    }

    public override void OnEnable() => world?.SetActive(true);

    public override void OnDisable()
    {
        if (world is { IsDestroyed: false })
        {
            world.SetActive(false);
        }
    }
}
