namespace Quillet.Cloud;

/// <summary>
/// Quillet accounts, the game's own social network: sign-up and log-in, profiles, friends and app
/// requests. Served in process (<see cref="AccountService"/>) or by a server over HTTP. Every
/// operation that acts for a player takes that player's access token. Failures throw
/// <see cref="AccountException"/>.
/// </summary>
public interface IAccountService
{
    Task<AccountSession> SignUpAsync(string userName, string displayName, string password, CancellationToken cancellationToken = default);

    Task<AccountSession> LogInAsync(string userName, string password, CancellationToken cancellationToken = default);

    /// <summary>Ends the session of <paramref name="accessToken"/>; an unknown token is not an error.</summary>
    Task LogOutAsync(string accessToken, CancellationToken cancellationToken = default);

    /// <summary>Deletes the token's account for good, with its sessions, friendships and requests.</summary>
    Task DeleteAccountAsync(string accessToken, CancellationToken cancellationToken = default);

    /// <summary>The account the token belongs to.</summary>
    Task<AccountProfile> GetMeAsync(string accessToken, CancellationToken cancellationToken = default);

    /// <summary>Display names of the given account ids; unknown ids are left out.</summary>
    Task<IReadOnlyDictionary<string, string>> GetNamesAsync(string accessToken, IReadOnlyList<string> ids, CancellationToken cancellationToken = default);

    /// <summary>Invites the account with that user name, or accepts its pending invitation to us.</summary>
    Task<FriendInvitationResult> AddFriendAsync(string accessToken, string friendUserName, CancellationToken cancellationToken = default);

    /// <summary>Accepts the pending invitation sent by <paramref name="friendId"/>.</summary>
    Task AcceptFriendAsync(string accessToken, string friendId, CancellationToken cancellationToken = default);

    /// <summary>Removes a friendship, or declines or withdraws an invitation.</summary>
    Task RemoveFriendAsync(string accessToken, string friendId, CancellationToken cancellationToken = default);

    Task<IReadOnlyList<FriendInfo>> GetFriendsAsync(string accessToken, CancellationToken cancellationToken = default);

    /// <summary>Invitations others sent us that wait for our answer.</summary>
    Task<IReadOnlyList<FriendInfo>> GetFriendInvitationsAsync(string accessToken, CancellationToken cancellationToken = default);

    /// <summary>Sends one request to each recipient; every recipient must be a friend.</summary>
    Task<AppRequestResult> SendAppRequestAsync(string accessToken, IReadOnlyList<string> to, string message, string title, string data, CancellationToken cancellationToken = default);

    /// <summary>Requests addressed to the token's account, oldest first.</summary>
    Task<IReadOnlyList<AppRequestInfo>> GetAppRequestsAsync(string accessToken, CancellationToken cancellationToken = default);

    /// <summary>Deletes a request; only its sender or its recipient may.</summary>
    Task DeleteAppRequestAsync(string accessToken, string requestId, CancellationToken cancellationToken = default);
}
