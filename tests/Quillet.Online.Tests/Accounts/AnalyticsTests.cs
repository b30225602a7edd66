/*
 * Sends events through the static FirebaseLogger and checks what reaches an AnalyticsSink that
 * writes to the test world's folder. The constructor puts the sink in place before a test logs
 * anything, and the file is read after a flush.
 */
using System.Text.Json;

namespace Quillet.Online.Tests;

public sealed class AnalyticsTests : IDisposable
{
    private readonly OnlineWorld world = new();
    private readonly HttpClient http = new();
    private readonly AnalyticsSink sink;

    public AnalyticsTests()
    {
        // A sink of this test's own, so events other tests queued cannot land in its file.
        sink = new AnalyticsSink(() => null, http, () => Path.Combine(world.Folder, AnalyticsSink.FileName));
        world.UseAnalytics(sink);
    }

    public void Dispose()
    {
        http.Dispose();
        world.Dispose();
    }

    [Fact]
    public async Task EventsAreAppendedAsJsonLinesInTheDataFolder()
    {
        FirebaseLogger.LogRankedGameStartEvent();
        FirebaseLogger.LogChallengeCreationStartedEvent();
        FirebaseLogger.LogChallengeCreatedEvent();
        FirebaseLogger.LogRatingCTAStarClickedEvent(4);
        FirebaseLogger.LogRatingCTAStarClickedEvent();
        // Logging just queues the events, so the file can be read once this flush has finished.
        await sink.FlushAsync(TimeSpan.FromSeconds(10));

        List<JsonElement> lines = [.. File.ReadAllLines(Path.Combine(world.Folder, AnalyticsSink.FileName)).Select(l => JsonDocument.Parse(l).RootElement)];

        // Starting and creating a challenge give the same event name, hence the pair. A star click
        // with a rating becomes select_content with the details in its parameters; without a
        // rating it has a name of its own.
        Assert.Equal(
            ["ranked_game_start", "challenge_game_created", "challenge_game_created", "select_content", "rating_cta_star_clicked_ambigous"],
            lines.Select(l => l.GetProperty("name").GetString()));
        JsonElement star = lines[3].GetProperty("params");
        Assert.Equal("rating_cta_star_clicked", star.GetProperty("item_name").GetString());
        Assert.Equal(4, star.GetProperty("star_rating").GetInt64());
        Assert.All(lines, l => Assert.True(DateTime.TryParse(l.GetProperty("time").GetString(), out _)));
        // An event without parameters still carries an empty params object.
        Assert.Empty(lines[0].GetProperty("params").EnumerateObject());
    }

    [Fact]
    public void LoggingNeverThrowsEvenWhenTheSinkIsBroken()
    {
        using TestServices broken = new(world.Folder, online: new OnlineServices { AnalyticsFactory = _ => throw new InvalidOperationException("sink gone") });
        using LogCapture log = new();

        FirebaseLogger.LogLoginStartEvent();

        // The failure is logged with both the event's name and the exception's text; an exception
        // that escaped the call above would fail the test before this line.
        Assert.Contains(log.Messages, m => m.Contains("login_start", StringComparison.Ordinal) && m.Contains("sink gone", StringComparison.Ordinal));
    }
}
