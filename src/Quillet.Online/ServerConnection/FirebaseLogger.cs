/*
 * Sends usage events to the analytics sink of the installed services. The methods without
 * parameters pass a fixed event name to LogEvent, which turns an exception into an error line so
 * that the game carries on. The star rating event calls the sink directly, because LogEvent takes
 * only a name and this event needs parameters.
 */
using Quillet.Core;

namespace Quillet.Online;

/// <summary>The game's usage events, one operation per event. Events carry no player data.</summary>
public static class FirebaseLogger
{
    /// <summary>Where events go: the installed services' sink.</summary>
    public static AnalyticsSink Sink => OnlineServices.Current.Analytics;

    public static void LogEvent(string eventText)
    {
        // Sink is read inside the try, so an exception from looking up the services is handled
        // like one from the sending itself.
        try
        {
            Sink.LogEvent(eventText);
        }
        catch (Exception e)
        {
            Log.Error("Analytics event " + eventText + " could not be logged: " + e.Message);
        }
    }

    /// <summary>
    /// The text here and in the methods below is the name under which the event is recorded;
    /// changing it separates new events from those already collected.
    /// </summary>
    public static void LogDailyChallengeStartEvent() => LogEvent("daily_challenge_start");

    public static void LogDailyChallengeEndEvent() => LogEvent("daily_challenge_end");

    public static void LogLocalGameStartEvent() => LogEvent("local_game_start");

    public static void LogLocalGameEndEvent() => LogEvent("local_game_end");

    public static void LogRankedGameStartEvent() => LogEvent("ranked_game_start");

    public static void LogRankedGameEndEvent() => LogEvent("ranked_game_end");

    public static void LogChallengeCreationStartedEvent() => LogEvent("challenge_game_created");

    public static void LogChallengeCreatedEvent() => LogEvent("challenge_game_created");

    public static void LogChallengeStartEvent() => LogEvent("challenge_game_start");

    public static void LogChallengeEndEvent() => LogEvent("challenge_game_end");

    public static void LogLoginStartEvent() => LogEvent("login_start");

    public static void LogLoginCompletedEvent() => LogEvent("login_completed");

    public static void LogLogoutCompletedEvent() => LogEvent("logout_completed");

    public static void LogRatingCTAShownEvent() => LogEvent("rating_cta_shown");

    public static void LogRatingCTADismissedEvent() => LogEvent("rating_cta_dismissed");

    public static void LogRatingCTAClickedEvent() => LogEvent("rating_cta_clicked");

    /// <summary>The chosen star (1 to 5) as a select-content event.</summary>
    public static void LogRatingCTAStarClickedEvent(int starRating) =>
        Sink.LogEvent(
            AnalyticsSink.EventSelectContent,
            new AnalyticsParameter(AnalyticsSink.ParameterItemName, "rating_cta_star_clicked"),
            new AnalyticsParameter("star_rating", starRating));

    /// <summary>
    /// For a click without a known rating: it has its own event name, so it does not mix with the
    /// select-content events that carry star_rating.
    /// </summary>
    public static void LogRatingCTAStarClickedEvent() => LogEvent("rating_cta_star_clicked_ambigous");
}
