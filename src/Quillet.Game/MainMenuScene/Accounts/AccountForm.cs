/*
 * Runs the log-in and sign-up dialog over fields that a builder assigns. Open stores the caller's
 * two callbacks and shows the form; Submit checks the text, calls the submit callback and waits
 * for its task without blocking. The task's continuation queues Answered onto the main thread,
 * where a null message closes the form and any other text is shown for another try. The submit
 * delegate has two more uses: while it is set the form counts as open, and it identifies which
 * opening an answer belongs to. The busy flag holds back Submit and Cancel while an answer is
 * pending.
 */
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// The Quillet account form: log in to an account or create one. Each attempt goes to the account
/// service; its answer either closes the form or shows the service's message in words, with the
/// form left open to try again. The form animates on unscaled time, so it moves while the social
/// layer holds the game's time still.
/// </summary>
public sealed class AccountForm : Component
{
    public const float PopTime = 0.25f;
    /// <summary>
    /// The limits are taken from the account service's own constants, and the form's builder sets
    /// them as the fields' character limits, so the typed length follows the service's maximum.
    /// </summary>
    public const int UserNameLimit = Cloud.AccountService.MaxUserNameLength;
    public const int PasswordLimit = Cloud.AccountService.MaxPasswordLength;
    public const int DisplayNameLimit = Cloud.AccountService.MaxDisplayNameLength;

    public SceneObject? card;
    public CanvasGroup? group;
    public TextLabel? headerText;
    public Button? logInTab;
    public Button? signUpTab;
    public Image? logInTabFace;
    public Image? signUpTabFace;
    public TextLabel? logInTabLabel;
    public TextLabel? signUpTabLabel;
    public InputField? userNameField;
    public InputField? passwordField;
    public InputField? displayNameField;
    public SceneObject? displayNameRow;
    public TextLabel? messageText;
    public Button? submitButton;
    public TextLabel? submitLabel;
    public Button? cancelButton;

    /// <summary>
    /// Set by Open and cleared by Close. Answered compares it with the delegate it was sent to, so
    /// it must not be replaced during an attempt unless that attempt's answer is to be dropped.
    /// </summary>
    private Func<SocialLoginAttempt, Task<string?>>? submit;
    private Action? cancelled;
    private bool busy;
    private Tween? popTween;

    /// <summary>Whether the form creates an account (true) or logs in to one.</summary>
    public bool CreatingAccount { get; private set; }

    /// <summary>
    /// Turns false as soon as Close clears submit, although the object stays active until the fade
    /// ends; keys pressed during the fade are therefore ignored.
    /// </summary>
    public bool IsOpen => SceneObject.ActiveSelf && submit != null;

    /// <summary>The message shown under the fields; empty when there is none.</summary>
    public string Message => messageText?.Text ?? string.Empty;

    public override void Start()
    {
        base.Start();
        logInTab?.OnClick.AddListener(() => SetMode(false));
        signUpTab?.OnClick.AddListener(() => SetMode(true));
        submitButton?.OnClick.AddListener(Submit);
        cancelButton?.OnClick.AddListener(Cancel);
        userNameField?.OnSubmit.AddListener(_ => passwordField?.ActivateInputField());
        passwordField?.OnSubmit.AddListener(_ =>
        {
            // When creating an account one more field follows the password, so submitting the
            // password moves on to it; when logging in the password is the last field and sends
            // the form.
            if (CreatingAccount)
            {
                displayNameField?.ActivateInputField();
            }
            else
            {
                Submit();
            }
        });
        displayNameField?.OnSubmit.AddListener(_ => Submit());
    }

    public override void Update()
    {
        base.Update();
        if (!IsOpen)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Escape))
        {
            Cancel();
        }
        else if (Input.GetKeyDown(Key.Tab))
        {
            NextField();
        }
        else if ((Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter)) && !AnyFieldFocused())
        {
            // Runs only when no field has the focus. A focused field reports Enter through its own
            // OnSubmit, and handling the key here too would send the form when the password field
            // should only pass the focus on.
            Submit();
        }
    }

    /// <summary>Opens the form on the log-in face with the fields cleared.</summary>
    public void Open(Func<SocialLoginAttempt, Task<string?>> onSubmit, Action onCancelled)
    {
        ArgumentNullException.ThrowIfNull(onSubmit);
        ArgumentNullException.ThrowIfNull(onCancelled);
        submit = onSubmit;
        cancelled = onCancelled;
        busy = false;
        // The object must be active before the rest: IsOpen depends on it, and so does giving a
        // field the focus at the end.
        SceneObject.SetActive(true);
        foreach (InputField? field in new[] { userNameField, passwordField, displayNameField })
        {
            if (field != null)
            {
                field.Text = string.Empty;
            }
        }

        SetMode(false);
        ShowMessage(string.Empty, false);
        SetBusy(false);
        Pop(true, null);
        userNameField?.ActivateInputField();
    }

    /// <summary>Switches between logging in and creating an account.</summary>
    public void SetMode(bool createAccount)
    {
        // Only the row's visibility changes, so a display name already typed survives a switch to
        // log-in and back.
        CreatingAccount = createAccount;
        displayNameRow?.SetActive(createAccount);
        if (headerText != null)
        {
            headerText.Text = createAccount ? "CREATE AN ACCOUNT" : "LOG IN";
        }

        if (submitLabel != null)
        {
            submitLabel.Text = createAccount ? "CREATE ACCOUNT" : "LOG IN";
        }

        (TileMaterial on, TileMaterial off) = (TileMaterial.Accent, TileMaterial.Blank);
        if (logInTabFace != null)
        {
            (createAccount ? off : on).ApplyTo(logInTabFace);
        }

        if (signUpTabFace != null)
        {
            (createAccount ? on : off).ApplyTo(signUpTabFace);
        }

        if (logInTabLabel != null)
        {
            logInTabLabel.Color = createAccount ? Theme.Cream : Theme.Ink;
        }

        if (signUpTabLabel != null)
        {
            signUpTabLabel.Color = createAccount ? Theme.Ink : Theme.Cream;
        }

        ShowMessage(string.Empty, false);
    }

    /// <summary>Sends what was typed, after the checks that need no server.</summary>
    public void Submit()
    {
        if (!IsOpen || busy || submit == null)
        {
            return;
        }

        // The user name and display name lose their outer spaces, so " ada " is sent as "ada" and
        // a name of spaces counts as empty. The password is passed on exactly as typed, since a
        // space may be part of it.
        string userName = (userNameField?.Text ?? string.Empty).Trim();
        string password = passwordField?.Text ?? string.Empty;
        string displayName = (displayNameField?.Text ?? string.Empty).Trim();
        string? problem = LocalProblem(CreatingAccount, userName, password, displayName);
        if (problem != null)
        {
            ShowMessage(problem, true);
            return;
        }

        SetBusy(true);
        ShowMessage(CreatingAccount ? "Creating your account…" : "Logging in…", false);
        // A display name left in the hidden row is replaced by an empty string when logging in.
        var attempt = new SocialLoginAttempt(CreatingAccount, userName, password, CreatingAccount ? displayName : string.Empty);
        Func<SocialLoginAttempt, Task<string?>> send = submit;
        Task<string?> answer;
        try
        {
            answer = send(attempt);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A callback that throws before returning a task is turned into a finished task
            // carrying the exception's message, so it reaches Answered by the same path as a
            // refusal and the form is unlocked again.
            answer = Task.FromResult<string?>(e.Message);
        }

        // The default scheduler runs the continuation on the thread pool, where the interface must
        // not be touched; it only works out the message and queues the rest. The task has ended by
        // then, so reading Result does not block. A faulted or cancelled task gives the general
        // message.
        answer.ContinueWith(
            t =>
            {
                string? message = t.IsCompletedSuccessfully ? t.Result : "The log-in could not be completed; please try again.";
                MainThreadQueue.executeInUpdate(() => Answered(send, message));
            },
            System.Threading.Tasks.TaskScheduler.Default);
    }

    /// <summary>Closes the form without an attempt.</summary>
    public void Cancel()
    {
        if (!IsOpen || busy)
        {
            return;
        }

        // Close clears the field, so the callback is copied first. It is invoked after Close so
        // that it may open the form again without the new opening being closed.
        Action? done = cancelled;
        Close();
        done?.Invoke();
    }

    /// <summary>
    /// What is wrong with the typed fields before the server is asked, in words; null when nothing is.
    /// The service has the last word on names and passwords.
    /// </summary>
    public static string? LocalProblem(bool createAccount, string userName, string password, string displayName)
    {
        ArgumentNullException.ThrowIfNull(userName);
        ArgumentNullException.ThrowIfNull(password);
        ArgumentNullException.ThrowIfNull(displayName);
        // The checks run in the order of the fields and the first failure wins, so with everything
        // empty the user name is asked for. The display name matters only for a new account.
        if (userName.Length == 0)
        {
            return "Enter your user name.";
        }

        if (password.Length == 0)
        {
            return "Enter your password.";
        }

        if (createAccount && displayName.Length == 0)
        {
            return "Enter the name other players will see.";
        }

        return null;
    }

    private void Answered(Func<SocialLoginAttempt, Task<string?>> sentTo, string? message)
    {
        // An answer can arrive after the form was destroyed, or after Open was called again with
        // another delegate. It is then dropped, so it cannot unlock, close or write to an opening
        // it does not belong to.
        if (IsDestroyed || submit != sentTo)
        {
            return;
        }

        SetBusy(false);
        // Null means the attempt was accepted. The form closes without calling the cancelled
        // callback.
        if (message == null)
        {
            Close();
            return;
        }

        // The form stays open with the answer in words, for another try.
        ShowMessage(message, true);
        // Only the password is cleared and given the focus; the user name stays for the next try.
        if (passwordField != null)
        {
            passwordField.Text = string.Empty;
            passwordField.ActivateInputField();
        }
    }

    private void Close()
    {
        // Clearing the callbacks first makes the form count as closed at once, while the object
        // itself is switched off only when the fade has finished.
        submit = null;
        cancelled = null;
        foreach (InputField? field in new[] { userNameField, passwordField, displayNameField })
        {
            field?.DeactivateInputField();
        }

        if (passwordField != null)
        {
            passwordField.Text = string.Empty;
        }

        Pop(false, () => SceneObject.SetActive(false));
    }

    private void ShowMessage(string text, bool problem)
    {
        if (messageText != null)
        {
            messageText.Text = text;
            messageText.Color = problem ? Color.FromHex("#C0504D") : Theme.TextOnLightMuted;
        }
    }

    private void SetBusy(bool value)
    {
        // The flag stops attempts made by key, and the buttons are disabled to match; both must
        // change together, so set the flag here.
        busy = value;
        if (submitButton != null)
        {
            submitButton.Interactable = !value;
        }

        if (cancelButton != null)
        {
            cancelButton.Interactable = !value;
        }
    }

    private bool AnyFieldFocused() =>
        (userNameField?.IsFocused ?? false) || (passwordField?.IsFocused ?? false) || (displayNameField?.IsFocused ?? false);

    private void NextField()
    {
        // OfType drops the nulls, which removes unassigned fields and, when logging in, the
        // display name.
        List<InputField> fields = [.. new[] { userNameField, passwordField, CreatingAccount ? displayNameField : null }.OfType<InputField>()];
        int at = fields.FindIndex(f => f.IsFocused);
        // FindIndex gives -1 when nothing is focused, so Tab starts at field 0. From the last of
        // two fields, (1 + 1) % 2 = 0 wraps to the first.
        fields[(at + 1) % fields.Count].ActivateInputField();
    }

    private void Pop(bool opening, Action? done)
    {
        // The running tween is stopped first, so that two never write the same alpha and scale.
        popTween?.Kill();
        // Closing starts from the present alpha, so a form cancelled at 0.4 fades from 0.4 without
        // a jump; opening starts from 0.
        float from = group?.Alpha ?? (opening ? 0f : 1f);
        float to = opening ? 1f : 0f;
        popTween = Tweens.Float(opening ? 0f : from, to, PopTime, v =>
        {
            if (group != null)
            {
                group.Alpha = v;
            }

            if (card != null)
            {
                // The scale follows the alpha: 0.92 at 0, 0.96 at 0.5 and full size at 1.
                float s = 0.92f + (0.08f * v);
                card.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
            }
        }, done).SetIgnoreTimeScale().SetOwner(SceneObject);
    }
}
