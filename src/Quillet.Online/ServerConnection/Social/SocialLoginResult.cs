namespace Quillet.Online;

/// <summary>The end of an interactive login: an error text (empty on success) and whether the player closed the form.</summary>
public sealed record SocialLoginResult(string Error, bool Cancelled);
