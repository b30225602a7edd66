namespace Quillet.Online;

/// <summary>The end of an app request: an error text (empty on success), whether the player closed the picker, and the recipients' ids.</summary>
public sealed record SocialAppRequestResult(string Error, bool Cancelled, IReadOnlyList<string> To);
