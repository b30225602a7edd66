/*
 * Checks two separate things: how a solo game begun under the offline identity passes to a player
 * who signs in during it, and which values the --database-url option takes. The adoption tests
 * build a game with OfflineGameUnderWay, change the identity with SignInAsGuest, then call
 * NewGameStarter.AdoptSignedInPlayer and inspect the game. That order matters, because the game
 * has to be filled in while the global state still holds the dummy ID. The state is static, so it
 * is reset before and after a test.
 */
using Quillet.Core;

namespace Quillet.Game.Tests;

[Collection(SceneCollection.Name)]
public sealed class SignedInPlayerTests : IDisposable
{
    private const string GuestID = "gq7Xk2Lm9Pa";
    private const string GuestName = "Guest (4821)";

    public SignedInPlayerTests()
    {
        // The reset comes first so that SafetyFix works on a fresh state and not on an identity
        // left by an earlier test.
        GlobalGameState.ResetForTests();
        StateFixer.SafetyFix();
    }

    public void Dispose() => GlobalGameState.ResetForTests();

    [Fact]
    public void AGameStartedOfflineIsHandedToThePlayerWhoSignsInDuringIt()
    {
        Challenge game = OfflineGameUnderWay();

        SignInAsGuest();
        Assert.True(NewGameStarter.AdoptSignedInPlayer(game));

        Assert.Equal((GuestID, GuestName), (game.fromID, game.fromName));
        // Comparing whole collections also proves that the dummy ID's entry is gone; a lookup of
        // the new ID would pass with both present.
        Assert.Equal([new KeyValuePair<string, string>(GuestID, GuestName)], game.players);
        Assert.Equal([new KeyValuePair<string, int>(GuestID, 6)], game.scores);
        Assert.Equal([GuestID], game.idToWordsAndScores.Keys);
        Assert.Equal(5, game.idToWordsAndScores[GuestID]["arm"]);
    }

    [Theory]
    [InlineData("finished")]
    [InlineData("two players")]
    [InlineData("no new player")]
    public void AGameThatIsNotTheOfflinePlayersAloneIsLeftAsItIs(string situation)
    {
        Challenge game = OfflineGameUnderWay();
        switch (situation)
        {
            case "finished":
                // The guest does sign in here, so the completed flag is the only thing that can
                // cause the refusal.
                game.completed = true;
                SignInAsGuest();
                break;
            case "two players":
                game.players["friend-1"] = "Ann";
                game.scores["friend-1"] = 12;
                SignInAsGuest();
                break;
            default:
                // The answer of a sign-in that left the offline identity in place.
                break;
        }

        // Copied before the call, because Keys is a live view that would change with the
        // dictionary and make the comparison below prove nothing.
        string[] players = [.. game.players.Keys];
        Assert.False(NewGameStarter.AdoptSignedInPlayer(game));
        Assert.Equal(players, game.players.Keys);
        Assert.Equal(User.DummyID, game.fromID);
        Assert.True(game.idToWordsAndScores.ContainsKey(User.DummyID));
    }

    [Theory]
    [InlineData("http://127.0.0.1:5180")]
    [InlineData("https://play.quillet.example")]
    [InlineData("ws://10.0.0.7:8080/cloud")]
    [InlineData("wss://play.quillet.example")]
    public void AServerAddressIsTakenAsTheDatabaseUrl(string url) =>
        Assert.Equal(url, GameOptions.Parse(["--database-url", url]).DatabaseUrl);

    /// <summary>
    /// The cases are a wrong scheme, no scheme, a scheme without a host, a bare path and a file
    /// URL.
    /// </summary>
    [Theory]
    [InlineData("ftp://play.quillet.example")]
    [InlineData("127.0.0.1:5180")]
    [InlineData("http://")]
    [InlineData("/srv/quillet")]
    [InlineData("file:///tmp/cloud.db")]
    public void AnAddressThatIsNotAServersIsRefused(string url)
    {
        GameOptionsException refused = Assert.Throws<GameOptionsException>(() => GameOptions.Parse(["--database-url", url]));
        Assert.Contains("--database-url", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutTheOptionTheSettingIsLeftToDecide() => Assert.Null(GameOptions.Parse(["--headless"]).DatabaseUrl);

    // A solo game made before the sign-in answered, two words into play (as the game controller keeps it).
    private static Challenge OfflineGameUnderWay()
    {
        Challenge game = new() { seed = "12262546" };
        NewGameStarter.FillPlayer(game);
        Assert.Equal([User.DummyID], game.players.Keys);
        // The total is the sum of the two words below, 5 + 1 = 6.
        game.scores[User.DummyID] = 6;
        game.idToWordsAndScores[User.DummyID] = new OrderedDictionary<string, int> { ["arm"] = 5, ["lot"] = 1 };
        return game;
    }

    /// <summary>
    /// Only the global state changes here, so a new owner in the game can come only from
    /// AdoptSignedInPlayer.
    /// </summary>
    private static void SignInAsGuest()
    {
        GlobalGameState.State.userID = GuestID;
        GlobalGameState.State.userName = GuestName;
        GlobalGameState.State.isGuest = true;
        GlobalGameState.State.loggedIn = true;
    }
}
