/*
 * Drives the account screen, the friend picker and the challenge list through their own controls,
 * then checks the outcome on screen and in the embedded account service and cloud database. Each
 * test opens the menu through MenuHarness and waits for sign-in, either directly or by way of
 * SignedUpAccountScreen, before it touches a screen. Other players exist only as sessions of the
 * account service, so their side is played with their access tokens. Answers arrive from other
 * threads, so a test steps the host until a condition holds instead of sleeping.
 */
using Quillet.Cloud;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Online;

namespace Quillet.Game.Tests;

/// <summary>
/// Friends on the account screen, the friend picker of a challenge sent to friends, and deleting a
/// challenge from the list, with the menu's own embedded cloud and accounts.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class FriendsAndChallengesTests : IDisposable
{
    private const string Password = "correct horse";

    // The cloud answers on its own threads: enough frames for a busy machine.
    private const int CloudFrames = 600000;
    private readonly MenuHarness menu = new();

    /// <summary>
    /// The challenge test ends in the lobby, so that scene has to be registered next to the menu
    /// that MenuHarness registers itself.
    /// </summary>
    public FriendsAndChallengesTests() => menu.Host.Scenes.Register(new LobbySceneBuilder());

    public void Dispose() => menu.Dispose();

    /// <summary>
    /// Keeps stepping frames while the task runs, so the game goes on as in play, and fails the
    /// test after CloudFrames frames. GetResult then hands back the value or rethrows the service's
    /// own exception.
    /// </summary>
    private T Await<T>(Task<T> task)
    {
        Assert.True(menu.Host.StepUntil(() => task.IsCompleted, CloudFrames), "the account service answered");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The condition is evaluated before the message, so task.Exception is already set when a
    /// failed task builds the text.
    /// </summary>
    private void Await(Task task) => Assert.True(menu.Host.StepUntil(() => task.IsCompleted, CloudFrames) && task.IsCompletedSuccessfully, "the account service answered: " + task.Exception);

    /// <summary>
    /// Six hex digits of a fresh Guid keep user names distinct between tests: "ada" becomes
    /// something like ada3f09c1.
    /// </summary>
    private static string NewName(string stem) => stem + Guid.NewGuid().ToString("N")[..6];

    /// <summary>Opens the account screen and signs up there; returns the account screen.</summary>
    private AccountMenu SignedUpAccountScreen(string user, string display)
    {
        menu.OpenAndReveal();
        menu.WaitForSignIn();
        menu.View.GotoAccountMenu();
        menu.Settle();
        menu.Host.StepSeconds(0.5f);
        AccountMenu account = menu.View.accountMenuScript!;
        // A guest is shown no friends button; it turns to BUTTON_01 once the sign-up has landed,
        // which the wait below relies on.
        Assert.Equal(MultiFlipButton.NO_BUTTON, account.friendsButton!.currentButtonID);
        account.loginButton!.button1!.Press();
        AccountForm form = AccountForms.Form;
        Assert.True(menu.Host.StepUntil(() => form.IsOpen, 120), "the account form opened");
        form.SetMode(createAccount: true);
        form.userNameField!.Text = user;
        form.passwordField!.Text = Password;
        form.displayNameField!.Text = display;
        form.Submit();
        // The guest flag, the shown name and the friends button need not change in the same frame,
        // so all three must hold before the screen is used.
        Assert.True(menu.Host.StepUntil(() => !GlobalGameState.isGuest && account.loggedInNameText!.Text == display && account.friendsButton.currentButtonID == MultiFlipButton.BUTTON_01, CloudFrames), "signed in with the new account:\n" + string.Join("\n", menu.LogLines));
        menu.Host.StepSeconds(1f);
        return account;
    }

    private FriendsScreen OpenFriends(AccountMenu account)
    {
        account.friendsButton!.button1!.Press();
        FriendsScreen friends = account.friendsScreen!;
        Assert.True(menu.Host.StepUntil(() => friends.IsOpen && friends.Loaded, CloudFrames), "the friends were read: " + friends.Message);
        return friends;
    }

    /// <summary>
    /// Reads the condition only while the screen reports Loaded, so a list in the middle of being
    /// re-read is not judged.
    /// </summary>
    private void Wait(FriendsScreen friends, Func<bool> condition, string what) =>
        Assert.True(menu.Host.StepUntil(() => friends.Loaded && condition(), CloudFrames), what + ": " + friends.Message);

    [Fact]
    public void FriendsAreAddedByUserNameInvitationsAcceptedOrDeclinedAndFriendsRemoved()
    {
        string me = NewName("ada");
        AccountMenu account = SignedUpAccountScreen(me, "Ada");
        AccountService service = QuilletAccounts.Embedded();
        string bob = NewName("bob");
        AccountSession bobSession = Await(service.SignUpAsync(bob, "Bob", Password));
        AccountSession cy = Await(service.SignUpAsync(NewName("cy"), "Cy", Password));
        AccountSession dee = Await(service.SignUpAsync(NewName("dee"), "Dee", Password));
        Await(service.AddFriendAsync(cy.AccessToken, me));
        Await(service.AddFriendAsync(dee.AccessToken, me));

        FriendsScreen friends = OpenFriends(account);
        Assert.Equal(["Cy", "Dee"], friends.Invitations.Select(f => f.Name).Order());
        Assert.Empty(friends.Friends);

        // Unknown name: the service's refusal is shown in words, nothing changes.
        friends.userNameField!.Text = "nobody-" + Guid.NewGuid().ToString("N")[..6];
        friends.addButton!.Press();
        // "Adding" opens the message while the request is under way, so any other start means the
        // service has answered.
        Assert.True(menu.Host.StepUntil(() => !friends.Message.StartsWith("Adding", StringComparison.Ordinal), CloudFrames));
        Assert.DoesNotContain("Invitation sent", friends.Message, StringComparison.Ordinal);

        friends.userNameField.Text = bob;
        friends.addButton.Press();
        Wait(friends, () => friends.Message.StartsWith("Invitation sent to " + bob, StringComparison.Ordinal), "invited");
        // Bob answers outside the screen: his token reads his invitations, Single demands exactly
        // one, and its id is accepted. The screen picks him up with a later read, hence Bob among
        // the friends below.
        Await(service.AcceptFriendAsync(bobSession.AccessToken, Await(service.GetFriendInvitationsAsync(bobSession.AccessToken)).Single().Id));

        friends.Accept(friends.Invitations.Single(f => f.Name == "Cy"));
        Wait(friends, () => friends.Friends.Any(f => f.Name == "Cy"), "Cy accepted");
        // Remove serves two cases: given an invitation it declines it; given a friend, as with Cy
        // further down, it ends the friendship.
        friends.Remove(friends.Invitations.Single(f => f.Name == "Dee"));
        Wait(friends, () => friends.Invitations.Count == 0, "Dee declined");
        Assert.Equal(["Bob", "Cy"], friends.Friends.Select(f => f.Name).Order());

        friends.Remove(friends.Friends.Single(f => f.Name == "Cy"));
        Wait(friends, () => friends.Friends.Count == 1, "Cy removed");
        Assert.Equal("Bob", friends.Friends.Single().Name);
        // Asked with the others' tokens, the service must agree: Cy has lost the friendship too,
        // and Dee's account holds no invitation.
        Assert.Empty(Await(service.GetFriendsAsync(cy.AccessToken)));
        Assert.Empty(Await(service.GetFriendInvitationsAsync(dee.AccessToken)));
    }

    [Fact]
    public void AChallengeToFriendsGoesThroughThePickerAddsThePickedFriendAndOpensTheLobby()
    {
        string me = NewName("ada");
        SignedUpAccountScreen(me, "Ada");
        AccountService service = QuilletAccounts.Embedded();
        AccountSession bob = Await(service.SignUpAsync(NewName("bob"), "Bob", Password));
        AccountSession cy = Await(service.SignUpAsync(NewName("cy"), "Cy", Password));
        foreach (AccountSession friend in new[] { bob, cy })
        {
            // Only friends who have signed in to the game are offered.
            Await(service.VerifyForGameAsync(friend.AccessToken));
            Await(service.AddFriendAsync(friend.AccessToken, me));
        }

        FriendsScreen friends = OpenFriends(menu.View.accountMenuScript!);
        // ToList takes a copy, because accepting changes friends.Invitations while the loop runs.
        foreach (FriendInfo invitation in friends.Invitations.ToList())
        {
            friends.Accept(invitation);
            Wait(friends, () => friends.Friends.Any(f => f.Id == invitation.Id), "accepted");
        }

        friends.Close();
        var challenge = new Challenge { gameType = Challenge.GameType.Multi, seed = "12262546" };
        menu.Controller.RunFacebookChallenge(challenge);
        FriendPicker picker = AccountForms.Picker;
        Assert.True(menu.Host.StepUntil(() => picker.IsOpen, CloudFrames), "the picker opened:\n" + string.Join("\n", menu.LogLines));
        Assert.Equal(["Bob", "Cy"], picker.Candidates.Select(c => c.Name).Order());
        Assert.False(picker.sendButton!.Interactable);

        picker.Toggle(bob.Profile.Id);
        picker.sendButton.Press();

        Assert.True(menu.Host.StepUntil(() => menu.LogLines.Contains("Friend challenged successfully!"), CloudFrames), "the challenge was sent:\n" + string.Join("\n", menu.LogLines));
        Challenge sent = GlobalGameState.currentChallenge!;
        // The sender comes first and the picked friend second; Cy was offered but not toggled, so
        // that id must not appear.
        Assert.Equal([GlobalGameState.userID!, bob.Profile.Id], sent.players.Keys);
        Assert.Equal("Bob", sent.players[bob.Profile.Id]);
        Assert.All(sent.scores.Values, s => Assert.Equal(-1, s));
        Assert.True(Read($"users/{bob.Profile.Id}/challenges/{sent.challengeID}").Exists, "the friend's link to the challenge");
        Assert.Single(Await(service.GetAppRequestsAsync(bob.AccessToken)));
        Assert.Empty(Await(service.GetAppRequestsAsync(cy.AccessToken)));
        Assert.True(menu.Host.StepUntil(() => menu.Host.Scenes.ActiveScene.Name == LobbyController.SceneName, 600), "the lobby opened");
    }

    [Fact]
    public void ClosingThePickerSendsNothingAndLeavesTheMenuAsItWas()
    {
        SignedUpAccountScreen(NewName("ada"), "Ada");
        menu.Controller.RunFacebookChallenge(new Challenge { gameType = Challenge.GameType.Multi });
        FriendPicker picker = AccountForms.Picker;
        Assert.True(menu.Host.StepUntil(() => picker.IsOpen, CloudFrames), "the picker opened");
        Assert.Equal(FriendPicker.NoFriendsText, picker.messageText!.Text);

        picker.Cancel();
        // A second of frames gives a wrongly sent challenge time to show up in the log or switch
        // the scene.
        menu.Host.StepSeconds(1f);

        Assert.DoesNotContain("Friend challenged successfully!", menu.LogLines);
        Assert.Equal(MainMenuSceneBuilder.SceneName, menu.Host.Scenes.ActiveScene.Name);
        Assert.False(menu.Controller.IsDestroyed);
    }

    [Fact]
    public void DeletingTheLastChallengeEmptiesTheListAtOnceAndRemovesTheLink()
    {
        menu.OpenAndReveal();
        menu.WaitForSignIn();
        SyncManager sync = SyncManager.Instance;
        var challenge = new Challenge { gameType = Challenge.GameType.Multi, seed = "12262546" };
        bool posted = false;
        // The callback stores its result, so the wait ends only on a successful post; a refused
        // one leaves posted false and runs into the limit.
        sync.PostChallengeAndLinkUsers(challenge, ok => posted = ok);
        Assert.True(menu.Host.StepUntil(() => posted, CloudFrames), "posted");
        menu.View.GotoChallengeMenu(0, MenuView.Submenu.MainMenu, 0);
        menu.Settle();
        ChallengeMenu list = menu.View.challengeMenuScript!;
        Assert.True(menu.Host.StepUntil(() => list.ShownRows.Any(r => r.id == challenge.challengeID), CloudFrames), "listed:\n" + string.Join("\n", menu.LogLines));

        list.ShownRows.Single().selectButton!.up!.Press();
        menu.Host.StepSeconds(1f);
        // Choosing the row turns the join button to its second side, and for this challenge
        // pressing that side asks for deletion.
        Assert.Equal(MultiFlipButton.BUTTON_02, list.joinChallengeButton!.currentButtonID);
        list.joinChallengeButton.button2!.Press();
        menu.Host.Step();
        DialogBox dialog = menu.Controller.dialogBox!;
        Assert.Equal("DELETE CHALLENGE?", dialog.headerText!.Text);
        // In this dialog the negative button is the one that confirms the deletion.
        dialog.negativeButton!.Press();
        menu.Host.StepFrames(2);

        // At once, before the database answers: from the cache.
        Assert.Empty(list.ShownRows);
        Assert.Empty(sync.GetCachedChallenges());
        Assert.True(list.emptyChallengeListText!.SceneObject.ActiveSelf);
        Assert.True(menu.Host.StepUntil(() => !Read($"users/{GlobalGameState.userID}/challenges/{challenge.challengeID}").Exists, 2000), "the link is gone");
        // Now that the database has answered as well, a late update must not bring the row back.
        menu.Host.StepSeconds(1f);
        Assert.Empty(list.ShownRows);
    }

    /// <summary>
    /// Blocks the test thread without stepping a frame, which works because the cloud answers on
    /// its own threads. Inside StepUntil it runs again for each check, so each one sees the current
    /// value.
    /// </summary>
    private static DataSnapshot Read(string path) => CloudDatabase.DefaultInstance.GetReference(path).GetValueAsync().GetAwaiter().GetResult();
}
