/*
 * Exercises the results scene of a multiplayer game against a recording store, so no cloud is
 * involved and the test decides when the sign-in and record updates arrive. Tests build a finished
 * game with Played, open it through OpenSignedIn, and then push altered copies into the listener
 * or press the scene's buttons. One theory calls the merge rule directly, without a scene. The
 * current challenge is global state, so it has to be set before the scene is loaded.
 */
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game.Tests;

/// <summary>The results of a multiplayer game: the shared record completed, followed live, and let go with the scene.</summary>
[Collection(SceneCollection.Name)]
public sealed class MultiplayerResultsTests : IDisposable
{
    private const string Seed = "12262546";
    private const string ChallengeID = "21051712345";
    private readonly RecordingResultsStore store = new();
    private readonly SceneHarness harness;

    public MultiplayerResultsTests()
    {
        harness = new SceneHarness(filing: _ => new OnlineResultsFiling(store));
        // Empty scenes under the names that the results lead to, so that leaving for the menu or
        // the lobby has a scene to load.
        harness.Host.Scenes.Register("MainMenu", _ => { });
        harness.Host.Scenes.Register(LobbyController.SceneName, _ => { });
    }

    public void Dispose() => harness.Dispose();

    /// <summary>A challenge of the local player and Bob; the local player has played, Bob not yet.</summary>
    private Challenge Played(string? creator = null)
    {
        Challenge challenge = SceneHarness.NewChallenge(Seed, Challenge.GameType.Multi);
        NewGameStarter.FillPlayer(challenge);
        challenge.challengeID = ChallengeID;
        // Without a given creator the local player owns the challenge; passing "bob" turns the
        // local player into a joiner.
        challenge.fromID = creator ?? harness.UserID;
        challenge.players["bob"] = "Bob";
        // A score of -1 marks a player who has not played, and the score list shows it as "-".
        challenge.scores["bob"] = -1;
        challenge.idToWordsAndScores[harness.UserID] = Words("arm", "worm", "mow");
        challenge.scores[harness.UserID] = 9;
        return challenge;
    }

    private static OrderedDictionary<string, int> Words(params string[] words)
    {
        var map = new OrderedDictionary<string, int>();
        foreach (string w in words)
        {
            // A word is worth its length here; the tests look at how many words a player has, not
            // at the sum, which is 10 for the three local words against a set score of 9.
            map[w] = w.Length;
        }

        return map;
    }

    /// <summary>
    /// The order matters: the first three frames let the scene ask for the sign-in, since
    /// ReportSignIn throws when nobody has asked. The answer comes from a worker thread, and two
    /// more frames give the game's own thread time to act on it.
    /// </summary>
    private ScoreController OpenSignedIn(Challenge challenge)
    {
        GlobalGameState.SetCurrentChallenge(challenge);
        harness.Host.Scenes.LoadSceneImmediately(ScoreSceneBuilder.SceneName);
        harness.Host.StepFrames(3);
        store.ReportSignIn(true);
        harness.Host.StepFrames(2);
        return SceneObject.FindComponent<ScoreController>()!;
    }

    private static Challenge Copy(Challenge from, Action<Challenge> change)
    {
        // The maps are rebuilt, inner word maps included, before the change runs, so editing the
        // copy cannot alter the challenge it was taken from.
        var copy = new Challenge(from)
        {
            players = new OrderedDictionary<string, string>(from.players),
            scores = new OrderedDictionary<string, int>(from.scores),
        };
        copy.idToWordsAndScores = new OrderedDictionary<string, OrderedDictionary<string, int>>(
            from.idToWordsAndScores.Select(p => new KeyValuePair<string, OrderedDictionary<string, int>>(p.Key, new OrderedDictionary<string, int>(p.Value))));
        change(copy);
        return copy;
    }

    // Here: the local player scored 9 with 3 words, Bob has not played (-1) and 2 words are known.
    [Theory]
    [InlineData(-1, 2, 1, false, false)]
    [InlineData(14, 2, 1, false, true)]
    [InlineData(-1, 2, 2, false, true)]
    [InlineData(-1, 3, 1, false, true)]
    [InlineData(-1, 4, 1, false, true)]
    [InlineData(-1, 2, 1, true, true)]
    public void AnUpdateIsAChangeWhenAScoreDiffersOrIsNewOrWordsAreAtLeastAsMany(int bobScore, int myWords, int bobWords, bool newPlayer, bool changed)
    {
        // Local word counts are 3 for the player and 2 for Bob. The first row sends 2 and 1 with
        // equal scores, both fewer, so nothing changed. Sending 2 for Bob or 3 for the player only
        // equals the local count, yet already counts as a change.
        Challenge local = Played();
        local.idToWordsAndScores["bob"] = Words("row", "mar");
        string[] pool = ["arm", "worm", "mow", "row", "mar"];
        Challenge incoming = Copy(local, c =>
        {
            c.scores["bob"] = bobScore;
            c.idToWordsAndScores[harness.UserID] = Words(pool[..myWords]);
            c.idToWordsAndScores["bob"] = Words(pool[..bobWords]);
            if (newPlayer)
            {
                // A player unknown to the local record is a change even with the unplayed score of
                // -1.
                c.scores["cy"] = -1;
            }
        });

        Assert.Equal(changed, RecordMerge.HasChanges(local, incoming));
    }

    [Fact]
    public void TheResultsCompleteTheRecordAndFollowIt()
    {
        OpenSignedIn(Played());

        // The whole list is compared, so an extra, missing or reordered call fails. The False is
        // ignoreFirstShot: the listener also wants the first snapshot.
        Assert.Equal(["SignIn", "CompleteChallenge", $"SetChallengeListener {ChallengeID} False", "IncrementUserStat total_games"], store.Calls);
        Assert.NotNull(store.RecordListener);
    }

    [Fact]
    public void ALateUpdateWithFewerWordsKeepsTheLocalWordsTakesTheScoresAndRebuildsTheRankings()
    {
        Challenge played = Played();
        ScoreController results = OpenSignedIn(played);
        ScoreView view = results.view!;
        Assert.Equal(["9", "-"], view.VisibleRows().Take(2).Select(r => r.scoreText!.Text));

        // Bob has finished; this copy was written before the local words had landed.
        Challenge late = Copy(played, c =>
        {
            // The copy carries news and a loss together: Bob goes from -1 to 14 with three words,
            // while the local player's list shrinks from three words to one.
            c.scores["bob"] = 14;
            c.idToWordsAndScores["bob"] = Words("arms", "worms", "mows");
            c.idToWordsAndScores[harness.UserID] = Words("arm");
        });
        // Calls the listener directly on the test's thread; a single step afterwards must be
        // enough for the merge and the redrawn rows.
        store.RecordListener!(late);
        harness.Host.Step();

        // The longer local list survives, while Bob's words and score are taken over, which puts
        // his 14 above the local 9.
        Assert.Equal(3, results.currentChallenge!.idToWordsAndScores[harness.UserID].Count);
        Assert.Equal(3, results.currentChallenge.idToWordsAndScores["bob"].Count);
        Assert.Equal(14, results.currentChallenge.scores["bob"]);
        List<ScoreItem> rows = view.VisibleRows();
        Assert.Equal(["14", "9"], rows.Take(2).Select(r => r.scoreText!.Text));
        Assert.EndsWith("Bob", rows[0].wordText!.Text);
        Assert.True(view.allPlayersSynced);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyTheCreatorIsOfferedANewChallenge(bool created)
    {
        // Null makes the local player the creator, "bob" makes them a joiner.
        ScoreController results = OpenSignedIn(Played(created ? null : "bob"));

        Assert.Equal(created, results.view!.newGameButton!.SceneObject.ActiveSelf);
        if (created)
        {
            Assert.Equal(ScoreController.CreateNewChallengeText, results.view.newGameButton.SceneObject.GetComponentInChildren<Engine.UI.TextGraphic>(true)!.Text);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AJoinersContinueButtonStandsAloneInTheMiddle(bool created)
    {
        ScoreController results = OpenSignedIn(Played(created ? null : "bob"));
        // Frames pass before the positions are read, so the buttons are measured after the scene
        // has run for a while.
        harness.Host.StepFrames(30);

        ScoreView view = results.view!;
        float x = view.continueButton!.Transform.AnchoredPosition.X;
        if (created)
        {
            // With two buttons, continue mirrors the new game button around the centre, on the
            // right side; alone it sits at zero. The tolerance is one unit.
            Assert.Equal(-view.newGameButton!.Transform.AnchoredPosition.X, x, 1f);
            Assert.True(x > 0f);
        }
        else
        {
            Assert.Equal(0f, x, 1f);
        }
    }

    [Fact]
    public void ANewChallengeOfTheSamePlayersOnAFreshBoardOpensItsLobby()
    {
        Challenge played = Played();
        ScoreController results = OpenSignedIn(played);

        results.view!.newGameButton!.Press();
        // Stops as soon as the lobby is the active scene; running out of the 600 limit makes this
        // false and fails the test.
        Assert.True(harness.Host.StepUntil(() => harness.Host.Scenes.ActiveScene.Name == LobbyController.SceneName, 600), "the lobby opened");

        Challenge next = GlobalGameState.currentChallenge!;
        Assert.NotEqual(played.challengeID, next.challengeID);
        Assert.NotEqual(Seed, next.seed);
        // Compares the ids in sequence, so the players must also keep their order.
        Assert.Equal(played.players.Keys, next.players.Keys);
        // Nobody has played the new board, so even the local player's 9 is back to -1.
        Assert.All(next.scores.Values, s => Assert.Equal(-1, s));
        Assert.Equal(harness.UserID, next.fromID);
        Assert.False(next.started);
    }

    [Fact]
    public void LeavingTheResultsRemovesTheRecordsListener()
    {
        Challenge played = Played();
        ScoreController results = OpenSignedIn(played);

        results.OnContinueButtonClicked();
        Assert.True(harness.Host.StepUntil(() => harness.Host.Scenes.ActiveScene.Name == "MainMenu", 400), "the menu opened");

        Assert.Contains("RemoveChallengeListener " + ChallengeID, store.Calls);
        // The store clears this field only in RemoveChallengeListener, so null confirms that the
        // removal came after the listener was set.
        Assert.Null(store.RecordListener);
    }
}
