/*
 * Checks where a controller gets its shared resources. CreateResources is called by hand after a
 * scene loads and should take a tagged object that has the resources component, or else make the
 * standard one. That object must then outlive scene changes, so later controllers find it instead
 * of making another.
 */
using Quillet.Engine;

namespace Quillet.Game.Tests;

public sealed class ControllerResourcesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_scene_without_resources_gets_the_standard_object_once_for_the_run()
    {
        host.Scenes.Register("Menu", _ => new SceneObject("Controller").AddComponent<TestController>());
        host.Scenes.Register("Game", _ => new SceneObject("Controller").AddComponent<TestController>());
        host.Scenes.LoadSceneImmediately("Menu");

        TestController menu = SceneObject.FindComponent<TestController>()!;
        menu.CreateResources();
        GameResources made = Assert.IsType<GameResources>(menu.gameResources);
        Assert.Equal("resources", made.SceneObject.Tag);
        Assert.Equal(ClipNames.Victory02, made.victory_02.Name);

        host.Scenes.LoadScene("Game");
        // LoadScene does not switch at once, so frames are stepped until the new scene is active.
        Assert.True(host.StepUntil(() => host.Scenes.ActiveScene.Name == "Game", maxFrames: 10));
        TestController game = SceneObject.FindComponent<TestController>()!;
        // Shows that the second scene has its own controller, so the resources were found again
        // and not merely kept in the old field.
        Assert.NotSame(menu, game);
        game.CreateResources();

        Assert.Same(made, game.gameResources);
        Assert.False(made.IsDestroyed);
        // A second copy would carry the same tag and be found here.
        Assert.Single(SceneObject.FindAllWithTag("resources"));
    }

    [Fact]
    public void A_scene_with_its_own_resource_object_uses_it_and_makes_none()
    {
        GameResources? own = null;
        int templateCalls = 0;
        host.Scenes.Register("Shop", _ =>
        {
            // The scene's own object is made and tagged before the controller looks for it.
            own = new SceneObject("SceneResources") { Tag = "resources" }.AddComponent<GameResources>();
            var controller = new SceneObject("Controller").AddComponent<TestController>();
            // The template still returns a working object, so a wrong call shows up in the count
            // and not as a null error.
            controller.resourceTemplate = () =>
            {
                templateCalls++;
                return GameResources.CreateDefault();
            };
        });
        host.Scenes.LoadSceneImmediately("Shop");

        TestController controller = SceneObject.FindComponent<TestController>()!;
        controller.CreateResources();

        Assert.Same(own, controller.gameResources);
        Assert.Equal(0, templateCalls);
    }

    [Fact]
    public void A_tagged_object_without_the_component_does_not_count()
    {
        host.Scenes.Register("Lobby", scene =>
        {
            // Has the tag but no GameResources component, so a search by tag alone would stop at
            // it.
            _ = new SceneObject("Decoy") { Tag = "resources" };
            new SceneObject("Controller").AddComponent<TestController>();
        });
        host.Scenes.LoadSceneImmediately("Lobby");

        TestController controller = SceneObject.FindComponent<TestController>()!;
        controller.CreateResources();

        Assert.NotNull(controller.gameResources);
        // The name tells the newly made object from the decoy.
        Assert.Equal("GameResources", controller.gameResources!.SceneObject.Name);
    }

    private sealed class TestController : Controller
    {
    }
}
