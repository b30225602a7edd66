namespace Quillet.Cloud;

/// <summary>A signed-in account on one device: the access token the device keeps, and who it belongs to.</summary>
public sealed record AccountSession(string AccessToken, AccountProfile Profile);
