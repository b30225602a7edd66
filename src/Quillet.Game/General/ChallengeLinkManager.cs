/*
 * Runs the dialogs that create, join or add a challenge by ID as chains of online calls: sign in,
 * look the ID up, then store the challenge or add the player. Each answer passes through OnMain,
 * which moves it to the main thread and drops it if the attempt number has changed since the chain
 * began. Showing, dismissing or closing a page raises that number, so a late answer cannot touch a
 * page the player has left. Setup must run once the pages are assigned and before they are shown;
 * outcomes reach the menus through the callbacks.
 */
using System.Globalization;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// The main menu's pages for sharing a multiplayer challenge by a short ID: choose how to share,
/// create and show a fresh ID, and join or add a challenge by typing its ID. The menus learn the
/// outcome through the callbacks.
/// </summary>
public sealed class ChallengeLinkManager : Component, IChallengeLinkPages
{
    public const string IdHeaderFormat = "c<color=#d3d3d3>{0}</color><b>{1}</b>";
    public const string NotFoundText = "The challenge ID could not be found. Please try again.";
    public const string JoinLoginNeededText = "Log in to join a challenge: open ACCOUNT on the box.";
    public const string CreateLoginNeededText = "Log in to create a challenge: open ACCOUNT on the box.";
    public const string AddFailedText = "You could not be added to this challenge. It may be full.";
    public const string FriendsNeedAccountText = "Challenging friends needs a Quillet account. Anyone can join by ID.";
    public const string CopiedText = "Copied. Send it to your friends: they type it in \"Join by ID\".";

    /// <summary>Characters of a short challenge ID: the day key and five digits.</summary>
    public const int ShortIdLength = 11;

    public SmartDialogBox? chooseChallengeOptionPage;
    public SmartDialogBox? challengeLinkCreationPage;
    public SmartDialogBox? challengeLinkJoinPage;
    public SmartDialogBox? challengeLinkAddPage;
    public Action? onFacebookChallengeClickedCallback;
    public Action<Challenge>? onLinkStartCallback;
    public Action<Challenge>? onLinkJoinCallback;
    public Action<Challenge>? onLinkAddCallback;
    public Action? onDismissCallback;
    /// <summary>
    /// Set by ShowChallengeChoosePage and read by CreateByID, which fills in its ID and, if needed,
    /// its player.
    /// </summary>
    public Challenge? tmpChallenge;

    /// <summary>The online operations; the sync manager's unless a scene sets its own.</summary>
    public IChallengeLinkService? service;

    // Each showing of a page is one attempt; answers of an attempt the player has left are dropped.
    private int attempt;
    /// <summary>
    /// Non-null only from the moment the challenge is stored until the page is closed or started;
    /// copying and starting both depend on it.
    /// </summary>
    private string? shownID;

    /// <summary>
    /// Created on first use, so a scene that wants its own service has to set it before any page
    /// calls one.
    /// </summary>
    private IChallengeLinkService Service => service ??= new SyncChallengeLinkService(SyncManager.Instance);

    /// <summary>The four pages, choose first.</summary>
    public IEnumerable<SmartDialogBox> Pages =>
        new[] { chooseChallengeOptionPage, challengeLinkCreationPage, challengeLinkJoinPage, challengeLinkAddPage }.OfType<SmartDialogBox>();

    /// <summary>The ID on the creation page once the challenge is stored; null before.</summary>
    public string? CreatedID => shownID;

    /// <summary>The creation page's header for a short ID: "c", the day key greyed, the five digits bold.</summary>
    public static string FormatIdHeader(string challengeID)
    {
        ArgumentNullException.ThrowIfNull(challengeID);
        // A shorter ID would make the slices below throw, so it is shown whole and without markup.
        if (challengeID.Length < ShortIdLength)
        {
            return "c" + challengeID;
        }

        // For "12345678901" the grey part is "123456" and the bold part "78901"; characters past
        // the eleventh would not be shown.
        return string.Format(CultureInfo.InvariantCulture, IdHeaderFormat, challengeID[..6], challengeID.Substring(6, 5));
    }

    /// <summary>Wires the four pages; called once they exist.</summary>
    public void Setup()
    {
        if (chooseChallengeOptionPage is { } choose)
        {
            choose.Setup();
            choose.SetListener(0, () =>
            {
                choose.Hide();
                onFacebookChallengeClickedCallback?.Invoke();
            });
            choose.SetListener(1, () =>
            {
                choose.Hide();
                // Works on the challenge that was handed to ShowChallengeChoosePage.
                CreateByID();
            });
            choose.SetExitListener(() => Dismiss(choose));
        }

        if (challengeLinkCreationPage is { } creation)
        {
            creation.Setup();
            creation.SetListener(0, StartCreated);
            creation.SetListener(1, CopyID);
            creation.SetExitListener(() => Dismiss(creation));
        }

        SetupIdPage(challengeLinkJoinPage, Join);
        SetupIdPage(challengeLinkAddPage, Add);
    }

    /// <summary>
    /// The callback for an added challenge is not among these; it is set through its own field.
    /// </summary>
    public void SetListeners(Action onFacebookChallengeClicked, Action<Challenge> onLinkStart, Action<Challenge> onLinkJoin, Action onDismiss)
    {
        onFacebookChallengeClickedCallback = onFacebookChallengeClicked;
        onLinkStartCallback = onLinkStart;
        onLinkJoinCallback = onLinkJoin;
        onDismissCallback = onDismiss;
    }

    public void ShowChallengeChoosePage(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        tmpChallenge = challenge;
        if (chooseChallengeOptionPage is not { } choose)
        {
            return;
        }

        attempt++;
        choose.ActivateAllButtons();
        // Button 0 leads to challenging friends and stays on only when that feature is enabled and
        // the player is not a guest; creating by ID stays open to everyone.
        if (!(GlobalGameState.fbChallengesEnabled && !GlobalGameState.isGuest))
        {
            choose.DeactivateButton(0);
            choose.SetInfoText(FriendsNeedAccountText);
        }

        choose.Show();
    }

    public void ShowChallengeJoinPage() => ShowIdPage(challengeLinkJoinPage);

    public void ShowChallengeAddPage() => ShowIdPage(challengeLinkAddPage);

    public override void Update()
    {
        base.Update();
        // Ctrl+C on the creation page copies the shown ID, as the copy button does.
        bool control = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        // GetKeyDown limits this to one copy per key press, and the page must be visible as well
        // as hold a stored ID.
        if (control && Input.GetKeyDown(Key.C) && shownID != null && challengeLinkCreationPage is { } creation && creation.SceneObject.ActiveInHierarchy)
        {
            CopyID();
        }
    }

    private void SetupIdPage(SmartDialogBox? page, Action<SmartDialogBox, int> action)
    {
        if (page == null)
        {
            return;
        }

        page.Setup();
        // The attempt is read at the click, not when the page is wired, so the action carries the
        // number of the showing it was started from.
        page.SetListener(0, () => action(page, attempt));
        page.SetExitListener(() => Dismiss(page));
        if (page.GetInputField() is { } field)
        {
            // With the text selected on focus, the first typed digit would replace the day key
            // that ShowIdPage fills in.
            field.SelectAllOnFocus = false;
            field.ContentType = InputContentType.IntegerNumber;

            // Room for a whole pasted ID after the day key; the field then keeps the pasted ID.
            field.CharacterLimit = ShortIdLength + 6;
            // Keeps the last eleven characters: the six of the day key plus a pasted eleven make
            // 17, exactly the limit, and the trim leaves the pasted ID. The trimmed text no longer
            // passes the length test, so setting it here cannot loop.
            field.OnValueChanged.AddListener(text =>
            {
                if (text.Length > ShortIdLength)
                {
                    field.Text = text[^ShortIdLength..];
                }
            });
            // Enter goes through the first button, so typing and clicking share one path.
            field.OnSubmit.AddListener(_ =>
            {
                if (page.buttons.Count > 0 && page.buttons[0].button is { } first)
                {
                    first.Press();
                }
            });
        }
    }

    private void ShowIdPage(SmartDialogBox? page)
    {
        if (page == null)
        {
            return;
        }

        attempt++;
        // FindTyped turns the buttons off, and if the player leaves before the answer, the step
        // that would turn them on again is dropped; each showing therefore starts by enabling
        // them.
        page.ActivateAllButtons();
        page.Show();
        if (page.GetInputField() is { } field)
        {
            // Today's day key is there already: the player types only the five digits.
            field.Text = GlobalGameState.GetShortDayID(Clock.Current.Now);
            field.ActivateInputField();
        }
    }

    private void Dismiss(SmartDialogBox page)
    {
        // Raised first, so answers still on their way are ignored. The online request itself is
        // not cancelled; only its effect on the pages is.
        attempt++;
        onDismissCallback?.Invoke();
        page.Hide();
        if (page == challengeLinkCreationPage)
        {
            shownID = null;
        }
    }

    private void CreateByID()
    {
        if (challengeLinkCreationPage is not { } creation || tmpChallenge is not { } challenge)
        {
            return;
        }

        // Takes a new number for this chain; each nested step checks the same one, so leaving the
        // page stops the chain before its next call.
        int mine = ++attempt;
        shownID = null;
        // The buttons stay off until the challenge is stored, since there is no ID to start or
        // copy before that.
        creation.DeactivateAllButtons(false);
        creation.Show();
        Service.SignIn(success => OnMain(mine, () =>
        {
            if (!success)
            {
                // The page stays open to show the reason, with shownID still null.
                creation.SetInfoText(CreateLoginNeededText);
                return;
            }

            // Has to wait for the login, because the user ID it compares with may change there,
            // and has to precede the post, which stores the challenge's players.
            AdoptPlayer(challenge);
            string id = Challenge.GetNewShortChallengeID(Clock.Current.Now);
            challenge.challengeID = id;
            Service.ChallengeExists(id, (exists, _) => OnMain(mine, () =>
            {
                // A taken ID ends the attempt instead of drawing another; posting under it would
                // collide with the challenge already there.
                if (exists)
                {
                    Log.WarningFormat("Challenge ID {0} is taken already.", id);
                    CloseCreation();
                    return;
                }

                Service.PostChallengeAndLinkUsers(challenge, posted => OnMain(mine, () =>
                {
                    if (!posted)
                    {
                        CloseCreation();
                        return;
                    }

                    Service.WatchChallenge(id, true);
                    // Set only after a successful post, so the player cannot pass on an ID that
                    // nobody could find.
                    shownID = id;
                    creation.SetTextHeader(FormatIdHeader(id));
                    creation.ActivateAllButtons();
                }));
            }));
        }));
    }

    /// <summary>
    /// The common end of a failed creation: pages are hidden before the menu is told, and the
    /// raised attempt cuts off anything still pending.
    /// </summary>
    private void CloseCreation()
    {
        attempt++;
        shownID = null;
        chooseChallengeOptionPage?.Hide();
        challengeLinkCreationPage?.ActivateAllButtons();
        challengeLinkCreationPage?.Hide();
        onDismissCallback?.Invoke();
    }

    private void StartCreated()
    {
        if (challengeLinkCreationPage is not { } creation || shownID is not { } id)
        {
            return;
        }

        // Keeps the current number rather than raising it, because starting belongs to the same
        // showing; dismissing the page meanwhile still cancels the start.
        int mine = attempt;
        creation.DeactivateAllButtons(false);
        // Reads the challenge back by its ID, so the menu receives what the service holds and not
        // the local tmpChallenge.
        Service.RetrieveChallenge(id, (success, challenge) => OnMain(mine, () =>
        {
            creation.ActivateAllButtons();
            creation.Hide();
            shownID = null;
            if (success && challenge != null)
            {
                onLinkStartCallback?.Invoke(challenge);
            }
        }));
    }

    private void CopyID()
    {
        if (shownID == null)
        {
            return;
        }

        Host.Clipboard.SetText(shownID);
        challengeLinkCreationPage?.SetInfoText(CopiedText);
    }

    /// <summary>
    /// The looked-up challenge is ignored here, since ReadJoined reads it again after the player
    /// has been added.
    /// </summary>
    private void Join(SmartDialogBox page, int mine) =>
        FindTyped(page, mine, (id, _) => Service.AddPlayerToChallenge(id, added => OnMain(mine, () => ReadJoined(page, mine, id, added))));

    private void ReadJoined(SmartDialogBox page, int mine, string id, bool added) =>
        Service.RetrieveChallenge(id, (read, challenge) => OnMain(mine, () =>
        {
            page.ActivateAllButtons();
            page.Hide();
            // Both the add and the read must have succeeded; otherwise the page, already hidden,
            // ends as a dismissal.
            if (added && read && challenge != null)
            {
                onLinkJoinCallback?.Invoke(challenge);
            }
            else
            {
                onDismissCallback?.Invoke();
            }
        }));

    private void Add(SmartDialogBox page, int mine) =>
        FindTyped(page, mine, (id, found) => Service.AddPlayerToChallenge(id, added => OnMain(mine, () =>
        {
            page.ActivateAllButtons();
            if (!added)
            {
                // Unlike a failed join, the page stays open with its buttons on, so another ID can
                // be tried.
                page.SetInfoText(AddFailedText);
                onDismissCallback?.Invoke();
                return;
            }

            page.Hide();
            Service.WatchChallenge(id, false);
            // Passes on the challenge found by the lookup, with no second read as in Join.
            onLinkAddCallback?.Invoke(found);
        })));

    // The steps join and add share: buttons off, the login, and the lookup of the typed ID.
    private void FindTyped(SmartDialogBox page, int mine, Action<string, Challenge> found)
    {
        // Read once before the login, so edits made while waiting do not change which ID is looked
        // up.
        string id = page.GetInputField()?.Text ?? string.Empty;
        page.DeactivateAllButtons(false);
        Service.SignIn(success => OnMain(mine, () =>
        {
            if (!success)
            {
                // Both failure exits turn the buttons back on for a retry; on success that is left
                // to the caller's own step.
                page.SetInfoText(JoinLoginNeededText);
                page.ActivateAllButtons();
                return;
            }

            Service.ChallengeExists(id, (exists, challenge) => OnMain(mine, () =>
            {
                if (!exists || challenge == null)
                {
                    page.SetInfoText(NotFoundText);
                    page.ActivateAllButtons();
                    return;
                }

                found(id, challenge);
            }));
        }));
    }

    // A challenge built before the login landed names the offline player: it is the signed-in player's.
    private static void AdoptPlayer(Challenge challenge)
    {
        string? user = GlobalGameState.userID;
        // Nothing to do without a user ID, or when the challenge already names this player.
        if (user == null || challenge.fromID == user)
        {
            return;
        }

        challenge.ResetChallengeToCurrentUser();
        // The lobby and the word lists are keyed by player ID, so they are replaced whole; no
        // entry stays under the earlier ID.
        challenge.playersInLobby = new OrderedDictionary<string, DateTime> { [user] = Challenge.NeverTime };
        challenge.idToWordsAndScores = new OrderedDictionary<string, OrderedDictionary<string, int>> { [user] = new() };
    }

    private void OnMain(int forAttempt, Action action) => MainThreadQueue.executeInUpdate(() =>
    {
        // Checked when the queue runs the action, not when the answer arrives, so a dismissal in
        // between still counts: an answer for attempt 4 is dropped once the counter reads 5.
        if (!IsDestroyed && forAttempt == attempt)
        {
            action();
        }
    });
}
