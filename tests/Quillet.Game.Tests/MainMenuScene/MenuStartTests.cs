/*
 * Follows the menu from its opening through the splash, the reveal of the front, the first-run
 * hint, the settling of the camera and the guest sign-in. The tests step the host by the menu's
 * own time constants, a little short of a moment and then a little past it, so a change of those
 * constants moves the tests along. A second Open in the same test acts as a later entry, because
 * the global state outlives the scene.
 */
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game.Tests;

[Collection(SceneCollection.Name)]
public sealed class MenuStartTests : IDisposable
{
    private readonly MenuHarness menu = new();

    public void Dispose() => menu.Dispose();

    [Fact]
    public void TheFirstStartShowsTheSplashCountsOneAndOffersNoPromptThenALaterEntryOpensAtOnce()
    {
        MainMenuController first = menu.Open();
        SplashScreen splash = first.splashScreen!;
        Assert.True(splash.SceneObject.ActiveSelf, "the splash shows");
        Assert.False(menu.View.initialSetupCompleted);
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.MAIN_MENU_START_COUNT, 0));

        // The front stays shut while the splash runs, even once the settings have arrived.
        menu.Host.StepSeconds(MainMenuController.SplashSeconds - 0.5f);
        // Shows that the settings are no longer what the menu waits for. Without this, the shut
        // front below might only mean that they were late.
        Assert.True(menu.LogLines.Contains("On app settings retrieved."), "the settings arrived during the splash");
        Assert.False(menu.View.initialSetupCompleted);
        Assert.False(menu.View.setupMenuButton!.up!.Interactable);
        Assert.Equal(0, first.promptOpportunities);

        // The wait above ended half a second before the splash did, so this one ends half a second
        // after it.
        menu.Host.StepSeconds(1f);
        Assert.True(menu.View.initialSetupCompleted);
        Assert.True(GlobalGameState.splashScreenShown);
        Assert.True(menu.View.setupMenuButton!.up!.Interactable);
        Assert.True(menu.Host.StepUntil(() => !splash.SceneObject.ActiveSelf, 200), "the splash goes");
        Assert.Equal(0, first.promptOpportunities);

        // Back from a game in the same run: no splash, the menu at once, and the prompt's chance.
        MainMenuController later = menu.Open();
        // Checked without stepping any time after Open, which is what sets a later entry apart
        // from the first.
        Assert.True(menu.View.initialSetupCompleted);
        Assert.False(later.splashScreen!.SceneObject.ActiveSelf);
        Assert.Equal(2, Preferences.GetInt(PreferenceKeys.MAIN_MENU_START_COUNT, 0));
        Assert.True(menu.Host.StepUntil(() => later.promptOpportunities == 1, 120), "the prompt had its chance");
    }

    [Fact]
    public void TheFirstRunPointsAtTheNewGameTileAfterThreeSecondsForFive()
    {
        menu.Open();
        FocusPopUp popUp = menu.View.singlePlayerFocusPopUp!;
        // Ends 0.3 seconds before the hint is due. The next wait of 0.6 seconds ends 0.3 seconds
        // after it, and the last leaves 1.8 seconds beyond the showing time for the fade.
        menu.Host.StepSeconds(MainMenuController.SplashSeconds + MenuView.FocusPopUpDelay - 0.3f);
        Assert.False(popUp.fadedIn);
        menu.Host.StepSeconds(0.6f);
        Assert.True(popUp.fadedIn);
        menu.Host.StepSeconds(MenuView.FocusPopUpSeconds + 1.5f);
        Assert.False(popUp.fadedIn);
    }

    [Fact]
    public void TheCameraRigStartsLowAndSettlesBack()
    {
        menu.Open();
        Transform rig = menu.Animation.cameraRig!.Transform;
        menu.Host.StepSeconds(MainMenuController.SplashSeconds + 0.1f);
        Assert.True(rig.LocalPosition.Y < -20f, $"the rig starts low ({rig.LocalPosition.Y})");
        menu.Host.StepSeconds(MenuAnimationManager.RigSettleTime + 0.2f);
        Assert.Equal(0f, rig.LocalPosition.Y, 2);
        // Angles may be given from 0 to 360, so a slight tilt to the other side reads as nearly a
        // full turn. 359.98 becomes -0.02, which rounds to the expected 0.
        float roll = rig.LocalEulerAngles.Z > 180f ? rig.LocalEulerAngles.Z - 360f : rig.LocalEulerAngles.Z;
        Assert.Equal(0f, roll, 1);
    }

    [Fact]
    public void TheMenuSignsInAsAGuestAndThenEnablesTheLeaderboards()
    {
        menu.Open();
        Assert.False(menu.View.leaderboardsButton!.button!.Interactable);
        menu.WaitForSignIn();
        // The button is waited for separately because it may open some frames after the sign-in
        // itself.
        Assert.True(menu.Host.StepUntil(() => menu.View.leaderboardsButton!.button!.Interactable, 60), "the leaderboards are open to a player:\n" + string.Join("\n", menu.LogLines));
        Assert.True(GlobalGameState.isGuest);
        Assert.Contains(menu.LogLines, l => l == "Authorisation attempt complete! True");
    }
}
