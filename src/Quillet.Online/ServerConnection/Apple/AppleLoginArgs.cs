namespace Quillet.Online;

/// <summary>Arguments of an interactive sign-in: the requested scopes and the nonce digest.</summary>
public sealed record AppleLoginArgs(AppleLoginOptions Options, string Nonce);
