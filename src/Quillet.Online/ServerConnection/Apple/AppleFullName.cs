namespace Quillet.Online;

/// <summary>The name Apple shares (on the first sign-in only).</summary>
public sealed record AppleFullName(string? GivenName, string? FamilyName = null);
