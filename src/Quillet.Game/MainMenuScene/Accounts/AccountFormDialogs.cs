using Quillet.Cloud;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// The social forms as drawn in the game: the account form for log-in and sign-up, and the friend
/// picker for challenges sent to friends.
/// </summary>
public sealed class AccountFormDialogs(Func<AccountForm> form, Func<FriendPicker> picker) : ISocialDialogs
{
    public void ShowLogin(Func<SocialLoginAttempt, Task<string?>> submit, Action cancelled) => form().Open(submit, cancelled);

    public void PickFriends(string title, string message, IReadOnlyList<FriendInfo> candidates, int maxRecipients, Action<IReadOnlyList<string>?> picked) =>
        picker().Open(title, message, candidates, maxRecipients, picked);
}
