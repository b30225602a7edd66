/*
 * Tests the account and options screens of the main menu through a menu harness. The account test
 * sets the login state by hand, refreshes the screen and checks which button faces and texts
 * appear. The options tests move the controls and check that the stored preferences, the audio
 * level and a newly opened menu all follow.
 */
using Quillet.Core;

namespace Quillet.Game.Tests;

[Collection(SceneCollection.Name)]
public sealed class AccountAndOptionsTests : IDisposable
{
    private readonly MenuHarness menu = new();

    public void Dispose() => menu.Dispose();

    /// <summary>
    /// Guest and account both count as logged in and share the high score face, but only the
    /// account gets the other login face and the delete button. The hint is for guests alone. With
    /// nobody logged in, the name stays blank although the state holds "Offline".
    /// </summary>
    [Theory]
    [InlineData("guest", MultiFlipButton.BUTTON_01, false, MultiFlipButton.BUTTON_01, true, "Guest (1234)")]
    [InlineData("account", MultiFlipButton.BUTTON_02, true, MultiFlipButton.BUTTON_01, false, "Ada")]
    [InlineData("nobody", MultiFlipButton.BUTTON_01, false, MultiFlipButton.BUTTON_02, false, "")]
    public void TheAccountScreenShowsTheFacesOfTheLoginState(string state, int loginFace, bool deleteShown, int highScoreFace, bool hintShown, string name)
    {
        menu.OpenAndReveal();
        // Sign-in has to finish first, otherwise its result could overwrite the login state set
        // below.
        menu.WaitForSignIn();
        menu.View.GotoAccountMenu();
        menu.Settle();
        (GlobalGameState.State.loggedIn, GlobalGameState.State.isGuest, GlobalGameState.State.userName) = state switch
        {
            "guest" => (true, true, "Guest (1234)"),
            "account" => (true, false, "Ada"),
            _ => (false, false, "Offline"),
        };

        AccountMenu account = menu.View.accountMenuScript!;
        account.RefreshAccountScreen(true, false);
        // Gives the buttons time to finish turning before their current faces are read.
        menu.Host.StepSeconds(1f);

        Assert.Equal(loginFace, account.loginButton!.currentButtonID);
        Assert.Equal(deleteShown, account.deleteAccountButton!.SceneObject.ActiveSelf && account.deleteAccountButton.currentButtonID == MultiFlipButton.BUTTON_01);
        Assert.Equal(highScoreFace, account.highScoreButton!.currentButtonID);
        Assert.Equal(hintShown, account.logginInfoText!.SceneObject.ActiveSelf);
        Assert.Equal(name, account.loggedInNameText!.Text);
    }

    [Fact]
    public void TheOptionsStoreWhatThePlayerSetsAndTheNextStartShowsIt()
    {
        menu.OpenAndReveal();
        OptionsMenu options = menu.View.optionsMenuScript!;
        Assert.Equal(AudioManager.AUDIO_LEVEL_DEFAULT, options.audioSlider!.Value, 3);
        Assert.False(options.randomLetterToggle!.IsOn);
        Assert.True(options.showTextToggle!.IsOn);

        options.audioSlider.Value = 0.2f;
        options.randomLetterToggle.IsOn = true;
        options.showTextToggle.IsOn = false;

        // Each fallback passed here and below differs from the value expected, so a preference
        // that was never stored would fail the check.
        Assert.Equal(0.2f, Preferences.GetFloat(PreferenceKeys.AUDIO_LEVEL, -1f), 3);
        Assert.Equal(0.2f, AudioManager.Instance.GetAudioLevel(), 3);
        Assert.True(Preferences.GetBool(PreferenceKeys.RANDOM_LETTER_ROTATION, false));
        Assert.False(Preferences.GetBool(PreferenceKeys.SHOW_TEXT_WHILE_WRITING, true));

        // Reads the preferences afresh before the menu is opened again, so the new screen shows
        // stored values. The options script is fetched again because the old reference belongs to
        // the earlier menu.
        Preferences.Reload();
        menu.Open();
        options = menu.View.optionsMenuScript!;
        Assert.Equal(0.2f, options.audioSlider!.Value, 3);
        Assert.True(options.randomLetterToggle!.IsOn);
        Assert.False(options.showTextToggle!.IsOn);
    }

    [Fact]
    public void VolumeZeroSilencesTheMenusEffects()
    {
        menu.OpenAndReveal();
        menu.View.optionsMenuScript!.audioSlider!.Value = 0f;
        menu.View.GotoOptionsMenu();
        menu.Host.Step();
        var volumes = Engine.SceneObject.FindComponents<Engine.AudioSource>().Select(s => s.Volume).ToList();
        // Assert.All passes on an empty list, so without this check a menu with no audio sources
        // would look silent.
        Assert.NotEmpty(volumes);
        Assert.All(volumes, v => Assert.Equal(0f, v));
    }
}
