using Quillet.Cloud;

namespace Quillet.Online;

/// <summary>
/// The two forms of the social network, drawn by the menus: the log-in form and the friend picker.
/// Both are called on the main thread and answer on the main thread.
/// </summary>
public interface ISocialDialogs
{
    /// <summary>
    /// Shows the log-in form. The form calls <paramref name="submit"/> with each attempt; the task
    /// ends with null when the attempt worked (the form closes) or with a message to show. The form
    /// calls <paramref name="cancelled"/> when the player closes it.
    /// </summary>
    void ShowLogin(Func<SocialLoginAttempt, Task<string?>> submit, Action cancelled);

    /// <summary>Shows the friend picker; <paramref name="picked"/> gets the chosen ids, or null when closed.</summary>
    void PickFriends(string title, string message, IReadOnlyList<FriendInfo> candidates, int maxRecipients, Action<IReadOnlyList<string>?> picked);
}
