using Quillet.Cloud;
using Quillet.Core;
using Quillet.Online;

namespace Quillet.TestSupport;

/// <summary>
/// The social forms without a window: each form takes the next answer queued by the driver
/// (a scripted run or a test). A form with no queued answer is closed, as a player would.
/// </summary>
public sealed class HeadlessSocialDialogs : ISocialDialogs
{
    private readonly Queue<SocialLoginAttempt?> logins = new();
    private readonly Queue<Func<IReadOnlyList<FriendInfo>, IReadOnlyList<string>?>> picks = new();

    /// <summary>Messages the log-in form showed, in order.</summary>
    public List<string> ShownMessages { get; } = [];

    /// <summary>The candidates each friend picker offered, in order.</summary>
    public List<IReadOnlyList<FriendInfo>> OfferedFriends { get; } = [];

    /// <summary>Queues one log-in form answer; null closes the form.</summary>
    public void AnswerLogin(SocialLoginAttempt? attempt) => logins.Enqueue(attempt);

    /// <summary>Queues one picker answer chosen from the offered friends; null closes the picker.</summary>
    public void AnswerPicker(Func<IReadOnlyList<FriendInfo>, IReadOnlyList<string>?> choose) => picks.Enqueue(choose);

    public void ShowLogin(Func<SocialLoginAttempt, Task<string?>> submit, Action cancelled)
    {
        ArgumentNullException.ThrowIfNull(submit);
        ArgumentNullException.ThrowIfNull(cancelled);
        if (logins.Count == 0 || logins.Dequeue() is not SocialLoginAttempt attempt)
        {
            cancelled();
            return;
        }

        submit(attempt).ContinueWith(
            t =>
            {
                string? message = t.IsCompletedSuccessfully ? t.Result : "The log-in could not be completed.";
                if (message != null)
                {
                    // The form stays open with the message: try the next queued answer.
                    MainThreadQueue.executeInUpdate(() =>
                    {
                        ShownMessages.Add(message);
                        ShowLogin(submit, cancelled);
                    });
                }
            },
            TaskScheduler.Default);
    }

    public void PickFriends(string title, string message, IReadOnlyList<FriendInfo> candidates, int maxRecipients, Action<IReadOnlyList<string>?> picked)
    {
        ArgumentNullException.ThrowIfNull(picked);
        OfferedFriends.Add(candidates);
        IReadOnlyList<string>? chosen = picks.Count == 0 ? null : picks.Dequeue()(candidates);
        picked(chosen?.Take(maxRecipients).ToList());
    }
}
