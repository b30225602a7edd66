namespace Quillet.Online;

/// <summary>The state of an Apple ID's credential for this app.</summary>
public enum AppleCredentialState
{
    Revoked = 0,
    Authorized = 1,
    NotFound = 2,
    Transferred = 3,
}
