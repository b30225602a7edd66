/*
 * Gives a test control over what a social network reports. Calls count themselves or record their
 * query where a test may need it, then hand the preset result to the callback before returning. A
 * login does not touch IsLoggedIn or CurrentAccessToken, so a test that needs them must set them
 * itself.
 */
namespace Quillet.Online.Tests;

/// <summary>A social network whose answers the test scripts; callbacks run at once.</summary>
internal sealed class ScriptedSocialNetwork : ISocialNetwork
{
    public bool IsInitialized { get; set; }

    public bool IsLoggedIn { get; set; }

    public SocialAccessToken? CurrentAccessToken { get; set; }

    /// <summary>
    /// When false, Init still calls back but leaves IsInitialized false, so the caller has to check
    /// that flag.
    /// </summary>
    public bool InitSucceeds { get; set; } = true;

    public int InitCalls { get; private set; }

    public int LoginCalls { get; private set; }

    public int LogOutCalls { get; private set; }

    public SocialLoginResult LoginResult { get; set; } = new(string.Empty, false);

    /// <summary>
    /// Until a test replaces it, each query gets an error text and no result.
    /// </summary>
    public Func<string, SocialHttpMethod, SocialGraphResult> Graph { get; set; } = (_, _) => new SocialGraphResult("no answer", null, string.Empty);

    public SocialAppRequestResult AppRequestResult { get; set; } = new(string.Empty, true, []);

    public List<string> Queries { get; } = [];

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        InitCalls++;
        IsInitialized = InitSucceeds;
        onInitComplete();
    }

    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialLoginResult> callback)
    {
        LoginCalls++;
        callback(LoginResult);
    }

    public void LogOut()
    {
        LogOutCalls++;
        // The access token is left as the test set it.
        IsLoggedIn = false;
    }

    public void API(string query, SocialHttpMethod method, Action<SocialGraphResult> callback)
    {
        // Recorded before Graph runs, so the query is listed even if the scripted answer throws.
        Queries.Add(method + " " + query);
        callback(Graph(query, method));
    }

    public void AppRequest(string message, IEnumerable<string>? to, IEnumerable<object>? filters, IEnumerable<string>? excludeIds, int? maxRecipients, string data, string title, Action<SocialAppRequestResult> callback) =>
        callback(AppRequestResult);

    public static SocialGraphResult Ok(Dictionary<string, object?> result) => new(string.Empty, result, "{}");
}
