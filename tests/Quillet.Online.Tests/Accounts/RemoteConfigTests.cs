/*
 * Checks how RemoteConfig takes over fetched settings, with ScriptedSettingsService giving each
 * fetch a known outcome. A test scripts the answers first, awaits FetchAsync, then calls
 * MainThreadQueue.Update, since the caller's callback waits in that queue. The queue is
 * process-wide, so it is reset before and after each test to keep leftover actions from reaching
 * another one.
 */
using Quillet.Core;

namespace Quillet.Online.Tests;

public sealed class RemoteConfigTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly ScriptedSettingsService service = new();
    private readonly RemoteConfig config;

    public RemoteConfigTests()
    {
        MainThreadQueue.ResetForTests();
        config = new RemoteConfig(service);
    }

    public void Dispose()
    {
        MainThreadQueue.ResetForTests();
        log.Dispose();
    }

    [Fact]
    public async Task RemoteValuesReplaceDefaultsAndMissingKeysKeepTheirValue()
    {
        // Each key tries another case: a plain number, a text, a number where text is expected,
        // and a number written as text. The third is refused and keeps its default "~10%"; the
        // last is read as 250.
        service.Answer(ConfigOrigin.Remote, """{"gamesBetweenAds": 4, "emergencyText": "Maintenance at noon", "HistogramDividerText": 7, "leaderboardsDailyListLength": "250"}""");
        int callbacks = 0;

        await config.FetchAsync(() => callbacks++);
        // The fetch has finished, but the callback must not run before the main thread updates its
        // queue.
        Assert.Equal(0, callbacks);
        MainThreadQueue.Update();

        Assert.Equal(1, callbacks);
        Assert.Equal((4, "Maintenance at noon", 250), (config.GamesBetweenAds, config.EmergencyText, config.LeaderboardsDailyListLength));
        Assert.Equal("~10%", config.HistogramDividerText);
        // This setting and the headline below are not in the answer, so they keep their defaults.
        Assert.Equal(25, config.StartsBetweenCTA);
        Assert.Equal("Daily challenge results", config.LeaderboardsDailyTabHeadline);
        // ScriptedSettingsService puts this id into each response it scripts.
        Assert.Equal("assign-1", config.assignmentId);
        Assert.True(log.Has("New settings loaded this session; update values accordingly."));
    }

    [Theory]
    [InlineData(ConfigOrigin.Cached, "No settings loaded this session; using cached values from a previous session.")]
    [InlineData(ConfigOrigin.Default, "No settings loaded this session; using default values.")]
    public async Task CachedOrDefaultResultChangesNothingButStillCallsBack(ConfigOrigin origin, string line)
    {
        // The value 4 would be taken from a remote answer; here the origin alone makes the setting
        // stay at 10.
        service.Answer(origin, """{"gamesBetweenAds": 4}""");
        int callbacks = 0;

        await config.FetchAsync(() => callbacks++);
        MainThreadQueue.Update();

        Assert.Equal(1, callbacks);
        Assert.Equal(10, config.GamesBetweenAds);
        Assert.Null(config.assignmentId);
        Assert.True(log.Has(line));
    }

    [Fact]
    public async Task DoubleFetchKeepsOneSubscriptionAndRunsTheLatestCallback()
    {
        service.Answer(ConfigOrigin.Remote, """{"maxCTAShowCount": 5}""");
        service.Answer(ConfigOrigin.Remote, """{"maxCTAShowCount": 6}""");
        List<string> calls = [];

        await config.FetchAsync(() => calls.Add("first"));
        MainThreadQueue.Update();
        await config.FetchAsync(() => calls.Add("second"));
        MainThreadQueue.Update();

        Assert.Equal(1, service.Subscribers);
        Assert.Equal(["first", "second"], calls);
        Assert.Equal(6, config.MaxCTAShowCount);
        // Two fetches give two lines. If the second fetch subscribed again, its response would be
        // handled twice and give three.
        Assert.Equal(2, log.Messages.Count(m => m == "New settings loaded this session; update values accordingly."));
    }

    /// <summary>
    /// The service is initialised only when there is connectivity, hence 0 and 1, but the
    /// environment is set and the failure is logged in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public async Task UnreachableServiceLeavesDefaultsAndSkipsTheCallback(bool connected, int initialisations)
    {
        service.Connected = connected;
        service.Fail();
        int callbacks = 0;

        await config.FetchAsync(() => callbacks++);
        MainThreadQueue.Update();

        Assert.Equal(0, callbacks);
        Assert.Equal(initialisations, service.Initialisations);
        Assert.Equal([RemoteConfig.EnvironmentIdSetting], service.Environments);
        Assert.Equal(500, config.LeaderboardsDailyListLength);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Remote settings fetch failed", StringComparison.Ordinal));
    }

    [Fact]
    public void LeaderboardLengthsAreReadThroughTheProcessWideSettings()
    {
        // This instance outlives the test, so its two lengths are saved here and put back in the
        // finally block even when an assertion fails.
        RemoteConfig shared = RemoteConfig.Instance;
        (int daily, int top) = (shared.LeaderboardsDailyListLength, shared.LeaderboardsTopScoreListLength);
        try
        {
            shared.LeaderboardsDailyListLength = 120;
            shared.LeaderboardsTopScoreListLength = 15;

            Assert.Equal((120, 15), (LeaderboardSettings.LeaderboardsDailyListLength, LeaderboardSettings.LeaderboardsTopScoreListLength));
        }
        finally
        {
            (shared.LeaderboardsDailyListLength, shared.LeaderboardsTopScoreListLength) = (daily, top);
        }
    }
}
