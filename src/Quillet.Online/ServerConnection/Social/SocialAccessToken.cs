namespace Quillet.Online;

/// <summary>The player's access token on the social network and the player's id there.</summary>
public sealed record SocialAccessToken(string TokenString, string UserId);
