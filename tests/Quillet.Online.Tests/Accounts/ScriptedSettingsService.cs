/*
 * Plays the settings server for RemoteConfig. Answer and Fail add outcomes to one queue, so the
 * order of those calls is the order of the fetches; each fetch takes one outcome and either raises
 * FetchCompleted or fails its task.
 */
using System.Text.Json;

namespace Quillet.Online.Tests;

/// <summary>A settings service that answers each fetch with the next scripted response, or fails.</summary>
internal sealed class ScriptedSettingsService : IRemoteSettingsService
{
    private readonly Queue<ConfigResponse?> answers = new();

    public event Action<ConfigResponse>? FetchCompleted;

    public bool Connected { get; set; }

    public int Initialisations { get; private set; }

    public List<string> Environments { get; } = [];

    /// <summary>
    /// The event is null without handlers, which counts as 0.
    /// </summary>
    public int Subscribers => FetchCompleted?.GetInvocationList().Length ?? 0;

    public void Answer(ConfigOrigin origin, string json) =>
        answers.Enqueue(new ConfigResponse(origin, "assign-1", JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(json)));

    public void Fail() => answers.Enqueue(null);

    public bool CheckConnectivity() => Connected;

    public Task InitializeAsync()
    {
        Initialisations++;
        return Task.CompletedTask;
    }

    public void SetEnvironmentID(string environmentId) => Environments.Add(environmentId);

    /// <summary>
    /// Task.Run raises the event on a pool thread, so handlers cannot rely on being on the main
    /// thread.
    /// </summary>
    public Task FetchConfigsAsync() => Task.Run(() =>
    {
        // An empty queue fails the fetch just as a scripted failure does.
        ConfigResponse? answer = answers.Count > 0 ? answers.Dequeue() : null;
        if (answer == null)
        {
            throw new HttpRequestException("The settings service is unreachable.");
        }

        FetchCompleted?.Invoke(answer);
    });
}
