namespace Quillet.Cloud;

/// <summary>The result of a sign-in that reports more than the user.</summary>
public sealed class AuthResult
{
    internal AuthResult(CloudUser user)
    {
        User = user;
    }

    public CloudUser User { get; }
}
