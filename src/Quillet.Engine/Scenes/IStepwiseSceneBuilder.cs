namespace Quillet.Engine;

/// <summary>
/// A scene builder that spreads a large scene over several frames: a background load runs it up to
/// each yield, one step a frame, while the current scene keeps drawing. Yield null to go on in the
/// next frame, or a number from 0 to 1 to report how far the build is. Built at once (every step in
/// one go) by <see cref="SceneManager.LoadSceneImmediately"/>.
/// </summary>
public interface IStepwiseSceneBuilder : ISceneBuilder
{
    /// <summary>Creates the scene's objects in steps; new objects made during a step join <paramref name="scene"/>.</summary>
    IEnumerable<object?> BuildSteps(Scene scene);

    void ISceneBuilder.Build(Scene scene)
    {
        foreach (object? _ in BuildSteps(scene))
        {
        }
    }
}
