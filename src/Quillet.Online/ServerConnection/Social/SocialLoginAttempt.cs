namespace Quillet.Online;

/// <summary>What the player typed into the log-in form: log in to an account, or create one (then with a display name).</summary>
public sealed record SocialLoginAttempt(bool CreateAccount, string UserName, string Password, string DisplayName = "");
