/*
 * Checks two things the menu does beyond its own screens: handing the shipped help and privacy
 * pages to a web opener, and passing a game begun as the dummy player to the player who signs in.
 * Both tests open the menu through a new MenuHarness.
 */
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game.Tests;

[Collection(SceneCollection.Name)]
public sealed class MenuPagesAndSignInTests : IDisposable
{
    private readonly MenuHarness menu = new();

    public void Dispose() => menu.Dispose();

    [Fact]
    public void TheHelpPageAndThePrivacyTileOpenTheShippedPagesThroughTheOpener()
    {
        menu.OpenAndReveal();
        var opener = new RecordingWebOpener();
        // Swapped in before any press, so the requests are recorded.
        menu.Controller.webOpener = opener;

        menu.View.helpButton!.Press();
        menu.Host.Step();
        Assert.True(menu.View.helpPage!.SceneObject.ActiveSelf, "the help page shows");
        menu.View.helpPage.buttons[0].button!.Press();
        menu.Host.Step();

        menu.View.accountMenuScript!.OpenPrivacyPolicy();

        // The order counts too: help was pressed first, then the privacy policy.
        Assert.Equal([WebPages.HowToPlay, WebPages.PrivacyPolicy], opener.Opened);
        foreach (Uri uri in opener.Opened)
        {
            Assert.True(uri.IsFile && File.Exists(uri.LocalPath), $"{uri} is a page shipped with the game");
        }

        // The engine's opener, which the desktop opener hands them to, accepts both.
        var real = new Engine.WebOpener(Path.Combine(AppContext.BaseDirectory, "assets"), _ => true);
        Assert.All(opener.Opened, a => Assert.NotNull(real.Check(a.AbsoluteUri, out _)));
    }

    [Fact]
    public void ASoloGameBegunBeforeTheSignInLandsIsPlayedByTheSignedInPlayer()
    {
        menu.Open();
        Assert.Equal(User.DummyID, GlobalGameState.userID);
        var game = new Challenge { seed = "12262546", gameType = Challenge.GameType.Solo };
        NewGameStarter.FillPlayer(game);
        // A score under the dummy ID, which has to move to the new ID with its value unchanged.
        game.scores[User.DummyID] = 7;
        GlobalGameState.SetCurrentChallenge(game);

        menu.WaitForSignIn();

        Assert.NotEqual(User.DummyID, GlobalGameState.userID);
        Assert.Equal(GlobalGameState.userID, game.fromID);
        // Exactly one key may remain, so an entry left under the dummy ID would fail here.
        Assert.Equal([GlobalGameState.userID!], game.players.Keys);
        Assert.Equal(7, game.scores[GlobalGameState.userID!]);
    }
}
