using Quillet.Core;

namespace Quillet.Online;

/// <summary>
/// Settings that may change without a release. Every field starts at its built-in default and is
/// replaced only by a fetch whose origin is <see cref="ConfigOrigin.Remote"/>; screens read the fields.
/// </summary>
public sealed class RemoteConfig
{
    public const string DefaultEnvironmentId = "production";

    private readonly IRemoteSettingsService service;
    private readonly object applyGate = new();

    /// <summary>
    /// The build's store pages, feedback address and settings environment. An empty store page
    /// stands for the game's own page, which the game resolves.
    /// </summary>
    public const string AndroidRateUrlSetting = "";

    public const string IOSRateUrlSetting = "";

    // No feedback address is published yet; the remote "ctaNegativeInfoText" can name one when it exists.
    public const string FeedbackEmailSetting = "";

    public const string EnvironmentIdSetting = DefaultEnvironmentId;

    public int GamesBetweenAds = 10;
    public int StartsBetweenCTA = 25;
    public int MaxCTAShowCount = 3;
    public string CTAPositiveInfoText =
        "If you have a moment to spare we would highly appreciate if you could drop us a rating as well, as it helps out a lot!\n\n" +
        "We plan to keep Quillet <color=#FFFFFF><b>free for everyone forever</b></color>, and we hope you keep enjoying the game!";

    public string CTANegativeInfoText =
        "Thanks for the feedback! The work to improve Quillet is always ongoing, and we have an almost endless list of new features and fixes we're working on.\n\n" +
        "If you'd like to add a few more things to the list, or just had some other feedback, the help page (the <b>?</b> in the main menu) says how to reach us.";

    public string AndroidRateURL = AndroidRateUrlSetting;
    public string IOSRateURL = IOSRateUrlSetting;
    public int LeaderboardsDailyListLength = LeaderboardSettings.DefaultDailyListLength;
    public int LeaderboardsTopScoreListLength = LeaderboardSettings.DefaultTopScoreListLength;
    public string LeaderboardsBottomInfoText = string.Empty;
    public string HistogramDividerText = "~10%";
    public int TopPlacementPercentageThreshold = 90;
    public string LeaderboardsDailyTabHeadline = "Daily challenge results";
    public string LeaderboardsTopPlacementsTabHeadline = "Times placed in the top 10% of the daily challenge";
    public string LeaderboardsTopScoresTabHeadline = "Top scores from ranked games";
    public string EmergencyText = string.Empty;
    public string RankedTopInfoText = "Play a game with standard rules to compete for high-scores";
    public string NormalTopInfoText = "Play a local game with your own custom rules";
    public string MultiplayerTopInfoText = "Challenge someone else to a multiplayer game";

    /// <summary>What to run after the next fetch result; the latest <see cref="FetchSettings"/> call's.</summary>
    public Action? fetchCallback;

    /// <summary>The assignment id of the last remote result.</summary>
    public string? assignmentId;

    /// <summary>A settings object over <paramref name="service"/>; the game uses <see cref="Instance"/>.</summary>
    public RemoteConfig(IRemoteSettingsService service)
    {
        this.service = service ?? throw new ArgumentNullException(nameof(service));
    }

    /// <summary>The remote settings of the installed <see cref="OnlineServices"/>.</summary>
    public static RemoteConfig Instance => OnlineServices.Current.RemoteSettings;

    /// <summary>Starts a background fetch; <paramref name="callback"/> runs on the main thread once the result is handled.</summary>
    public void FetchSettings(Action? callback)
    {
        _ = FetchAsync(callback);
    }

    /// <summary>The background fetch itself; completes when the fetch has ended, whatever its outcome.</summary>
    public async Task FetchAsync(Action? callback)
    {
        try
        {
            if (service.CheckConnectivity())
            {
                await service.InitializeAsync().ConfigureAwait(false);
            }

            fetchCallback = callback;

            // Unsubscribing first keeps one subscription however often this runs.
            service.FetchCompleted -= ApplyRemoteSettings;
            service.FetchCompleted += ApplyRemoteSettings;
            service.SetEnvironmentID(EnvironmentIdSetting);
            await service.FetchConfigsAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Error("Remote settings fetch failed: " + e.Message);
        }
    }

    private void ApplyRemoteSettings(ConfigResponse configResponse)
    {
        switch (configResponse.RequestOrigin)
        {
            case ConfigOrigin.Remote:
                Log.Info("New settings loaded this session; update values accordingly.");
                lock (applyGate)
                {
                    Apply(configResponse);
                }

                break;
            case ConfigOrigin.Cached:
                Log.Info("No settings loaded this session; using cached values from a previous session.");
                break;
            default:
                Log.Info("No settings loaded this session; using default values.");
                break;
        }

        Action? callback = fetchCallback;
        if (callback != null)
        {
            MainThreadQueue.executeInUpdate(callback);
        }
    }

    private void Apply(ConfigResponse r)
    {
        GamesBetweenAds = r.GetInt("gamesBetweenAds", GamesBetweenAds);
        StartsBetweenCTA = r.GetInt("startsBetweenCTA", StartsBetweenCTA);
        MaxCTAShowCount = r.GetInt("maxCTAShowCount", MaxCTAShowCount);
        CTAPositiveInfoText = r.GetString("ctaPositiveInfoText", CTAPositiveInfoText);
        CTANegativeInfoText = r.GetString("ctaNegativeInfoText", CTANegativeInfoText);
        AndroidRateURL = r.GetString("androidRateURL", AndroidRateURL);
        IOSRateURL = r.GetString("iOSRateURL", IOSRateURL);
        LeaderboardsDailyListLength = r.GetInt("leaderboardsDailyListLength", LeaderboardsDailyListLength);
        LeaderboardsTopScoreListLength = r.GetInt("leaderboardsTopScoreListLength", LeaderboardsTopScoreListLength);
        LeaderboardsBottomInfoText = r.GetString("leaderboardsBottomInfoText", LeaderboardsBottomInfoText);
        HistogramDividerText = r.GetString("HistogramDividerText", HistogramDividerText);
        TopPlacementPercentageThreshold = r.GetInt("TopPlacementPercentageThreshold", TopPlacementPercentageThreshold);
        LeaderboardsDailyTabHeadline = r.GetString("LeaderboardsDailyTabHeadline", LeaderboardsDailyTabHeadline);
        LeaderboardsTopPlacementsTabHeadline = r.GetString("LeaderboardsTopPlacementsTabHeadline", LeaderboardsTopPlacementsTabHeadline);
        LeaderboardsTopScoresTabHeadline = r.GetString("LeaderboardsTopScoresTabHeadline", LeaderboardsTopScoresTabHeadline);
        EmergencyText = r.GetString("emergencyText", EmergencyText);
        RankedTopInfoText = r.GetString("rankedTopInfoText", RankedTopInfoText);
        NormalTopInfoText = r.GetString("normalTopInfoText", NormalTopInfoText);
        MultiplayerTopInfoText = r.GetString("multiplayerTopInfoText", MultiplayerTopInfoText);
        assignmentId = r.AssignmentId;
    }
}
