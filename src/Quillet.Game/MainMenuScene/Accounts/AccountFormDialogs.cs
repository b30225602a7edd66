using Quillet.Cloud;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// The social forms as drawn in the game: the account form for log-in and sign-up. Picking
/// friends is handed to <paramref name="friendPicker"/> until a drawn picker exists.
/// </summary>
public sealed class AccountFormDialogs(Func<AccountForm> form, ISocialDialogs friendPicker) : ISocialDialogs
{
    public void ShowLogin(Func<SocialLoginAttempt, Task<string?>> submit, Action cancelled) => form().Open(submit, cancelled);

    public void PickFriends(string title, string message, IReadOnlyList<FriendInfo> candidates, int maxRecipients, Action<IReadOnlyList<string>?> picked) =>
        friendPicker.PickFriends(title, message, candidates, maxRecipients, picked);
}
