namespace Quillet.Cloud;

/// <summary>What adding a friend by user name did.</summary>
public enum FriendInvitationResult
{
    /// <summary>An invitation now waits for the other player to accept it.</summary>
    Invited,

    /// <summary>The other player had already invited us (or we were friends): now friends.</summary>
    Friends,
}
