namespace Quillet.Engine;

/// <summary>A scene builder from a name and a delegate (tests and small tools).</summary>
public sealed class DelegateSceneBuilder(string name, Action<Scene> build) : ISceneBuilder
{
    private readonly Action<Scene> build = build ?? throw new ArgumentNullException(nameof(build));

    public string Name { get; } = name;

    public void Build(Scene scene) => build(scene);
}
