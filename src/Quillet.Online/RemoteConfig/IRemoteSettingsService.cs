namespace Quillet.Online;

/// <summary>
/// The remote configuration service as <see cref="RemoteConfig"/> uses it. A fetch reports through
/// <see cref="FetchCompleted"/> (on any thread); a failed fetch throws from <see cref="FetchConfigsAsync"/>.
/// </summary>
public interface IRemoteSettingsService
{
    event Action<ConfigResponse>? FetchCompleted;

    /// <summary>Whether a settings service can be reached at all (a server configured, a network present).</summary>
    bool CheckConnectivity();

    Task InitializeAsync();

    void SetEnvironmentID(string environmentId);

    Task FetchConfigsAsync();
}
