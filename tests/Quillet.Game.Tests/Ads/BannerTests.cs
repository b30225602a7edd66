/*
 * Checks the house banner in two settings: on the real results scene, and in a small scene holding
 * only the advertising script. The results tests go through one helper that sets a challenge,
 * loads the scene and waits for the banner, after which they compare layout or press the button.
 * The small scene tries game IDs and placements, expecting either a banner or a logged error. The
 * harness owns the host and the log lines and is disposed after each test.
 */
using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game.Tests;

/// <summary>The house banner: its advertising layer's start, where it sits on the results, and where it leads.</summary>
[Collection(SceneCollection.Name)]
public sealed class BannerTests : IDisposable
{
    private readonly SceneHarness harness = new();

    /// <summary>
    /// Pressing the banner leads to the main menu, so that scene must be registered before the
    /// press.
    /// </summary>
    public BannerTests() => harness.Host.Scenes.Register(new MainMenuSceneBuilder());

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Takes the rectangle's top and bottom edges through TransformPoint, so objects under
    /// different parents can be compared on one Y axis, which grows upward.
    /// </summary>
    private static (float Top, float Bottom) Span(Transform t) =>
        (t.TransformPoint(new Vector3(0f, t.LocalRect.YMax, 0f)).Y, t.TransformPoint(new Vector3(0f, t.LocalRect.YMin, 0f)).Y);

    private ScoreController OpenResults()
    {
        GlobalGameState.SetCurrentChallenge(SceneHarness.NewChallenge("12262546"));
        harness.Host.Scenes.LoadSceneImmediately(ScoreSceneBuilder.SceneName);
        ScoreController results = SceneObject.FindComponent<ScoreController>()!;
        // The banner is not expected at once after loading, so up to 60 frames are allowed; one
        // more frame then runs before anything is measured.
        Assert.True(harness.Host.StepUntil(() => SceneObject.FindComponent<HouseBanner>() != null, 60), "the banner showed");
        harness.Host.Step();
        return results;
    }

    [Fact]
    public void TheBannerSitsUnderTheTabsAndTheListGivesWayWithoutTouchingTheHeaderOrTheButtons()
    {
        ScoreController results = OpenResults();
        Transform banner = SceneObject.FindComponent<HouseBanner>()!.Transform;
        Transform board = results.view!.mainScoreCanvas!.Transform;
        (float bannerTop, float bannerBottom) = Span(banner);
        (float _, float tabsBottom) = Span(board.Find("Tabs")!);
        (float _, float headerBottom) = Span(board.Find("Header")!);
        (float listTop, float _) = Span(board.Find("ListPanel")!);
        (float buttonsTop, float _) = Span(board.Find("Actions")!);

        // With Y upward, a top at or below another object's bottom means that the two do not
        // overlap.
        Assert.True(bannerTop <= tabsBottom && bannerTop <= headerBottom, $"banner top {bannerTop}, tabs end at {tabsBottom}");
        Assert.True(listTop <= bannerBottom, $"list top {listTop}, banner bottom {bannerBottom}");
        Assert.True(bannerBottom > buttonsTop, "the banner stays above the buttons");

        // Top centre of its area.
        Assert.Equal(0f, banner.Position.X, 1f);
    }

    [Fact]
    public void PressingTheBannerLeavesTheResultsForTheMenusDailyScreen()
    {
        OpenResults();
        SceneObject.FindComponent<HouseBanner>()!.button!.Press();

        // The menu may not exist yet while the scenes change, so the condition first looks for its
        // controller and then compares screens, for up to 1200 frames.
        Assert.True(harness.Host.StepUntil(() => SceneObject.FindComponent<MainMenuController>() is { } m && m.view!.currentScreen == m.view.dailyScreen, 1200), "the daily screen opened");
        // The request to open the daily screen must be cleared once it has been met.
        Assert.False(GlobalGameState.State.openDailyScreenOnNextStart);
    }

    [Theory]
    [InlineData("", "score_banner", "Showing banner ad failed with message: No advertising game ID is set.")]
    [InlineData("quillet-house", "lobby_banner", "Showing banner ad failed with message: No banner for placement 'lobby_banner'.")]
    [InlineData("quillet-house", "score_banner", null)]
    public void TheLayerStartsWithTheGameIdAndShowsThePlacementAtTheTopCentre(string gameId, string placement, string? error)
    {
        harness.Host.Scenes.Register("Ads", _ =>
        {
            SceneObject area = UIFactory.Box(Canvas.Create("Canvas").SceneObject, "Area", new Vector2(0f, 300f), new Vector2(1000f, 400f));
            BannerAdScript script = area.AddComponent<BannerAdScript>();
            // The fields are filled while the scene is being built, before the frames below run
            // the script.
            script.gameId = gameId;
            script.placement = placement;
            // Only score_banner has an entry, so lobby_banner reaches the unknown placement error.
            script.ads = new HouseAdService(area, new Dictionary<string, Func<SceneObject, HouseBanner>>
            {
                ["score_banner"] = parent => HouseBanner.DailyChallenge(parent, new DateTime(2026, 12, 24)),
            });
        });
        harness.Host.Scenes.LoadSceneImmediately("Ads");
        harness.Host.StepFrames(3);

        HouseBanner? banner = SceneObject.FindComponent<HouseBanner>();
        if (error != null)
        {
            Assert.Null(banner);
            Assert.Contains(error, harness.LogLines);
            return;
        }

        Assert.NotNull(banner);
        (float top, float _) = Span(banner.Transform);
        // The area is centred at 300 and is 400 high, so its top edge is at 500, where the
        // banner's top must be.
        Assert.Equal(300f + 200f, top, 1f);
        Assert.Equal(0f, banner.Transform.Position.X, 1f);
        // The banner is made for day 24, and one of its labels must show that number.
        Assert.Contains(banner.SceneObject.GetComponentsInChildren<TextLabel>(true), t => t.Text == "24");
    }
}
