using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online.Tests;

/// <summary>The results job the game runs on its own store, where no server settles the days.</summary>
public sealed class EmbeddedResultsJobTests : IDisposable
{
    private readonly TempFolder folder = new("quillet-embedded-results");

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task A_finished_day_on_the_embedded_store_is_settled_once_however_often_the_connection_starts()
    {
        // The job reads the installed clock; pin it so the day below is one the job has finished.
        using TestServices services = new(folder.Path, new ManualClock(DateTime.UtcNow));
        using CloudApp app = CloudApp.Create(new CloudOptions { DataFolder = folder.Path });
        TreeStore store = ((EmbeddedTransport)app.Database.Transport).Store;
        string day = GlobalGameState.GetDayID(Clock.Current.UtcNow.Date.AddDays(-3));
        await store.SetAsync(CloudPath.Parse("daily/scores/" + day), TreeValue.Normalize(new Dictionary<string, object>
        {
            ["amy"] = new Dictionary<string, object> { ["score"] = 40L },
            ["bob"] = new Dictionary<string, object> { ["score"] = 25L },
        }));
        await store.SetAsync(CloudPath.Parse("guests/amy/user_name"), "Amy");

        await app.Auth.SignInAnonymouslyAsync();
        Task<IReadOnlyList<string>>? run = EmbeddedResultsJob.Start(app);
        Assert.NotNull(run);
        Assert.Contains(day, await run.WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.Same(run, EmbeddedResultsJob.Start(app));

        // A signed-in player's own connection reads the public boards the service wrote.
        Assert.Equal(1L, (await app.Database.GetReference("daily/wins/amy").GetValueAsync()).Value);
        Assert.Equal("Amy", (await app.Database.GetReference($"leaderboard/daily_top_placers/{day}/amy/name").GetValueAsync()).Value);
        Assert.Equal(1L, store.Read(CloudPath.Parse("guests/amy/stats/top_daily_ranking")));
        Assert.Null(store.Read(CloudPath.Parse("guests/bob")));
    }

    [Fact]
    public void A_connection_to_a_server_runs_no_job_of_its_own()
    {
        using CloudApp app = CloudApp.Create(new CloudOptions { DataFolder = folder.Path, DatabaseUrl = "http://127.0.0.1:9" });
        Assert.Null(EmbeddedResultsJob.Start(app));
    }
}
