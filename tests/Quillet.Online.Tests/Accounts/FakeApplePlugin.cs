/*
 * Lets a test decide what Apple sign-in answers and when. Each request records its arguments where
 * needed, wraps its reply in an action and hands that to Answer, which runs it at once or queues
 * it for Update. State, NextCredential and Error are read when the reply runs, not when the
 * request is made, so a test can still change them in between.
 */
namespace Quillet.Online.Tests;

/// <summary>A Sign in with Apple plugin driven by the test; answers wait for <see cref="Update"/> unless immediate.</summary>
internal sealed class FakeApplePlugin : IAppleAuthPlugin
{
    private readonly Queue<Action> pending = new();

    public bool IsCurrentPlatformSupported { get; set; } = true;

    public bool Immediate { get; set; }

    /// <summary>What the next quick or interactive login gives: a credential or an error text.</summary>
    public Func<IAppleCredential?> NextCredential { get; set; } = () => null;

    public string Error { get; set; } = "The operation couldn't be completed.";

    /// <summary>
    /// Null makes GetCredentialState report Error through its error callback instead of a state.
    /// </summary>
    public AppleCredentialState? State { get; set; } = AppleCredentialState.Authorized;

    public List<string> Nonces { get; } = [];

    public List<AppleLoginArgs> LoginArgs { get; } = [];

    /// <summary>
    /// Held so that a test can invoke it to act out a revoked credential; null until a callback is
    /// registered.
    /// </summary>
    public Action<string>? Revoked { get; private set; }

    public void SetCredentialsRevokedCallback(Action<string> callback) => Revoked = callback;

    public void GetCredentialState(string userId, Action<AppleCredentialState> onState, Action<string> onError) =>
        Answer(() =>
        {
            if (State is AppleCredentialState state)
            {
                onState(state);
            }
            else
            {
                onError(Error);
            }
        });

    public void QuickLogin(string nonce, Action<IAppleCredential> onCredential, Action<string> onError)
    {
        Nonces.Add(nonce);
        Answer(() => Deliver(onCredential, onError));
    }

    public void LoginWithAppleId(AppleLoginArgs args, Action<IAppleCredential> onCredential, Action<string> onError)
    {
        LoginArgs.Add(args);
        // Quick and interactive logins share this list, so it shows the nonces of both in call
        // order.
        Nonces.Add(args.Nonce);
        Answer(() => Deliver(onCredential, onError));
    }

    public void Update()
    {
        // The count is read again on each pass, so a reply queued by a callback during this loop
        // is delivered in the same call.
        while (pending.Count > 0)
        {
            pending.Dequeue()();
        }
    }

    private void Deliver(Action<IAppleCredential> onCredential, Action<string> onError)
    {
        IAppleCredential? credential = NextCredential();
        if (credential != null)
        {
            onCredential(credential);
        }
        else
        {
            onError(Error);
        }
    }

    private void Answer(Action action)
    {
        if (Immediate)
        {
            action();
        }
        else
        {
            pending.Enqueue(action);
        }
    }

    /// <summary>
    /// The nullable parts let a test deliver a credential that lacks a name, token or code.
    /// </summary>
    public sealed record IdCredential(string User, AppleFullName? FullName, byte[]? IdentityToken, byte[]? AuthorizationCode) : IAppleIDCredential;

    public sealed record PasswordCredential(string User) : IAppleCredential;
}
