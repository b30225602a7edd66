namespace Quillet.Online;

/// <summary>
/// The social network as <see cref="FacebookManager"/> uses it. Every callback runs on the main
/// thread, at a later frame. The player's login is remembered on the device across runs.
/// </summary>
public interface ISocialNetwork
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    /// <summary>The token of the logged-in player, or null.</summary>
    SocialAccessToken? CurrentAccessToken { get; }

    /// <summary>Starts the network once; <paramref name="onInitComplete"/> is called once when done. <paramref name="onHideUnity"/> is told whether the game is shown (false while a form covers it).</summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);

    /// <summary>Asks for a log-in (or sign-up) through the log-in form.</summary>
    void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialLoginResult> callback);

    void LogOut();

    /// <summary>A query: "me?fields=name", "?ids=a,b&amp;fields=name", "/me/apprequests", "/me/friends", or "/" + request id with DELETE.</summary>
    void API(string query, SocialHttpMethod method, Action<SocialGraphResult> callback);

    /// <summary>Lets the player pick friends in the friend picker and sends each of them a request.</summary>
    void AppRequest(string message, IEnumerable<string>? to, IEnumerable<object>? filters, IEnumerable<string>? excludeIds, int? maxRecipients, string data, string title, Action<SocialAppRequestResult> callback);
}
