namespace Quillet.Cloud;

/// <summary>The outcome of <see cref="CloudApp.CheckAndFixDependenciesAsync"/>; only Available lets the game use the cloud.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableInvalidSettings,
    UnavailableStorage,
    UnavailableOther,
}
