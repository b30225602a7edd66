/*
 * Compares two views of one embedded app: the player's app.Database, which is held to the rules,
 * and the database from OpenServiceDatabase, which is not. The tests use the service view to
 * prepare data and to check that refused writes changed nothing. They also cover data passing from
 * service to player, and what a listener hears when its player signs out.
 */
namespace Quillet.Cloud.Tests;

/// <summary>The embedded store judges the signed-in player by the server's rules; its service view is unrestricted.</summary>
public sealed class EmbeddedRulesTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// In the paths, $ME stands for the id of the guest who signs in during the test. The last
    /// argument tells whether the refusal must come before the store takes a request. It is false
    /// for the text stat, where the request count is not checked.
    /// </summary>
    [Theory]
    [InlineData("another player's name", "users/bob/user_name", "Mallory", CloudErrorCode.PermissionDenied, true)]
    [InlineData("one's own daily wins", "daily/wins/$ME", 50L, CloudErrorCode.PermissionDenied, true)]
    [InlineData("the daily board", "daily/challenges/2026_12_22/seed_code", "11112222", CloudErrorCode.PermissionDenied, true)]
    [InlineData("the whole tree", "", null, CloudErrorCode.PermissionDenied, true)]
    [InlineData("under another player's board score", "boards/12345678/bob/$ME", 5L, CloudErrorCode.PermissionDenied, true)]
    [InlineData("a text as one's own stat", "guests/$ME/stats/total_games", "5", CloudErrorCode.PermissionDenied, false)]
    [InlineData("a number as one's own name", "guests/$ME/user_name", 5L, CloudErrorCode.InvalidValue, true)]
    public async Task A_player_offline_is_held_to_the_same_rules_as_online(string what, string path, object? value, string code, bool beforeStore)
    {
        using CloudApp app = CloudApp.Create(new CloudOptions { DataFolder = folder.Path });
        string me = (await app.Auth.SignInAnonymouslyAsync()).User.UserId;
        using CloudDatabase service = app.OpenServiceDatabase();
        // Gives the refused writes something to damage: the null write at the root would delete
        // this score, and the write below bob would replace it.
        await service.GetReference("boards/12345678/bob").SetValueAsync(42);
        TreeStore store = ((EmbeddedTransport)app.Database.Transport).Store;
        string target = path.Replace("$ME", me, StringComparison.Ordinal);
        // Read after the set-up, so the service's own write is not counted against the refused
        // one.
        long work = store.RequestsTaken;

        CloudException refused = await Assert.ThrowsAsync<CloudException>(() => app.Database.GetReference(target).SetValueAsync(value));

        Assert.True(refused.Code == code, what + ": " + refused.Message);
        if (beforeStore)
        {
            Assert.Equal(work, store.RequestsTaken);
        }

        // Checked in every case, whichever path was refused: bob's score stands and the player has
        // no daily wins.
        Assert.Equal(42L, (await service.GetReference("boards/12345678/bob").GetValueAsync()).Value);
        Assert.False((await service.GetReference("daily/wins/" + me).GetValueAsync()).Exists);
    }

    [Fact]
    public async Task The_service_view_writes_what_only_jobs_write_and_the_player_reads_it()
    {
        using CloudApp app = CloudApp.Create(new CloudOptions { DataFolder = folder.Path });
        string me = (await app.Auth.SignInAnonymouslyAsync()).User.UserId;

        using (CloudDatabase service = app.OpenServiceDatabase())
        {
            await service.GetReference("daily/challenges/2026_12_22").UpdateChildrenAsync(new Dictionary<string, object> { ["seed_code"] = "11112222", ["game_type"] = 3 });
            await service.GetReference("daily/wins/" + me).SetValueAsync(4);
            await service.GetReference($"guests/{me}/stats/top_daily_ranking").SetValueAsync(1);
        }

        Assert.Equal("11112222", (await app.Database.GetReference("daily/challenges/2026_12_22/seed_code").GetValueAsync()).Value);
        Assert.Equal(4L, (await app.Database.GetReference("daily/wins/" + me).GetValueAsync()).Value);
        // The player writes beside the ranking set by the service, and the next line checks that
        // this sibling is still there.
        await app.Database.GetReference($"guests/{me}/stats/total_games").SetValueAsync(1);
        Assert.Equal(1L, (await app.Database.GetReference($"guests/{me}/stats/top_daily_ranking").GetValueAsync()).Value);
    }

    [Fact]
    public async Task A_listener_stops_with_a_permission_error_when_the_player_signs_out()
    {
        using CloudApp app = CloudApp.Create(new CloudOptions { DataFolder = folder.Path });
        string me = (await app.Auth.SignInAnonymouslyAsync()).User.UserId;
        await app.Database.GetReference($"guests/{me}/user_name").SetValueAsync("Ann");
        TaskCompletionSource<DataSnapshot> first = new(TaskCreationOptions.RunContinuationsAsynchronously);
        TaskCompletionSource<DatabaseError> stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
        List<object?> heard = [];
        DatabaseReference name = app.Database.GetReference($"guests/{me}/user_name");
        name.ValueChanged += (_, e) =>
        {
            // An error event is handled first and returns, because the code below needs a
            // snapshot.
            if (e.DatabaseError != null)
            {
                stopped.TrySetResult(e.DatabaseError);
                return;
            }

            lock (heard)
            {
                heard.Add(e.Snapshot!.Value);
            }

            first.TrySetResult(e.Snapshot!);
        };
        // Waiting for the first value makes sure the listener is running before the sign-out, so
        // the error that follows ends a live listener.
        Assert.Equal("Ann", (await first.Task.WaitAsync(TimeSpan.FromSeconds(20))).Value);

        app.Auth.SignOut();

        Assert.Equal(CloudErrorCode.PermissionDenied, (await stopped.Task.WaitAsync(TimeSpan.FromSeconds(20))).Code);
        using (CloudDatabase service = app.OpenServiceDatabase())
        {
            // Written through the service view after the listener has stopped. If the listener
            // were still attached, "Changed" could appear in the list beside "Ann".
            await service.GetReference($"guests/{me}/user_name").SetValueAsync("Changed");
            await service.GetReference($"guests/{me}/user_name").GetValueAsync();
        }

        lock (heard)
        {
            Assert.Equal(["Ann"], heard);
        }
    }
}
