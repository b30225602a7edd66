/*
 * Covers what CloudApp keeps in its data folder between runs: database contents and the guest's
 * sign-in. Each test opens the app more than once on the same temporary folder. An earlier app has
 * to be disposed before the next is created, because a folder that is still in use is refused, as
 * the last test shows.
 */
namespace Quillet.Cloud.Tests;

public sealed class EmbeddedAppTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task Writes_survive_reopening_the_app()
    {
        using (CloudApp app = CloudApp.Create(new CloudOptions { DataFolder = folder.Path }))
        {
            using CloudDatabase service = app.OpenServiceDatabase();
            await service.GetReference("users/p1").SetValueAsync(new Dictionary<string, object> { ["user_name"] = "Ann", ["stats"] = new Dictionary<string, object> { ["total_games"] = 3 } });
            // The update merges into stats, so total_games must still be there beside
            // top_daily_ranking after reopening.
            await service.GetReference("users/p1/stats").UpdateChildrenAsync(new Dictionary<string, object> { ["top_daily_ranking"] = 2L });
        }

        using CloudApp reopened = CloudApp.Create(new CloudOptions { DataFolder = folder.Path });
        await reopened.Auth.SignInAnonymouslyAsync();
        DataSnapshot snapshot = await reopened.Database.GetReference("users/p1").GetValueAsync();
        Assert.Equal("Ann", snapshot.Child("user_name").Value);
        // The value was written as an int 3 but is read back as a long, hence 3L.
        Assert.Equal(3L, snapshot.Child("stats/total_games").Value);
        Assert.Equal(2L, snapshot.Child("stats/top_daily_ranking").Value);
    }

    [Fact]
    public async Task The_same_guest_returns_after_restart_until_sign_out()
    {
        string first;
        using (CloudApp app = CloudApp.Create(new CloudOptions { DataFolder = folder.Path }))
        {
            first = (await app.Auth.SignInAnonymouslyAsync()).User.UserId;
        }

        using (CloudApp app = CloudApp.Create(new CloudOptions { DataFolder = folder.Path }))
        {
            // The user is already known before any sign-in call, so the session comes from the
            // folder. Signing in again must then return the same guest and not create another.
            Assert.Equal(first, app.Auth.CurrentUser?.UserId);
            Assert.Equal(first, (await app.Auth.SignInAnonymouslyAsync()).User.UserId);
            app.Auth.SignOut();
            Assert.Null(app.Auth.CurrentUser);
        }

        using (CloudApp app = CloudApp.Create(new CloudOptions { DataFolder = folder.Path }))
        {
            // The sign-out has to be stored as well: the next app starts with no user, and signing
            // in gives a new id.
            Assert.Null(app.Auth.CurrentUser);
            Assert.NotEqual(first, (await app.Auth.SignInAnonymouslyAsync()).User.UserId);
        }
    }

    [Fact]
    public void A_second_app_on_the_same_folder_is_refused_with_a_clear_error()
    {
        using CloudApp app = CloudApp.Create(new CloudOptions { DataFolder = folder.Path });
        CloudException refused = Assert.Throws<CloudException>(() => CloudApp.Create(new CloudOptions { DataFolder = folder.Path }));
        Assert.Contains("in use by another process", refused.Message);
    }
}
