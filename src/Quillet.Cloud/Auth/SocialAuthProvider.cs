namespace Quillet.Cloud;

/// <summary>Credentials of Quillet accounts, the game's social network (provider id "facebook").</summary>
public static class SocialAuthProvider
{
    public const string ProviderId = "facebook";

    public static Credential GetCredential(string accessToken) => new(ProviderId, accessToken);
}
