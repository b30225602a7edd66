/*
 * Checks when the menu offers the dice panel and the rating prompt, and how the panel's entries
 * and its shop button behave. The prompt tests set the preferences and the remote intervals, load
 * the menu scene through OpenMenu and then call OnAppSettingsRetrieved themselves, so they don't
 * wait for settings to arrive. The panel tests skip that decision and call ShowFeatures directly.
 */
using Quillet.Core;
using Quillet.Engine;
using Quillet.Online;

namespace Quillet.Game.Tests;

/// <summary>What the menu offers when the settings arrive: the dice panel and the rating prompt, never on a run's first entry.</summary>
[Collection(SceneCollection.Name)]
public sealed class MenuPromptsTests : IDisposable
{
    private readonly SceneHarness harness = new();

    public MenuPromptsTests()
    {
        harness.Host.Scenes.Register(new MainMenuSceneBuilder());
        // The shop is registered as well because the panel's shop button loads it.
        harness.Host.Scenes.Register(new ShopSceneBuilder());
    }

    public void Dispose() => harness.Dispose();

    private MainMenuController OpenMenu(bool laterEntry)
    {
        // Has to be set before the scene loads: the flag tells the menu whether this is the first
        // entry of the run or a later one.
        GlobalGameState.State.splashScreenShown = laterEntry;
        harness.Host.Scenes.LoadSceneImmediately(MainMenuSceneBuilder.SceneName);
        harness.Host.StepFrames(3);
        return SceneObject.FindComponent<MainMenuController>()!;
    }

    /// <summary>
    /// The rows agree with a rule of whole multiples: at 10 games apart, 10 and 20 show the panel
    /// and 7 does not. The last row repeats the first one's numbers and differs only in the entry.
    /// </summary>
    [Theory]
    [InlineData(true, 10, 10, true)]
    [InlineData(true, 20, 10, true)]
    [InlineData(true, 7, 10, false)]
    [InlineData(true, 0, 10, false)] // no game yet
    [InlineData(true, 10, 0, false)] // never
    [InlineData(true, 3, -1, true)] // after every game
    [InlineData(false, 10, 10, false)] // the first entry of a run
    public void TheDicePanelShowsEverySoManyGamesOnLaterEntries(bool laterEntry, int gamesPlayed, int gamesBetween, bool shows)
    {
        Preferences.SetInt(PreferenceKeys.GAMES_PLAYED_COUNT_LOCAL, gamesPlayed);
        RemoteConfig.Instance.GamesBetweenAds = gamesBetween;
        RemoteConfig.Instance.StartsBetweenCTA = 0;
        MainMenuController menu = OpenMenu(laterEntry);

        menu.OnAppSettingsRetrieved();

        Assert.Equal(shows, menu.itemsFeature!.IsShown);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void WithEveryChanceTheRatingPromptShowsOnlyOnLaterEntries(bool laterEntry, bool shows)
    {
        RemoteConfig.Instance.StartsBetweenCTA = -1;
        // An interval of 0 means never for the dice panel, so it can't get in the way of the
        // rating prompt.
        RemoteConfig.Instance.GamesBetweenAds = 0;
        // Written before the menu opens, because opening counts a start. The 4 becomes 5 in both
        // rows, with or without a prompt.
        Preferences.SetInt(PreferenceKeys.MAIN_MENU_START_COUNT, 4);
        MainMenuController menu = OpenMenu(laterEntry);

        menu.OnAppSettingsRetrieved();

        Assert.Equal(shows, menu.ctaManager!.ratePage!.SceneObject.ActiveSelf);
        Assert.Equal(5, Preferences.GetInt(PreferenceKeys.MAIN_MENU_START_COUNT, 0));
    }

    [Fact]
    public void ThePanelsEntriesArriveInTurnAndTheArrowFollows()
    {
        MainMenuController menu = OpenMenu(true);
        ItemsFeature panel = menu.itemsFeature!;
        Assert.All(panel.items, e => Assert.Equal(0f, e.GetComponent<Engine.UI.CanvasGroup>()!.Alpha));
        Assert.Equal(0f, panel.arrowImage!.Alpha);
        // The resting places, read before the slide begins so that the end positions can be
        // compared with them.
        float[] places = [.. panel.items.Select(e => e.Transform.LocalPosition.X)];

        panel.ShowFeatures();
        // The waits add up to 0.1, 0.35, 0.65 and 2.15 seconds after ShowFeatures, and each check
        // belongs to one of these moments.
        harness.Host.StepSeconds(0.1f);
        float[] early = [.. panel.items.Select(Alpha)];
        Assert.True(early[0] > 0f && early[1] == 0f && early[2] == 0f, string.Join(", ", early));
        Assert.True(panel.items[0].Transform.LocalPosition.X > places[0] + 100f, "the first entry is still sliding in from the right");

        harness.Host.StepSeconds(0.25f);
        Assert.True(Alpha(panel.items[2]) > 0f, "the third entry has started by 0.35 s");
        Assert.Equal(0f, panel.arrowImage.Alpha);

        harness.Host.StepSeconds(0.3f);
        Assert.True(panel.arrowImage.Alpha > 0f, "the arrow fades in after 0.45 s");

        harness.Host.StepSeconds(1.5f);
        Assert.All(panel.items, e => Assert.Equal(1f, Alpha(e), 3));
        Assert.Equal([.. places], panel.items.Select(e => e.Transform.LocalPosition.X), new FloatComparer());
        Assert.Equal(1f, panel.arrowImage.Alpha, 3);
    }

    [Fact]
    public void ThePanelsShopButtonOpensTheShop()
    {
        MainMenuController menu = OpenMenu(true);
        menu.itemsFeature!.ShowFeatures();
        harness.Host.StepSeconds(1.5f);

        menu.itemsFeature.featureShopButton!.Press();

        Assert.True(harness.Host.StepUntil(() => SceneObject.FindComponent<ShopController>() != null, 600), "the shop opened");
    }

    private static float Alpha(SceneObject entry) => entry.GetComponent<Engine.UI.CanvasGroup>()!.Alpha;

    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 0.5f;

        /// <summary>
        /// Equal values must have equal hash codes. With a tolerance of 0.5, 0 matches 0.4 and 0.4
        /// matches 0.8, so a constant is what keeps that rule for such a chain.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
