namespace Quillet.Cloud;

/// <summary>
/// The signed-in user as rule conditions see it: <c>auth.uid</c>, <c>auth.provider</c>, <c>auth.guest</c>
/// (an account this session proved it owns, or null) and <c>auth.owns(id)</c>.
/// </summary>
public sealed class RuleAuth
{
    public RuleAuth(string uid, string provider, IReadOnlyList<string> owned, bool isService = false)
    {
        Uid = uid;
        Provider = provider;
        Owned = owned;
        IsService = isService;
    }

    public string Uid { get; }

    public string Provider { get; }

    public IReadOnlyList<string> Owned { get; }

    /// <summary>The operator's service jobs: rules do not restrict them.</summary>
    public bool IsService { get; }

    public string? Guest => Owned.FirstOrDefault(o => o != Uid);

    public bool Owns(string? id) => id != null && (id == Uid || Owned.Contains(id));

    public static RuleAuth Service { get; } = new("service", "service", [], isService: true);

    public static RuleAuth FromSession(AuthSession session) => new(session.Uid, session.Provider, session.Owned);
}
