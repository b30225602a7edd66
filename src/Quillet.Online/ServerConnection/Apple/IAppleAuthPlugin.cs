namespace Quillet.Online;

/// <summary>
/// The Sign in with Apple plugin. Its callbacks are delivered from <see cref="Update"/>, which the
/// game calls every frame on the main thread. No plugin exists on Linux or Windows.
/// </summary>
public interface IAppleAuthPlugin
{
    bool IsCurrentPlatformSupported { get; }

    void SetCredentialsRevokedCallback(Action<string> callback);

    void GetCredentialState(string userId, Action<AppleCredentialState> onState, Action<string> onError);

    void QuickLogin(string nonce, Action<IAppleCredential> onCredential, Action<string> onError);

    void LoginWithAppleId(AppleLoginArgs args, Action<IAppleCredential> onCredential, Action<string> onError);

    void Update();
}
