/*
 * Drives the rating prompt in a headless scene and checks the traces it leaves: the active page,
 * the counters in Preferences and the events in a JSON-lines file. The constructor loads a scene
 * whose builder fills the prompt field; a test then writes settings and the start count, calls
 * NotifyShowOpportunity and presses buttons on the pages. Settings and Preferences are reached
 * statically and read by the prompt, so the values a test relies on must be in place before that
 * call. Addresses the prompt wants to open are collected in a list and no browser starts.
 */
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;
using Quillet.Online;

namespace Quillet.Game.Tests;

/// <summary>The rating prompt: when it may show, what each star leads to, and what it records.</summary>
[Collection(SceneCollection.Name)]
public sealed class RatingPromptTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives each case its own file and
    /// no case can read events another one wrote.
    /// </summary>
    private readonly string events = Path.Combine(Path.GetTempPath(), "quillet-cta-events-" + Guid.NewGuid().ToString("N") + ".jsonl");
    private readonly AnalyticsSink sink;
    private readonly SceneHarness harness;
    private readonly List<Uri> opened = [];
    /// <summary>
    /// Assigned by the scene builder in the constructor while the scene loads, so it must not be
    /// used before that.
    /// </summary>
    private CTAManager prompt = null!;

    public RatingPromptTests()
    {
        // Made before the harness because the harness is handed this sink; the last delegate names
        // the file that WrittenEvents reads back.
        sink = new AnalyticsSink(() => null, new HttpClient(), () => events);
        harness = new SceneHarness(analytics: sink);
        harness.Host.Scenes.Register("Prompt", _ => prompt = CTAManagerBuilder.Build(Canvas.Create("Canvas").SceneObject, opened.Add));
        harness.Host.Scenes.LoadSceneImmediately("Prompt");
        harness.Host.Step();
    }

    public void Dispose()
    {
        // The harness goes before the file its sink writes to. File.Delete accepts a missing file,
        // so a case that recorded nothing still cleans up.
        harness.Dispose();
        File.Delete(events);
    }

    private static RemoteConfig Settings => RemoteConfig.Instance;

    /// <summary>
    /// A key that was never written reads as 0, the same as a stored zero, so the asserts can't
    /// tell the two apart.
    /// </summary>
    private static int Stored(string key) => Preferences.GetInt(key, 0);

    private void Starts(int count) => Preferences.SetInt(PreferenceKeys.MAIN_MENU_START_COUNT, count);

    /// <summary>
    /// Each refused row breaks a single condition while the others hold, so a failing row points at
    /// the rule that changed. With a spacing of 25, starts 25 and 50 are multiples and show the
    /// prompt, while 24 does not.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 0, 0, true)] // every chance
    [InlineData(-1, 7, 2, 0, true)]
    [InlineData(-1, 7, 3, 0, false)] // the show limit is reached
    [InlineData(0, 25, 0, 0, false)] // never
    [InlineData(25, 25, 0, 0, true)] // multiples only
    [InlineData(25, 50, 1, 0, true)]
    [InlineData(25, 24, 0, 0, false)]
    [InlineData(-1, 0, 0, 0, false)] // the first start ever
    [InlineData(-1, 5, 0, 1, false)] // rated before
    public void TheCountersAndSettingsDecideWhetherThePromptShows(int startsBetween, int starts, int shownBefore, int clicked, bool shows)
    {
        Settings.StartsBetweenCTA = startsBetween;
        Settings.MaxCTAShowCount = 3;
        Starts(starts);
        Preferences.SetInt(PreferenceKeys.CTA_SHOW_COUNT, shownBefore);
        Preferences.SetInt(PreferenceKeys.CTA_RATING_CLICKED, clicked);

        prompt.NotifyShowOpportunity();

        Assert.Equal(shows, prompt.ratePage!.SceneObject.ActiveSelf);
        // The count rises at the moment of showing: 2 earlier showings under the limit of 3 become
        // 3, and the row that begins with 3 is refused and stays at 3.
        Assert.Equal(shows ? shownBefore + 1 : shownBefore, Stored(PreferenceKeys.CTA_SHOW_COUNT));
        // The quotes belong to the search, so a longer event name that merely contains this one
        // doesn't match.
        Assert.Equal(shows, WrittenEvents().Contains("\"rating_cta_shown\"", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryStartShowsThePromptUntilTheLimitWhenTheSpacingIsMinusOne()
    {
        Settings.StartsBetweenCTA = -1;
        Settings.MaxCTAShowCount = 3;
        var shown = new List<bool>();
        // Starts 1 to 3 raise the show count from 0 to the limit of 3, so starts 4 and 5 are
        // refused although the spacing would allow them.
        for (int start = 1; start <= 5; start++)
        {
            Starts(start);
            prompt.NotifyShowOpportunity();
            shown.Add(prompt.ratePage!.SceneObject.ActiveSelf);
            // Closes the page before the next start; left open, the showing from start 3 would be
            // read as a showing at start 4. On refused starts the page is already hidden and the
            // press changes nothing that is checked.
            prompt.ratePage.exitButton!.Press();
        }

        Assert.Equal([true, true, true, false, false], shown);
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(3, false, false)]
    [InlineData(4, true, false)]
    [InlineData(5, true, false)]
    public void EachStarLeadsToItsPageAndOnlyOneStarEndsLaterPrompts(int stars, bool positive, bool endsPrompts)
    {
        Settings.StartsBetweenCTA = -1;
        Starts(3);
        prompt.NotifyShowOpportunity();

        // Stars count from 1 and the list from 0, so one star presses buttons[0] and five stars
        // press buttons[4].
        prompt.ratePage!.buttons[stars - 1].button!.Press();

        Assert.False(prompt.ratePage.SceneObject.ActiveSelf);
        // One to three stars lead to the negative page, four and five to the positive one.
        SmartDialogBox page = positive ? prompt.positivePage! : prompt.negativePage!;
        SmartDialogBox other = positive ? prompt.negativePage! : prompt.positivePage!;
        Assert.True(page.SceneObject.ActiveSelf);
        Assert.False(other.SceneObject.ActiveSelf);
        Assert.Equal(positive ? Settings.CTAPositiveInfoText : Settings.CTANegativeInfoText, page.infoText!.Text);
        Assert.Equal(endsPrompts ? 1 : 0, Stored(PreferenceKeys.CTA_RATING_CLICKED));

        string written = WrittenEvents();
        // The number is matched unquoted and with no space after the colon, so this depends on
        // compact JSON. A prefix match is enough because the ratings stop at 5.
        Assert.Contains("\"star_rating\":" + stars, written, StringComparison.Ordinal);
        // Matched letter for letter, so the spelling here has to stay equal to the one the prompt
        // records.
        Assert.Contains("\"rating_cta_star_clicked_ambigous\"", written, StringComparison.Ordinal);

        // The next start: the prompt returns unless one star ended it.
        page.exitButton!.Press();
        Starts(4);
        prompt.NotifyShowOpportunity();
        Assert.Equal(!endsPrompts, prompt.ratePage.SceneObject.ActiveSelf);
    }

    [Fact]
    public void FourStarsThenTheExitCountsTheShowingAndKeepsThePromptEligible()
    {
        Settings.StartsBetweenCTA = -1;
        Starts(2);
        prompt.NotifyShowOpportunity();
        // Index 3 is the fourth star, which opens the positive page without setting the clicked
        // flag.
        prompt.ratePage!.buttons[3].button!.Press();

        prompt.positivePage!.exitButton!.Press();

        Assert.False(prompt.positivePage.SceneObject.ActiveSelf);
        // The showing was counted when the prompt appeared, so leaving through the exit neither
        // adds to it nor takes it back. With the clicked flag still 0, start 3 shows the prompt
        // again.
        Assert.Equal(1, Stored(PreferenceKeys.CTA_SHOW_COUNT));
        Assert.Equal(0, Stored(PreferenceKeys.CTA_RATING_CLICKED));
        Assert.Empty(opened);
        Assert.Contains("\"rating_cta_dismissed\"", WrittenEvents(), StringComparison.Ordinal);
        Starts(3);
        prompt.NotifyShowOpportunity();
        Assert.True(prompt.ratePage.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("not an address", null)]
    [InlineData("https://store.quillet.test/app", "https://store.quillet.test/app")]
    public void TheStoreButtonOpensTheSettingsPageOrTheGamesOwnAndEndsThePrompts(string configured, string? expected)
    {
        Settings.StartsBetweenCTA = -1;
        // Both platforms' settings get the same value, so the outcome doesn't depend on which one
        // the prompt reads where the test runs.
        Settings.AndroidRateURL = configured;
        Settings.IOSRateURL = configured;
        Starts(1);
        prompt.NotifyShowOpportunity();
        prompt.ratePage!.buttons[4].button!.Press();

        prompt.positivePage!.buttons[0].button!.Press();

        // Assert.Single also fails on a second entry, so one press must open exactly one page.
        // Empty text and text that isn't an address both fall back to StorePages.Own.
        Uri page = Assert.Single(opened);
        Assert.Equal(expected == null ? StorePages.Own : new Uri(expected), page);
        if (expected == null)
        {
            // Without a server the game's own shipped page opens, never a made-up address.
            Assert.True(page.IsFile && File.Exists(page.LocalPath), page.ToString());
        }

        Assert.False(prompt.positivePage.SceneObject.ActiveSelf);
        Assert.Equal(1, Stored(PreferenceKeys.CTA_RATING_CLICKED));
        Assert.Contains("\"rating_cta_clicked\"", WrittenEvents(), StringComparison.Ordinal);
    }

    [Fact]
    public void PressingAStarLightsTheStarsBelowIt()
    {
        Settings.StartsBetweenCTA = -1;
        Starts(1);
        prompt.NotifyShowOpportunity();

        // Raises only the down event and no click, so the rating isn't submitted and the stars can
        // be examined while the page is still up.
        prompt.ratePage!.buttons[3].onDown.Invoke();
        harness.Host.Step();

        bool[] usable = [.. prompt.ratePage.buttons.Select(b => b.interactable)];
        // With the fourth star held, indices 0 to 2 are lit and stop being usable, while the
        // pressed star and the one above it stay usable and unlit by this measure.
        Assert.Equal([false, false, false, true, true], usable);
        bool[] lit = [.. prompt.ratePage.buttons.Select(b => b.SceneObject.GetComponent<StarLook>()!.IsLit)];
        Assert.Equal([true, true, true, false, false], lit);

        // The next showing starts with every star usable again.
        prompt.ratePage.exitButton!.Press();
        Starts(2);
        prompt.NotifyShowOpportunity();
        // Guards against the disabled state leaking from one showing to the next, which would
        // leave the lower ratings out of reach.
        Assert.All(prompt.ratePage.buttons, b => Assert.True(b.interactable));
    }

    // The sink writes on its own worker; the test waits for it here, off the scene's steps.
    private string WrittenEvents()
    {
        // Blocks until the queued events are written, with a limit of five seconds. A missing file
        // gives an empty string, so the cases that expect no event get a plain "not found" and no
        // exception.
        sink.FlushAsync(TimeSpan.FromSeconds(5)).GetAwaiter().GetResult();
        return File.Exists(events) ? File.ReadAllText(events) : string.Empty;
    }
}
