namespace Quillet.Cloud;

/// <summary>The signed-in user.</summary>
public sealed class CloudUser
{
    internal CloudUser(AuthSession session)
    {
        Session = session;
    }

    public string UserId => Session.Uid;

    public bool IsAnonymous => Session.IsAnonymous;

    /// <summary>"anonymous" for a guest, else the provider id of the credential ("facebook", "apple.com").</summary>
    public string ProviderId => Session.Provider;

    /// <summary>The long-lived credential of this account; presenting it proves ownership (guest transfer).</summary>
    public string RefreshToken => Session.RefreshToken;

    /// <summary>Other accounts this session has proved it owns.</summary>
    public IReadOnlyList<string> OwnedUserIds => Session.Owned;

    internal AuthSession Session { get; }

    public override string ToString() => $"CloudUser {{ UserId = {UserId}, ProviderId = {ProviderId} }}";
}
