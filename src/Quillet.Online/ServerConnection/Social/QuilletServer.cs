namespace Quillet.Online;

/// <summary>
/// The Quillet server the game talks to, when one is configured; without one the game plays on the
/// embedded store and in-process accounts, with built-in settings. Set once at start-up.
/// </summary>
public static class QuilletServer
{
    private static Uri? baseUrl;
    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient { Timeout = TimeSpan.FromSeconds(20) });

    /// <summary>The server's base address (e.g. http://host:5080/), or null to play offline.</summary>
    public static Uri? BaseUrl
    {
        get => Volatile.Read(ref baseUrl);
        set => Volatile.Write(ref baseUrl, value);
    }

    /// <summary>Sets <see cref="BaseUrl"/> from text; empty text means no server. Only http and https are accepted.</summary>
    public static void SetBaseUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            BaseUrl = null;
            return;
        }

        Uri parsed = new(url.EndsWith('/') ? url : url + "/", UriKind.Absolute);
        if (parsed.Scheme is not ("http" or "https"))
        {
            throw new ArgumentException("The server address must start with http:// or https://.", nameof(url));
        }

        BaseUrl = parsed;
    }

    /// <summary>One client for every HTTP call of the game (pooled connections).</summary>
    public static HttpClient Http => SharedClient.Value;

    /// <summary>An address on the server; null without one.</summary>
    public static Uri? Endpoint(string relative) => BaseUrl == null ? null : new Uri(BaseUrl, relative);
}
