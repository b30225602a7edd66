/*
 * Fetches one environment's settings over HTTP and hands the outcome to the subscribers of
 * FetchCompleted, which RemoteConfig registers before it sets the environment and starts the
 * fetch. A valid answer is parsed, written to the cache file and then reported. When the request
 * itself fails, the cached body goes through the same parser, and with no usable cache the fetch
 * throws and raises no event.
 */
using System.Net.NetworkInformation;
using System.Text.Json;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>
/// Settings from the Quillet server's endpoint GET /v1/settings/{environment}. The last good answer
/// is kept in the data folder as the service's cache: when the server cannot be reached it is
/// reported with origin <see cref="ConfigOrigin.Cached"/>. Without a server the built-in values
/// stand (<see cref="ConfigOrigin.Default"/>).
/// </summary>
public sealed class RemoteSettingsClient : IRemoteSettingsService
{
    private const string CacheFileName = "remote_settings_cache.json";
    private string environmentId = RemoteConfig.DefaultEnvironmentId;
    private readonly Func<Uri?> server;
    private readonly HttpClient http;

    /// <summary>
    /// The server is passed as a delegate, so its address is looked up again on each call and not
    /// fixed at construction.
    /// </summary>
    public RemoteSettingsClient()
        : this(() => QuilletServer.BaseUrl, QuilletServer.Http)
    {
    }

    private readonly Func<string> cacheFile;

    /// <param name="cacheFile">Where the last good answer is kept; "remote_settings_cache.json" in the data folder when absent.</param>
    public RemoteSettingsClient(Func<Uri?> server, HttpClient http, Func<string>? cacheFile = null)
    {
        this.server = server ?? throw new ArgumentNullException(nameof(server));
        this.http = http ?? throw new ArgumentNullException(nameof(http));
        this.cacheFile = cacheFile ?? (() => DataPaths.Combine(CacheFileName));
    }

    public event Action<ConfigResponse>? FetchCompleted;

    /// <summary>
    /// RemoteConfig uses the answer only to decide whether to initialise; it fetches either way.
    /// </summary>
    public bool CheckConnectivity() => server() != null && NetworkInterface.GetIsNetworkAvailable();

    // Nothing to set up beyond the shared HTTP client; the endpoint needs no sign-in.
    public Task InitializeAsync() => Task.CompletedTask;

    public void SetEnvironmentID(string environmentId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(environmentId);
        this.environmentId = environmentId;
    }

    public async Task FetchConfigsAsync()
    {
        Uri? baseUrl = server();
        if (baseUrl == null)
        {
            // Raising the event even without a server lets RemoteConfig run its waiting callback.
            FetchCompleted?.Invoke(new ConfigResponse(ConfigOrigin.Default, null, null));
            return;
        }

        // Escaping keeps the id within one path segment: "a/b" becomes "a%2Fb". Uri replaces
        // whatever follows the last slash of the base, so a base path "/api/" keeps "api" while
        // "/api" loses it.
        Uri address = new(baseUrl, "v1/settings/" + Uri.EscapeDataString(environmentId));
        HttpResponseMessage response;
        try
        {
            // HttpClient reports its timeout as TaskCanceledException, so a server that is too
            // slow falls back to the cache like an unreachable one.
            response = await http.GetAsync(address).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            ConfigResponse? cached = ReadCache();
            if (cached == null)
            {
                throw new InvalidOperationException("The settings service could not be reached: " + e.Message, e);
            }

            FetchCompleted?.Invoke(cached);
            return;
        }

        using (response)
        {
            // A 404 reports the defaults and leaves the cache file as it was.
            if (response.StatusCode == System.Net.HttpStatusCode.NotFound)
            {
                FetchCompleted?.Invoke(new ConfigResponse(ConfigOrigin.Default, null, null));
                return;
            }

            response.EnsureSuccessStatusCode();
            string body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            // Parsing comes before caching, so a malformed body throws and cannot replace the last
            // good copy.
            ConfigResponse remote = Parse(body, ConfigOrigin.Remote);
            WriteCache(body);
            FetchCompleted?.Invoke(remote);
        }
    }

    /// <summary>Reads {"assignment_id": text, "settings": {key: value}}.</summary>
    public static ConfigResponse Parse(string body, ConfigOrigin origin)
    {
        using JsonDocument document = JsonDocument.Parse(body);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("settings", out JsonElement settings) || settings.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("The settings answer has no \"settings\" object.");
        }

        string? assignment = root.TryGetProperty("assignment_id", out JsonElement id) && id.ValueKind == JsonValueKind.String ? id.GetString() : null;
        // Values are cloned because their elements become unusable once the document is disposed
        // on return. A key that occurs twice makes ToDictionary throw.
        Dictionary<string, JsonElement> values = settings.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone(), StringComparer.Ordinal);
        return new ConfigResponse(origin, assignment, values);
    }

    private ConfigResponse? ReadCache()
    {
        try
        {
            string file = cacheFile();
            return File.Exists(file) ? Parse(File.ReadAllText(file), ConfigOrigin.Cached) : null;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning("Cached remote settings could not be read: " + e.Message);
            return null;
        }
    }

    private void WriteCache(string body)
    {
        try
        {
            string file = cacheFile();
            string temporary = file + ".tmp";
            // The body goes to a neighbouring file that is then moved over the cache, so an
            // interrupted write leaves the previous copy intact.
            File.WriteAllText(temporary, body);
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Remote settings could not be cached: " + e.Message);
        }
    }
}
