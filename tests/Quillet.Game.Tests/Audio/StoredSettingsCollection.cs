namespace Quillet.Game.Tests;

/// <summary>Tests that point the data folder somewhere else run alone: the folder is process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StoredSettingsCollection
{
    public const string Name = "Audio stored settings";
}
