namespace Quillet.Online;

/// <summary>The verb of a social-network query.</summary>
public enum SocialHttpMethod
{
    GET,
    POST,
    DELETE,
}
