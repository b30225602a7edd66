namespace Quillet.Engine;

/// <summary>
/// Builds one scene. Implementations in the game assembly are found by reflection
/// (<see cref="SceneManager.RegisterAll"/>), so adding a scene is adding a file.
/// </summary>
public interface ISceneBuilder
{
    /// <summary>The name the scene is opened by ("MainMenu", "Game", ...).</summary>
    string Name { get; }

    /// <summary>Creates the scene's objects; new objects made during the call join <paramref name="scene"/>.</summary>
    void Build(Scene scene);
}
