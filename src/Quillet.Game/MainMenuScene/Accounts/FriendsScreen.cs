/*
 * Runs the friends screen: Open clears the field and calls Refresh, which reads both lists from
 * the account service and has Show rebuild the rows. The row buttons call Accept or Remove, whose
 * replies meet in Answered; that, like a successful Add, goes back to Refresh instead of editing
 * the lists locally, so what is shown comes from the service. Replies arrive through callbacks,
 * possibly after the screen has closed or been destroyed, so they check IsDestroyed, and list
 * reads also check a generation counter.
 */
using Quillet.Cloud;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// The account's friends: add someone by user name, accept or decline the invitations waiting,
/// remove a friend. Every change asks the account service and then reads the lists again.
/// </summary>
public sealed class FriendsScreen : Component
{
    public const string Header = "FRIENDS";
    public const string InvitationsCaption = "WAITING FOR YOU";
    public const string FriendsCaption = "YOUR FRIENDS";
    public const string NoFriendsText = "No friends yet. Add someone by their user name; they accept in their own game.";
    public const string NeedsAccountText = "Friends need a Quillet account: log in first.";
    public const string LoadingText = "Reading your friends…";
    public const string InvitedText = "Invitation sent to {0}. You are friends once they accept.";
    public const string NowFriendsText = "You and {0} are friends now.";
    public const string EnterNameText = "Type the user name of the player to add.";

    public InputField? userNameField;
    public Button? addButton;
    public Button? closeButton;
    public TextLabel? messageText;
    public SceneObject? listContent;

    /// <summary>The account service's friends; the run's Quillet accounts unless a scene sets its own.</summary>
    public QuilletAccountsNetwork? network;

    /// <summary>
    /// Number of the latest list read. Refresh and Close both raise it, and a read's callback is
    /// dropped when its own number no longer matches. If read 4 is pending when Refresh starts read
    /// 5, the answer to 4 is ignored even if it arrives last.
    /// </summary>
    private int generation;

    /// <summary>The invitations and friends shown now.</summary>
    public IReadOnlyList<FriendInfo> Invitations { get; private set; } = [];

    public IReadOnlyList<FriendInfo> Friends { get; private set; } = [];

    /// <summary>The message shown under the field.</summary>
    public string Message => messageText?.Text ?? string.Empty;

    /// <summary>Whether the lists have been read since the screen opened.</summary>
    public bool Loaded { get; private set; }

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>
    /// An explicitly set network wins. Otherwise the cast gives null when the run uses some other
    /// kind of network, which Refresh and Add treat like being logged out.
    /// </summary>
    private QuilletAccountsNetwork? Network => network ?? FacebookManager.Network as QuilletAccountsNetwork;

    public override void Start()
    {
        base.Start();
        // The fields have to be assigned before Start runs: a null one is skipped here and is not
        // connected later.
        addButton?.OnClick.AddListener(Add);
        closeButton?.OnClick.AddListener(Close);
        userNameField?.OnSubmit.AddListener(_ => Add());
    }

    public override void Update()
    {
        base.Update();
        if (IsOpen && Input.GetKeyDown(Key.Escape))
        {
            Close();
        }
    }

    public void Open()
    {
        SceneObject.SetActive(true);
        if (userNameField != null)
        {
            userNameField.Text = string.Empty;
        }

        Refresh(null);
    }

    public void Close()
    {
        // Makes any list read still under way stale, so it can't change the lists or message of a
        // closed screen.
        generation++;
        userNameField?.DeactivateInputField();
        SceneObject.SetActive(false);
    }

    /// <summary>Reads both lists again; <paramref name="message"/> stays shown when given.</summary>
    public void Refresh(string? message)
    {
        // Raised before the login check, so that a read begun while logged in can't refill the
        // lists after the logged-out branch has emptied them.
        int mine = ++generation;
        Loaded = false;
        QuilletAccountsNetwork? accounts = Network;
        if (accounts == null || !accounts.IsLoggedIn)
        {
            Show([], []);
            SetMessage(NeedsAccountText);
            SetInteractable(false);
            // Counts as loaded although nothing was read: no answer is coming, so anyone waiting
            // on Loaded must not be left waiting.
            Loaded = true;
            return;
        }

        SetInteractable(true);
        SetMessage(message ?? LoadingText);
        accounts.GetFriendsAndInvitations((ok, friends, invitations) =>
        {
            if (IsDestroyed || mine != generation)
            {
                return;
            }

            // The callback delivers friends first, while Show takes invitations first. Both have
            // the same type, so the compiler would not notice a swap.
            Show(invitations, friends);
            Loaded = true;
            if (message == null)
            {
                SetMessage(ok ? (friends.Count + invitations.Count == 0 ? NoFriendsText : string.Empty) : "Your friends could not be read. Please try again.");
            }
        });
    }

    /// <summary>Sends a friend invitation to the typed user name (or accepts theirs).</summary>
    public void Add()
    {
        // Surrounding spaces are dropped before the checks, so a field holding only spaces gets
        // the "type a name" message and no request is sent.
        string name = (userNameField?.Text ?? string.Empty).Trim();
        QuilletAccountsNetwork? accounts = Network;
        if (accounts == null || !accounts.IsLoggedIn)
        {
            SetMessage(NeedsAccountText);
            return;
        }

        if (name.Length == 0)
        {
            SetMessage(EnterNameText);
            return;
        }

        SetMessage("Adding " + name + "…");
        accounts.AddFriend(name, (ok, result) =>
        {
            if (IsDestroyed)
            {
                return;
            }

            if (!ok)
            {
                // On failure the result is itself the text for the player, and the typed name
                // stays in the field to be corrected.
                SetMessage(result);
                return;
            }

            Log.InfoFormat("Friend request to {0}: {1}.", name, result);
            if (userNameField != null)
            {
                userNameField.Text = string.Empty;
            }

            // On success the result is a status word: "friends" means the friendship already
            // stands, and any other value is reported as an invitation sent. For "ann" the first
            // gives "You and ann are friends now." Passing the text to Refresh keeps it on screen
            // while the lists reload.
            Refresh(string.Format(System.Globalization.CultureInfo.InvariantCulture, result == "friends" ? NowFriendsText : InvitedText, name));
        });
    }

    public void Accept(FriendInfo friend)
    {
        ArgumentNullException.ThrowIfNull(friend);
        Network?.AcceptFriend(friend.Id, (ok, result) => Answered(ok, result, string.Format(System.Globalization.CultureInfo.InvariantCulture, NowFriendsText, friend.Name)));
    }

    /// <summary>Declines an invitation or removes a friend.</summary>
    public void Remove(FriendInfo friend)
    {
        ArgumentNullException.ThrowIfNull(friend);
        Network?.RemoveFriend(friend.Id, (ok, result) => Answered(ok, result, friend.Name + " is no longer on your list."));
    }

    /// <summary>
    /// Shared end of Accept and Remove: success reloads both lists under the done text, failure
    /// shows the service's result and leaves the rows as they were.
    /// </summary>
    private void Answered(bool ok, string result, string done)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (ok)
        {
            Refresh(done);
        }
        else
        {
            SetMessage(result);
        }
    }

    private void Show(IReadOnlyList<FriendInfo> invitations, IReadOnlyList<FriendInfo> friends)
    {
        // Stored before the null check, so both properties are current even when no list object is
        // assigned.
        Invitations = invitations;
        Friends = friends;
        if (listContent == null)
        {
            return;
        }

        FriendRows.Clear(listContent);
        if (invitations.Count > 0)
        {
            FriendRows.Caption(listContent, InvitationsCaption);
            foreach (FriendInfo invitation in invitations)
            {
                SceneObject row = FriendRows.Row(listContent, "Invitation " + invitation.UserName, invitation.Name, invitation.UserName, Theme.DiceFace);
                // Offsets are from the row's right edge: Decline covers 12 to 182 and Accept
                // starts at 186, leaving 4 units between them. Each handler captures its own loop
                // variable and so acts on its own row's player.
                FriendRows.RowButton(row, "Accept", "ACCEPT", 186f, 170f, Theme.Amber, Theme.Ink, () => Accept(invitation));
                FriendRows.RowButton(row, "Decline", "DECLINE", 12f, 170f, Theme.WalnutLight, Theme.Cream, () => Remove(invitation));
            }
        }

        if (friends.Count > 0)
        {
            FriendRows.Caption(listContent, FriendsCaption);
            foreach (FriendInfo friend in friends)
            {
                SceneObject row = FriendRows.Row(listContent, "Friend " + friend.UserName, friend.Name, friend.UserName, Theme.Cream);
                FriendRows.RowButton(row, "Remove", "REMOVE", 12f, 170f, FriendRows.Destructive, Theme.Cream, () => Remove(friend));
            }
        }

        // Rows are created at position zero, so the layout has to run once they are all in place.
        listContent.GetComponent<LayoutGroup>()?.Rebuild();
    }

    private void SetInteractable(bool value)
    {
        if (addButton != null)
        {
            addButton.Interactable = value;
        }
    }

    private void SetMessage(string text)
    {
        if (messageText != null)
        {
            messageText.Text = text;
        }
    }
}
