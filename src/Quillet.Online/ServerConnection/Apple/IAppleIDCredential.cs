namespace Quillet.Online;

/// <summary>An Apple ID credential: the user's name (when shared), identity token and authorisation code.</summary>
public interface IAppleIDCredential : IAppleCredential
{
    AppleFullName? FullName { get; }

    byte[]? IdentityToken { get; }

    byte[]? AuthorizationCode { get; }
}
