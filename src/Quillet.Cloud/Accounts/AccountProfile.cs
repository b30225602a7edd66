namespace Quillet.Cloud;

/// <summary>A Quillet account as others may see it: its id (the player ID), user name and display name.</summary>
public sealed record AccountProfile(string Id, string UserName, string Name);
