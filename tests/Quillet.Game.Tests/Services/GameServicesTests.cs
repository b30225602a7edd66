/*
 * Checks how the game's services are assembled from command-line options and how the static
 * facades find them. Services can be reached through Install, for as long as the returned scope
 * lives, or by being added to a host. As the facades are process-wide, the class shares the scene
 * collection and does not run beside its other tests.
 */
using Quillet.Core;
using Quillet.Engine;
using Quillet.Online;

namespace Quillet.Game.Tests;

[Collection(SceneCollection.Name)]
public sealed class GameServicesTests
{
    [Fact]
    public void ServicesMadeFromTheOptionsCarryTheirValuesAndTheFirstSeedIsTakenOnce()
    {
        using TempFolder folder = new();
        GameServices services = GameServices.Create(GameOptions.Parse(["--data-dir", folder.Path, "--seed", "4242", "--database-url", "http://127.0.0.1:5080"]));

        // The folder is compared as a full path because the services store it in that form,
        // whatever was typed.
        Assert.Equal(Path.GetFullPath(folder.Path), services.Core.DataFolder);
        Assert.Equal("http://127.0.0.1:5080", services.DatabaseUrl);
        Assert.IsType<AccountFormDialogs>(services.SocialDialogs);
        Assert.IsType<OnlineResultsFiling>(services.ResultsFiling);
        // Tuple elements are evaluated from left to right: the first call hands out "4242", and
        // the second finds it used up and gets null.
        Assert.Equal(("4242", (string?)null), (services.TakeFirstGameSeed(), services.TakeFirstGameSeed()));
    }

    [Fact]
    public void InstalledServicesAreWhatTheFacadesReadUntilTheScopeEnds()
    {
        using TempFolder folder = new();
        GameServices services = GameServices.Create(GameOptions.Parse(["--data-dir", folder.Path, "--database-url", "http://127.0.0.1:5080"]));
        // Disposing the scope at the end of this block is what takes the services out of the
        // facades again, which the last assertion confirms.
        using (services.Install())
        {
            Assert.Same(services.Sync, SyncManager.Instance);
            Assert.Same(services.RemoteSettings, RemoteConfig.Instance);
            Assert.Same(services.Core.State, GlobalGameState.State);
            Assert.Equal("http://127.0.0.1:5080", FirebaseManager.DatabaseUrl);
            Assert.Equal(Path.GetFullPath(folder.Path), DataPaths.DataFolder);
        }

        Assert.NotSame(services.Sync, SyncManager.Instance);
    }

    [Fact]
    public void AComponentFindsTheServicesOfItsHost()
    {
        using TestHost t = new();
        GameServices services = new(new CoreServices(), new OnlineServices(), null, new RecordingWebOpener(), FirstGameRequest.None);
        t.Host.Services.Add(services);
        // The probe is created while the test host is running and reaches the services through its
        // own Host property, as a game component would.
        Probe probe = new SceneObject("Probe").AddComponent<Probe>();

        Assert.Same(services, GameServices.For(probe.Host));
        Assert.Same(services.Audio, AudioManager.Instance);
        // A host accepts one set of game services; adding them again throws instead of replacing
        // the first.
        Assert.Throws<InvalidOperationException>(() => t.Host.Services.Add(services));
    }
}
