namespace Quillet.Online;

/// <summary>
/// The Quillet server the game talks to, when one is configured; without one the game plays on the
/// embedded store and in-process accounts, with built-in settings. Set once at start-up.
/// </summary>
public static class QuilletServer
{
    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient { Timeout = TimeSpan.FromSeconds(20) });

    /// <summary>
    /// The server's base address (e.g. http://host:5080/), or null to play offline. Unless the
    /// installed services name one, it follows the database URL, so one setting names the server.
    /// </summary>
    public static Uri? BaseUrl => OnlineServices.Current.ServerBaseUrl ?? FromDatabaseUrl(FirebaseManager.DatabaseUrl);

    /// <summary>The HTTP address of a database URL: ws becomes http and wss https; null when the URL names no server.</summary>
    public static Uri? FromDatabaseUrl(string? databaseUrl)
    {
        if (string.IsNullOrWhiteSpace(databaseUrl) || !Uri.TryCreate(databaseUrl.Trim(), UriKind.Absolute, out Uri? parsed))
        {
            return null;
        }

        string? scheme = parsed.Scheme switch
        {
            "http" or "ws" => "http",
            "https" or "wss" => "https",
            _ => null,
        };
        return scheme == null ? null : new UriBuilder(scheme, parsed.Host, parsed.Port, "/").Uri;
    }

    /// <summary>One client for every HTTP call of the game (pooled connections).</summary>
    public static HttpClient Http => SharedClient.Value;

    /// <summary>An address on the server; null without one.</summary>
    public static Uri? Endpoint(string relative) => BaseUrl == null ? null : new Uri(BaseUrl, relative);
}
