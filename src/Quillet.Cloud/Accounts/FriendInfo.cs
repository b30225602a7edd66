namespace Quillet.Cloud;

/// <summary>
/// A friend, or someone who asked to become one. <see cref="PlaysGame"/> is true once the account
/// has signed in to the game's cloud; only such friends can be picked for a challenge.
/// </summary>
public sealed record FriendInfo(string Id, string UserName, string Name, bool PlaysGame);
