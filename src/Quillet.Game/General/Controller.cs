using Quillet.Engine;

namespace Quillet.Game;

/// <summary>
/// Base of the scene controllers: every one finds the scene's shared resources when its scene
/// starts (<see cref="CreateResources"/>).
/// </summary>
public abstract class Controller : Component
{
    /// <summary>The scene's resources, set by <see cref="CreateResources"/>.</summary>
    public GameResources? gameResources;

    /// <summary>Makes the resources when the scene has none; the standard resource object unless a scene sets its own.</summary>
    public Func<GameResources> resourceTemplate = GameResources.CreateDefault;

    /// <summary>
    /// Takes the <see cref="GameResources"/> of the object tagged "resources", or makes one from
    /// <see cref="resourceTemplate"/> when there is none, and keeps it in <see cref="gameResources"/>.
    /// </summary>
    public void CreateResources()
    {
        GameResources? found = null;
        foreach (SceneObject obj in SceneObject.FindAllWithTag(GameResources.Tag))
        {
            found = obj.GetComponent<GameResources>();
            if (found != null)
            {
                break;
            }
        }

        gameResources = found ?? resourceTemplate();
    }
}
