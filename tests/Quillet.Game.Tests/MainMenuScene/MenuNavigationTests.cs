/*
 * Plays the main menu through MenuHarness and checks which screen is current, which sounds were
 * heard and where the box halves stand after presses, GoToMenu calls and keys. Each test first
 * calls OpenAndReveal, then acts, and where a transition follows it runs the frames on, by Settle,
 * StepUntil or EffectsDuring, before it looks at the end state. Checks of a half-done transition
 * are made before that wait, because the values are back at rest afterwards. Quitting is read from
 * the host's QuitRequested flag, so the test run itself goes on.
 */
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because lookups such
/// as SceneObject.FindComponents are static and would see another test's scene.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class MenuNavigationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees a menu that another
    /// one has moved.
    /// </summary>
    private readonly MenuHarness menu = new();

    public void Dispose() => menu.Dispose();

    [Fact]
    public void AFrontTilePressedWhileTheBoxIsOpeningIsIgnored()
    {
        menu.OpenAndReveal();
        MenuView view = menu.View;

        menu.PressFront(view.optionsMenuButton!);
        // A precondition of the test: if the box were no longer moving here, the two presses below
        // would be ordinary ones and would rightly change the screen.
        Assert.True(menu.Animation.inTransition, "the box is opening");
        menu.PressFront(view.accountMenuButton!);
        menu.PressFront(view.dailyMenuButton!);
        menu.Settle();

        // The first press wins. The later two are dropped and not queued, otherwise Settle would
        // have ended on the account or the daily screen.
        Assert.Same(view.optionsScreen, view.currentScreen);
        Assert.True(view.optionsScreen!.ActiveSelf);
        Assert.False(view.accountScreen!.ActiveSelf);
        Assert.False(view.dailyScreen!.ActiveSelf);
        // Only the tile of the screen shown looks pressed.
        Assert.True(view.optionsMenuButton!.IsClicked);
        Assert.False(view.accountMenuButton!.IsClicked);
        Assert.False(view.dailyMenuButton!.IsClicked);
    }

    [Fact]
    public void TheBoxSlidesWithItsSoundsOnlyBetweenTheFrontAndASubmenu()
    {
        menu.OpenAndReveal();
        MenuView view = menu.View;
        var left = menu.Animation.boxLeftCameraObject!.Transform;

        CameraScaler inside = menu.Animation.insideCamera!.SceneObject.GetComponent<CameraScaler>()!;
        float zoomedOut = 0f;
        // No Settle follows this call, yet the checks after it expect a finished slide, so
        // EffectsDuring has to run the transition out as well as collect the names of the effects.
        HashSet<string> opening = menu.EffectsDuring(() =>
        {
            menu.PressFront(view.optionsMenuButton!);
            // Read inside the callback, straight after the press, because the modifier is back at
            // 0 once EffectsDuring returns.
            zoomedOut = inside.modifier;
        });
        // A range is used because the zoom may already have begun to shrink when it is read. A
        // value under 20 would mean that the camera hardly pulled back.
        Assert.InRange(zoomedOut, 20f, MenuAnimationManager.InsideZoomOffset);
        Assert.Equal(0f, inside.modifier, 2);
        Assert.Equal(0f, menu.Animation.glassImage!.Alpha, 2);
        Assert.Equal(0f, menu.Animation.ringImage!.Alpha, 2);
        Assert.False(menu.Animation.boxLeftFrontObject!.ActiveSelf, "the halves are away while a submenu shows");
        Assert.Contains(MenuAnimationManager.SlideLeftEffect, opening);
        Assert.Contains(MenuAnimationManager.SlideRightEffect, opening);
        // The left half rests at the full slide distance while a submenu is open and at 0 when the
        // box is closed. The later checks of the same X tell the two states apart.
        Assert.Equal(MenuAnimationManager.BoxSlideDistance, left.LocalPosition.X, 1);

        float blackest = 0f;
        HashSet<string> across = menu.EffectsDuring(() =>
        {
            // The first two arguments are the target and its tab, and the third is the submenu to
            // return to. Both ends of this move are submenus, so the box has no reason to slide.
            view.GoToMenu(MenuView.Submenu.AccountMenu, 0, MenuView.Submenu.SettingsMenu, 0);
            menu.Host.StepFrames(4);
            // Taken four frames into the change, while the blocker covers the screen. Its alpha is
            // back at 0 by the time the call returns.
            blackest = menu.Animation.menuBlockerImage!.Alpha;
        });
        Assert.Same(view.accountScreen, view.currentScreen);
        Assert.DoesNotContain(MenuAnimationManager.SlideLeftEffect, across);
        Assert.DoesNotContain(MenuAnimationManager.SlideRightEffect, across);
        Assert.Contains(MenuView.ButtonClickEffect, across);
        Assert.True(blackest > 0.9f, $"the screens change behind black (alpha {blackest})");
        Assert.Equal(0f, menu.Animation.menuBlockerImage!.Alpha, 3);
        // The same distance as before the change of screens: the box stayed open and did not close
        // and open again.
        Assert.Equal(MenuAnimationManager.BoxSlideDistance, left.LocalPosition.X, 1);

        // Going back to the front is the other case that slides, so the left half's sound is heard
        // again and the halves, the glass and its highlight come back.
        HashSet<string> closing = menu.EffectsDuring(view.BackToMainMenu);
        Assert.Contains(MenuAnimationManager.SlideLeftEffect, closing);
        Assert.Same(view.mainScreen, view.currentScreen);
        Assert.Equal(0f, left.LocalPosition.X, 1);
        Assert.True(menu.Animation.boxLeftFrontObject!.ActiveSelf);
        Assert.Equal(1f, menu.Animation.glassImage!.Alpha, 2);
        Assert.True(menu.Animation.glassHighlight!.ActiveSelf);
        Assert.Equal(0f, inside.modifier, 2);
    }

    /// <summary>
    /// The other tests use tabs 0 and 1 of the setup and 1 and 2 of the challenges. The values 3
    /// and -1 lie just beyond them on either side.
    /// </summary>
    [Theory]
    [InlineData(MenuView.Submenu.SetupMenu, 3)]
    [InlineData(MenuView.Submenu.SetupMenu, -1)]
    [InlineData(MenuView.Submenu.ChallengeMenu, 3)]
    [InlineData(MenuView.Submenu.ChallengeMenu, -1)]
    public void AGoToMenuWithATabThatDoesNotExistDoesNothing(MenuView.Submenu target, int tab)
    {
        menu.OpenAndReveal();
        MenuView view = menu.View;

        HashSet<string> heard = menu.EffectsDuring(() => view.GoToMenu(target, tab, MenuView.Submenu.MainMenu, 0));

        Assert.Same(view.mainScreen, view.currentScreen);
        Assert.False(menu.Animation.inTransition);
        // The silence is needed as proof, since a transition that began and ended within
        // EffectsDuring would also leave inTransition false.
        Assert.DoesNotContain(MenuView.ButtonClickEffect, heard);
        Assert.DoesNotContain(MenuAnimationManager.SlideLeftEffect, heard);
        Assert.True(view.mainScreen!.ActiveSelf);
    }

    /// <summary>
    /// SetupMenu.GoToPlayerOption turns a ranked request without a login into solo, so the row for
    /// tab 0 depends on the sign-in awaited below.
    /// </summary>
    [Theory]
    [InlineData(0, Challenge.GameType.Ranked)]
    [InlineData(1, Challenge.GameType.Solo)]
    public void TheSetupTabsOpenTheirGameType(int tab, Challenge.GameType expected)
    {
        menu.OpenAndReveal();
        // A login landing later puts the setup back on solo, as it should; this is about the tabs.
        menu.WaitForSignIn();
        MenuView view = menu.View;

        view.GoToMenu(MenuView.Submenu.SetupMenu, tab, MenuView.Submenu.MainMenu, 0);
        menu.Settle();

        Assert.Same(view.setupScreen, view.currentScreen);
        Assert.Equal(expected, view.setupMenuScript!.currentPlayerOption);
    }

    [Fact]
    public void EveryOpeningOfTheSetupSearchesItsBoards()
    {
        menu.OpenAndReveal();
        MenuView view = menu.View;

        menu.PressFront(view.setupMenuButton!);
        // The boards come from a search on a worker, so the test steps the host until the flag
        // turns true. StepUntil gives false when the limit runs out first, and the assertion then
        // fails.
        Assert.True(menu.Host.StepUntil(() => view.setupMenuScript!.boardCreationCompleted, 60000), "the setup got its boards");
        string? first = view.setupMenuScript!.mainSeed;
        Assert.NotNull(first);

        menu.Settle();
        view.BackToMainMenu();
        menu.Settle();
        // Cleared by hand so that the flag left by the first search can't satisfy the wait below.
        // It can turn true again only if something sets it after this point.
        view.setupMenuScript.boardCreationCompleted = false;
        menu.PressFront(view.setupMenuButton!);
        Assert.True(menu.Host.StepUntil(() => view.setupMenuScript.boardCreationCompleted, 60000), "a second opening searched again");
    }

    [Fact]
    public void OpeningTheCurrentSubmenuAgainLeavesForItsReturnTarget()
    {
        menu.OpenAndReveal();
        MenuView view = menu.View;
        view.GotoAccountMenu();
        menu.Settle();

        // The account screen's shortcut: the high scores, returning to the account screen.
        view.GoToMenu(MenuView.Submenu.ChallengeMenu, 1, MenuView.Submenu.AccountMenu, 0);
        menu.Settle();
        Assert.Same(view.challengeScreen, view.currentScreen);
        Assert.Equal(1, view.challengeMenuScript!.currentTab);

        // The same arguments as before, but the challenge screen is now current, so the call acts
        // as a toggle and goes to the third argument, the account screen.
        view.GoToMenu(MenuView.Submenu.ChallengeMenu, 1, MenuView.Submenu.AccountMenu, 0);
        menu.Settle();
        Assert.Same(view.accountScreen, view.currentScreen);

        // A submenu without a return target leaves for the front of the box.
        view.GotoAccountMenu();
        menu.Settle();
        Assert.Same(view.mainScreen, view.currentScreen);
    }

    [Fact]
    public void TheBackButtonOfAChallengeListOpenedFromTheAccountReturnsThere()
    {
        menu.OpenAndReveal();
        MenuView view = menu.View;
        view.GotoAccountMenu();
        menu.Settle();
        view.GoToMenu(MenuView.Submenu.ChallengeMenu, 2, MenuView.Submenu.AccountMenu, 0);
        menu.Settle();

        // The button is given no target. It can find the account screen only if the return target
        // passed to GoToMenu was kept while the list was open.
        view.challengeMenuScript!.backButton!.Press();
        menu.Settle();

        Assert.Same(view.accountScreen, view.currentScreen);
    }

    [Fact]
    public void EscapeGoesBackOneStepAndOnTheFrontAsksBeforeQuitting()
    {
        menu.OpenAndReveal();
        MenuView view = menu.View;
        menu.PressFront(view.accountMenuButton!);
        menu.Settle();

        // Checked before the key so that a failure names the current screen and the transition
        // state, instead of showing up later as an Escape that did nothing.
        Assert.True(view.accountMenuScript!.backButton!.Interactable, $"the back button works once the box is open ({view.currentScreen?.Name}, {menu.Animation.inTransition})");
        // An injected key is picked up by the next step, so each key press in this test is
        // followed by a Step.
        menu.Host.Input.InjectKey(Key.Escape);
        menu.Host.Step();
        menu.Settle();
        Assert.Same(view.mainScreen, view.currentScreen);

        menu.Host.Input.InjectKey(Key.Escape);
        menu.Host.Step();
        // Single throws unless exactly one dialog has this name, so a second copy of the quit
        // question would fail the test too.
        DialogBox quit = SceneObject.FindComponents<DialogBox>().Single(d => d.SceneObject.Name == "QuitDialog");
        Assert.True(quit.SceneObject.ActiveSelf, "the quit question is asked");
        Assert.False(menu.Host.QuitRequested);

        // With the question open, Escape means no: the dialog closes and the game runs on. The
        // next Escape asks again, and Enter then answers yes.
        menu.Host.Input.InjectKey(Key.Escape);
        menu.Host.Step();
        Assert.False(quit.SceneObject.ActiveSelf);
        Assert.False(menu.Host.QuitRequested);

        menu.Host.Input.InjectKey(Key.Escape);
        menu.Host.Step();
        menu.Host.Input.InjectKey(Key.Enter);
        menu.Host.Step();
        Assert.True(menu.Host.QuitRequested);
    }

    [Fact]
    public void TheHelpPageDimsTheBoxOnceSoItStaysInViewBehindThePage()
    {
        menu.OpenAndReveal();
        MenuView view = menu.View;

        view.helpButton!.Press();
        // A full second, so that an overlay fading in would have become visible by the check
        // below.
        menu.Host.StepSeconds(1f);

        Assert.True(view.helpPage!.SceneObject.ActiveSelf);
        // The info view has an overlay of its own. If it rose above 0 here, it would darken the
        // box a second time on top of the help page.
        Assert.Equal(0f, view.infoView!.overlayUIInfo!.Alpha, 3);
    }

    [Fact]
    public void TheQuitButtonAsksFirstAndStayKeepsTheGameRunning()
    {
        menu.OpenAndReveal();

        menu.View.quitButton!.Press();
        menu.Host.Step();
        DialogBox quit = SceneObject.FindComponents<DialogBox>().Single(d => d.SceneObject.Name == "QuitDialog");
        Assert.True(quit.SceneObject.ActiveSelf, "the quit question is asked");
        Assert.False(menu.Host.QuitRequested);

        quit.negativeButton!.Press();
        menu.Host.Step();
        Assert.False(quit.SceneObject.ActiveSelf);
        Assert.False(menu.Host.QuitRequested);

        menu.View.quitButton.Press();
        menu.Host.Step();
        // The dialog found at the first question is used again, so this relies on the menu showing
        // the same object for the second one.
        quit.positiveButton!.Press();
        menu.Host.Step();
        Assert.True(menu.Host.QuitRequested);
    }

    [Fact]
    public void ControlQQuitsFromInsideASubmenu()
    {
        menu.OpenAndReveal();
        menu.PressFront(menu.View.optionsMenuButton!);
        menu.Settle();

        // Q is tried alone first and gets its own step, so that the quit below can be put down to
        // the two keys together.
        menu.Host.Input.InjectKey(Key.Q);
        menu.Host.Step();
        Assert.False(menu.Host.QuitRequested, "Q alone is only a letter");

        // Both keys go in before the one step, so the menu sees Control and Q in the same frame.
        menu.Host.Input.InjectKey(Key.LeftControl);
        menu.Host.Input.InjectKey(Key.Q);
        menu.Host.Step();
        Assert.True(menu.Host.QuitRequested);
    }
}
