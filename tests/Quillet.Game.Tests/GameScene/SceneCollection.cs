namespace Quillet.Game.Tests;

/// <summary>Scene tests share the process-wide game state (current game, settings, data folder), so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SceneCollection
{
    public const string Name = "Scenes";
}
