/*
 * Builds the challenge-link pages, puts FakeLinks in place of their online service, and presses
 * their buttons and types IDs as a player would. Results are read from the pages, from the ordered
 * log links.Calls, and from outcomes, where the manager's callbacks leave a line. FakeLinks
 * reports from worker threads, so tests step frames before they look for the effect of an answer.
 * An ID is a six-digit day key followed by five digits. The signed-in state is global and is
 * therefore reset around each test.
 */
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game.Tests;

/// <summary>The challenge-link pages: choosing, creating and showing an ID, joining and adding by a typed ID.</summary>
[Collection(StoredSettingsCollection.Name)]
public sealed class ChallengeLinkManagerTests : IDisposable
{
    private readonly ComponentsHost ui = new();
    private readonly FakeLinks links = new();
    private readonly ChallengeLinkManager manager;
    /// <summary>
    /// Holds a line for each callback in the order they came, such as "join 21051712345". Comparing
    /// the whole list shows that the right callback ran and that no other did.
    /// </summary>
    private readonly List<string> outcomes = [];

    public ChallengeLinkManagerTests()
    {
        GlobalGameState.ResetForTests();
        StateFixer.SafetyFix();
        GlobalGameState.State.loggedIn = true;
        manager = ChallengeLinkPagesBuilder.Build(ui.Root);
        // Set before a page is shown, so that the requests the pages make land in links.Calls.
        manager.service = links;
        manager.SetListeners(
            () => outcomes.Add("friends"),
            c => outcomes.Add("start " + c.challengeID),
            c => outcomes.Add("join " + c.challengeID),
            () => outcomes.Add("dismiss"));
        manager.onLinkAddCallback = c => outcomes.Add("add " + c.challengeID);
        ui.Host.Step();
    }

    public void Dispose()
    {
        ui.Dispose();
        GlobalGameState.ResetForTests();
    }

    /// <summary>
    /// Taken from the game's clock at each use, so that expected IDs carry the same day key as the
    /// ones the pages make.
    /// </summary>
    private static string Today => GlobalGameState.GetShortDayID(Clock.Current.Now);

    /// <summary>
    /// Lets answers reported from worker threads take effect on the pages; a check straight after a
    /// press would look too early.
    /// </summary>
    private void Frames(int n = 10) => ui.Host.StepFrames(n);

    /// <summary>
    /// Reads the page's own active flag, which does not depend on its parents.
    /// </summary>
    private static bool Shown(SmartDialogBox? page) => page!.SceneObject.ActiveSelf;

    /// <summary>
    /// The exit button counts too, so a page left with only that button locked does not pass.
    /// </summary>
    private static bool AllEnabled(SmartDialogBox? page) => page!.buttons.All(b => b.interactable) && page.exitButton!.Interactable;

    [Fact]
    public void TheCreationHeaderGreysTheDayAndBoldsTheDigits()
    {
        // The first six digits are the day: 21051712345 splits into 210517 in grey and 12345 in
        // bold, behind a plain c.
        Assert.Equal("c<color=#d3d3d3>210517</color><b>12345</b>", ChallengeLinkManager.FormatIdHeader("21051712345"));
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    public void FriendsCanBeChallengedOnlyWithAnAccountThatAllowsIt(bool friendsEnabled, bool guest, bool enabled)
    {
        GlobalGameState.State.fbChallengesEnabled = friendsEnabled;
        GlobalGameState.State.isGuest = guest;

        manager.ShowChallengeChoosePage(new Challenge());

        SmartDialogBox choose = manager.chooseChallengeOptionPage!;
        Assert.True(Shown(choose));
        // Button 0, the friends choice, needs the setting on and an account that is not a guest.
        // Button 1, the choice by ID, must stay usable in all four cases.
        Assert.Equal(enabled, choose.buttons[0].interactable);
        Assert.True(choose.buttons[1].interactable);
        Assert.Equal(ChallengeLinkPagesBuilder.FriendsLabel, choose.buttons[0].SceneObject.GetComponentInChildren<TextGraphic>(true)!.Text);
    }

    [Fact]
    public void ByIDPostsAFreshShortIDShowsItAndCopiesItWithCtrlC()
    {
        manager.ShowChallengeChoosePage(new Challenge());
        manager.chooseChallengeOptionPage!.buttons[1].button!.Press();
        Frames();

        SmartDialogBox creation = manager.challengeLinkCreationPage!;
        Assert.False(Shown(manager.chooseChallengeOptionPage));
        Assert.True(Shown(creation));
        // The page makes up the ID, so the test takes it from the posted record. Assert.Single
        // also fails if the challenge was posted twice.
        string id = Assert.Single(links.Posted).challengeID;
        Assert.Matches("^" + Today + @"\d{5}$", id);
        // The order matters: the ID is looked up before it is posted, and the watch starts after
        // the post. The watch passes True for ignoreFirstShot, while the add page passes False.
        Assert.Equal(["SignIn", "Exists " + id, "Post " + id, $"Watch {id} True"], links.Calls);
        Assert.Equal(ChallengeLinkManager.FormatIdHeader(id), creation.headerText!.Text);
        Assert.Equal("c" + id, creation.headerText.PlainText);
        Assert.True(AllEnabled(creation));

        // Both keys go in before the one step, so they arrive in the same frame and count as a key
        // combination.
        ui.Host.Input.InjectKey(Key.LeftControl);
        ui.Host.Input.InjectKey(Key.C);
        ui.Host.Step();
        Assert.Equal(id, ui.Host.Clipboard.GetText());

        // Starting reads the record again, which is why frames run before the callback is checked.
        // The "read" case of Failures covers that read going wrong.
        creation.buttons[0].button!.Press();
        Frames();
        Assert.Equal(["start " + id], outcomes);
        Assert.False(Shown(creation));
    }

    /// <summary>
    /// The create page closes on all of its failures, the join page only when the add fails, and
    /// the add page on none. A page that stays open must have its buttons enabled again, so that
    /// the player can retry.
    /// </summary>
    public static TheoryData<string, string, bool, bool, string[]> Failures => new()
    {
        // page, failing step, page still shown, its buttons all enabled, callbacks
        { "create", "taken", false, true, ["dismiss"] },
        { "create", "post", false, true, ["dismiss"] },
        { "create", "read", false, true, [] },
        { "join", "missing", true, true, [] },
        { "join", "add", false, true, ["dismiss"] },
        { "join", "login", true, true, [] },
        { "add", "missing", true, true, [] },
        { "add", "add", true, true, ["dismiss"] },
        { "add", "login", true, true, [] },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void EachFailureEndsAsThePagesPromise(string page, string failing, bool staysOpen, bool enabled, string[] callbacks)
    {
        // Each switch is set to succeed unless its name matches the failing step, so a case goes
        // wrong at one step and passes those before it.
        links.SignedIn = failing != "login";
        links.Taken = failing == "taken";
        links.PostSucceeds = failing != "post";
        links.ReadSucceeds = failing != "read";
        links.Known = failing == "missing" ? null : Today + "12345";
        links.AddSucceeds = failing != "add";

        SmartDialogBox dialog;
        if (page == "create")
        {
            manager.ShowChallengeChoosePage(new Challenge());
            manager.chooseChallengeOptionPage!.buttons[1].button!.Press();
            Frames();
            dialog = manager.challengeLinkCreationPage!;
            if (failing == "read")
            {
                // The record is read only when the game is started from the page, so creating has
                // to succeed first.
                dialog.buttons[0].button!.Press();
                Frames();
            }
        }
        else
        {
            if (page == "join")
            {
                manager.ShowChallengeJoinPage();
                dialog = manager.challengeLinkJoinPage!;
            }
            else
            {
                manager.ShowChallengeAddPage();
                dialog = manager.challengeLinkAddPage!;
            }

            ui.Host.Step();
            // The field already holds today's day key, so these five digits complete the ID that
            // Known was set to.
            ui.Host.Input.InjectText("12345");
            ui.Host.Step();
            dialog.buttons[0].button!.Press();
            // Checked before a frame runs: the button must lock at the press itself, so that a
            // second press cannot send the request again.
            Assert.False(dialog.buttons[0].interactable);
            Frames();
        }

        Assert.Equal(staysOpen, Shown(dialog));
        Assert.Equal(enabled, AllEnabled(dialog));
        Assert.Equal(callbacks, outcomes);
        Assert.False(Shown(manager.chooseChallengeOptionPage));
        // A failure that closes the page leaves its default text. That is why a failed add has its
        // own message on the add page, which stays open, but not on the join page.
        string expectedInfo = failing switch
        {
            "missing" => ChallengeLinkManager.NotFoundText,
            "login" => ChallengeLinkManager.JoinLoginNeededText,
            "add" when page == "add" => ChallengeLinkManager.AddFailedText,
            _ => dialog.infoTextBackup!,
        };
        Assert.Equal(expectedInfo, dialog.infoText!.Text);
        if (failing == "login")
        {
            // A player who is not signed in must not be added, so the request may not go out at
            // all, whatever its answer would be.
            Assert.DoesNotContain(links.Calls, c => c.StartsWith("Add", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void JoiningStartsFromTodaysDayKeyTakesFiveTypedDigitsAndHandsOnTheRecordRead()
    {
        string id = Today + "54321";
        links.Known = id;
        manager.ShowChallengeJoinPage();
        ui.Host.Step();

        InputField field = manager.challengeLinkJoinPage!.GetInputField()!;
        Assert.Equal(Today, field.Text);
        Assert.True(field.IsFocused);
        // With nothing selected and the caret behind the six-digit key, typed digits are appended
        // instead of overwriting the day.
        Assert.False(field.IsAllSelected);
        Assert.Equal(6, field.CaretPosition);

        ui.Host.Input.InjectText("54321");
        ui.Host.Step();
        ui.Host.Input.InjectKey(Key.Enter);
        ui.Host.Step();
        Frames();

        // The record is read after the player has been added, so the challenge handed on is that
        // later one and not the one that came with the Exists answer.
        Assert.Equal(["SignIn", "Exists " + id, "Add " + id, "Read " + id], links.Calls);
        Assert.Equal(["join " + id], outcomes);
        Assert.False(Shown(manager.challengeLinkJoinPage));
    }

    [Fact]
    public void AWholeIDPastedAfterTheDayKeyReplacesIt()
    {
        manager.ShowChallengeAddPage();
        ui.Host.Step();
        ui.Host.Clipboard.SetText("21051799999");

        ui.Host.Input.InjectKey(Key.LeftControl);
        ui.Host.Input.InjectKey(Key.V);
        ui.Host.Step();

        // A plain paste at the caret would give the six digits of the day key followed by the
        // eleven pasted ones; the field must hold just the eleven.
        Assert.Equal("21051799999", manager.challengeLinkAddPage!.GetInputField()!.Text);
    }

    [Fact]
    public void AddingWatchesTheChallengeAndHandsOnTheRecordFound()
    {
        links.Known = "21051712345";
        manager.ShowChallengeAddPage();
        ui.Host.Step();
        // Setting the text replaces the day key in the field, which allows an ID from another day
        // than today.
        manager.challengeLinkAddPage!.GetInputField()!.Text = "21051712345";
        manager.challengeLinkAddPage.buttons[0].button!.Press();
        Frames();

        // Unlike joining, adding makes no Read call: the challenge handed on comes from the Exists
        // answer.
        Assert.Equal(["SignIn", "Exists 21051712345", "Add 21051712345", "Watch 21051712345 False"], links.Calls);
        Assert.Equal(["add 21051712345"], outcomes);
        Assert.False(Shown(manager.challengeLinkAddPage));
    }

    [Fact]
    public void AnAnswerForAPageThePlayerClosedChangesNothing()
    {
        // Keeps the sign-in answer back, so that the page can be closed while its request is still
        // open.
        links.Hold = true;
        manager.ShowChallengeChoosePage(new Challenge());
        manager.chooseChallengeOptionPage!.buttons[1].button!.Press();
        manager.challengeLinkCreationPage!.exitButton!.Press();
        Assert.Equal(["dismiss"], outcomes);

        links.Release();
        Frames();

        // The late answer must end the chain here. If Exists and Post followed, a challenge would
        // be created for a page the player had already left.
        Assert.Equal(["SignIn"], links.Calls);
        Assert.Equal(ChallengeLinkPagesBuilder.CreationHeader, manager.challengeLinkCreationPage.headerText!.Text);
        Assert.False(Shown(manager.challengeLinkCreationPage));
    }

    /// <summary>The pages' online side with scripted answers, reported from worker threads as the cloud does.</summary>
    private sealed class FakeLinks : IChallengeLinkService
    {
        /// <summary>
        /// Answers waiting for Release, in the order the requests were made.
        /// </summary>
        private readonly List<Action> held = [];

        public List<string> Calls { get; } = [];

        public List<Challenge> Posted { get; } = [];

        public bool SignedIn { get; set; } = true;

        public bool Taken { get; set; }

        public bool PostSucceeds { get; set; } = true;

        public bool ReadSucceeds { get; set; } = true;

        public bool AddSucceeds { get; set; } = true;

        /// <summary>The one ID that exists for a typed lookup; null: none does.</summary>
        public string? Known { get; set; }

        /// <summary>Keeps answers back until <see cref="Release"/>.</summary>
        public bool Hold { get; set; }

        /// <summary>
        /// Hold stays set afterwards, so a request made later is held back again.
        /// </summary>
        public void Release()
        {
            foreach (Action a in held)
            {
                a();
            }

            held.Clear();
        }

        public void SignIn(Action<bool> reported)
        {
            Calls.Add("SignIn");
            // SignedIn is read when the answer runs, not when the request is made, so a test that
            // holds answers can still change it before Release.
            Answer(() => reported(SignedIn));
        }

        public void ChallengeExists(string challengeID, Action<bool, Challenge?> reported)
        {
            Calls.Add("Exists " + challengeID);
            // Taken goes before Known and makes every ID exist, which is how the create page meets
            // an ID in use. The record is passed on only when the ID exists.
            bool exists = Taken || challengeID == Known;
            Answer(() => reported(exists, exists ? new Challenge { challengeID = challengeID } : null));
        }

        public void PostChallengeAndLinkUsers(Challenge challenge, Action<bool> reported)
        {
            Calls.Add("Post " + challenge.challengeID);
            Posted.Add(challenge);
            Answer(() => reported(PostSucceeds));
        }

        /// <summary>
        /// Only logged, since this call has no way to report back.
        /// </summary>
        public void WatchChallenge(string challengeID, bool ignoreFirstShot) => Calls.Add($"Watch {challengeID} {ignoreFirstShot}");

        public void AddPlayerToChallenge(string challengeID, Action<bool> reported)
        {
            Calls.Add("Add " + challengeID);
            Answer(() => reported(AddSucceeds));
        }

        public void RetrieveChallenge(string challengeID, Action<bool, Challenge?> reported)
        {
            Calls.Add("Read " + challengeID);
            Answer(() => reported(ReadSucceeds, ReadSucceeds ? new Challenge { challengeID = challengeID } : null));
        }

        private void Answer(Action report)
        {
            if (Hold)
            {
                held.Add(() => Task.Run(report).Wait());
                return;
            }

            // Runs the report on a worker thread but waits for it, so the request returns with its
            // answer already given. An exception thrown in the report comes out here and fails the
            // test instead of being lost.
            Task.Run(report).Wait();
        }
    }
}
