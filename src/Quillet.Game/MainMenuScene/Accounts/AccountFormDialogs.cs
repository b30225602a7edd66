using Quillet.Cloud;
using Quillet.Core;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// The social forms as drawn in the game: the account form for log-in and sign-up. Picking
/// friends is handed to <paramref name="friendPicker"/> until a drawn picker exists; without one
/// the pick says so in the log and ends with nobody chosen.
/// </summary>
public sealed class AccountFormDialogs(Func<AccountForm> form, ISocialDialogs? friendPicker = null) : ISocialDialogs
{
    public const string NoPickerMessage = "Choosing friends is not available on this build: it has no friend picker.";

    public void ShowLogin(Func<SocialLoginAttempt, Task<string?>> submit, Action cancelled) => form().Open(submit, cancelled);

    public void PickFriends(string title, string message, IReadOnlyList<FriendInfo> candidates, int maxRecipients, Action<IReadOnlyList<string>?> picked)
    {
        if (friendPicker == null)
        {
            Log.Warning(NoPickerMessage);
            picked(null);
            return;
        }

        friendPicker.PickFriends(title, message, candidates, maxRecipients, picked);
    }
}
