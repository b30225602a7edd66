/*
 * Covers the remembered login, friend requests and account deletion of QuilletAccountsNetwork, run
 * against the in-process accounts of OnlineWorld. A test saves a session in SocialSessionStore
 * before calling Initialise, because the network picks up a remembered login when it starts.
 * Results arrive through callbacks, so the tests pump the main thread until one has been set.
 */
using Quillet.Cloud;

namespace Quillet.Online.Tests;

public sealed class QuilletAccountsNetworkTests : IDisposable
{
    private readonly OnlineWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public async Task RememberedLoginWhoseTokenWasRevokedIsForgottenAtStart()
    {
        AccountSession ada = world.CreateAccount("ada_l", "Ada");
        SocialSessionStore.Save(ada);
        // Logging out on the service ends the token there but leaves the saved copy on the device,
        // so the start meets a login the server refuses.
        await world.Accounts.LogOutAsync(ada.AccessToken);

        Initialise(world.Network);

        Assert.False(world.Network.IsLoggedIn);
        Assert.Null(SocialSessionStore.Load());
    }

    [Fact]
    public void RememberedLoginIsKeptWhenTheServerCannotBeReached()
    {
        AccountSession ada = world.CreateAccount("ada_l", "Ada");
        SocialSessionStore.Save(ada);
        using HttpClient http = new();
        // A failed connection says nothing about the token, so unlike a refusal it must not erase
        // the saved login.
        QuilletAccountsNetwork offline = new(() => new AccountHttpClient(new Uri("http://127.0.0.1:9/"), http), () => world.Dialogs);

        Initialise(offline);

        Assert.True(offline.IsLoggedIn);
        Assert.Equal(ada.Profile.Id, offline.CurrentAccessToken!.UserId);
        Assert.Equal(ada.AccessToken, SocialSessionStore.Load()!.AccessToken);
    }

    [Fact]
    public void RememberedLoginFileIsReadableByItsOwnerOnly()
    {
        SocialSessionStore.Save(world.CreateAccount("ada_l", "Ada"));

        // Unix file modes are not supported on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(world.Folder, SocialSessionStore.FileName)));
        }
    }

    [Fact]
    public async Task PickerOffersOnlyFriendsWhoPlayAndSendsOnlyToOfferedOnes()
    {
        AccountSession ada = world.CreateAccount("ada_l", "Ada");
        AccountSession bob = world.CreateAccount("bob", "Bob");
        AccountSession carol = world.CreateAccount("carol", "Carol");
        world.MakeFriends(ada, bob);
        // Carol becomes a friend by invitation and acceptance alone. MakeFriends also verifies
        // both accounts, which is what counts as having played.
        world.Invite(ada, "carol");
        await world.Accounts.AcceptFriendAsync(carol.AccessToken, ada.Profile.Id);
        SocialSessionStore.Save(ada);
        Initialise(world.Network);

        // The picker answers with everyone, including a friend who never played.
        world.Dialogs.AnswerPicker(_ => [bob.Profile.Id, carol.Profile.Id]);
        SocialAppRequestResult? result = null;
        world.Network.AppRequest("m", null, [QuilletAccountsNetwork.AppUsersFilter], null, 8, "d", "t", r => result = r);
        MainThread.PumpUntil(() => result != null, "the request");

        Assert.Equal([bob.Profile.Id], world.Dialogs.OfferedFriends.Single().Select(f => f.Id));
        // Carol was picked but not offered, so her id must be dropped before sending.
        Assert.Equal([bob.Profile.Id], result!.To);
        Assert.Single(world.RequestsFor(bob));
        Assert.Empty(world.RequestsFor(carol));
    }

    [Fact]
    public void DeletingTheAccountForgetsTheLoginOnThisDevice()
    {
        AccountSession ada = world.CreateAccount("ada_l", "Ada");
        SocialSessionStore.Save(ada);
        Initialise(world.Network);
        (bool, string)? result = null;

        world.Network.DeleteAccount((ok, message) => result = (ok, message));
        MainThread.PumpUntil(() => result != null, "the deletion");

        Assert.True(result!.Value.Item1);
        Assert.False(world.Network.IsLoggedIn);
        Assert.Null(SocialSessionStore.Load());
        // The user name can be signed up again, and the new id shows that this is a fresh account
        // and not the old one.
        Assert.NotEqual(ada.Profile.Id, world.CreateAccount("ada_l", "Ada").Profile.Id);
    }

    private static void Initialise(QuilletAccountsNetwork network)
    {
        bool done = false;
        network.Init(() => done = true, _ => { });
        MainThread.PumpUntil(() => done, "the network start");
    }
}
