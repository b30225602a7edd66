/*
 * Loads the results screen with a recording store behind the online filing, then compares the
 * calls it logged and the local preferences with what should have been filed. Open may ask for a
 * review before it loads the scene, and it reports the sign-in once the screen is running. A
 * reviewed game must leave the counters and the store's results untouched, while a played one is
 * filed as usual.
 */
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game.Tests;

/// <summary>Results opened again from the menu's lists show the game and file nothing a second time.</summary>
[Collection(SceneCollection.Name)]
public sealed class ReviewedResultsTests : IDisposable
{
    private const string Seed = "12262546";
    private readonly RecordingResultsStore store = new();
    private readonly SceneHarness harness;

    /// <summary>
    /// The harness is built here because a field initialiser cannot use another instance field. The
    /// store already exists when this body runs.
    /// </summary>
    public ReviewedResultsTests() => harness = new SceneHarness(filing: _ => new OnlineResultsFiling(store));

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// The challenge is already marked completed, as a game from the menu's lists would be. The
    /// second test files such a challenge all the same, so it is the review request, not this flag,
    /// that holds filing back.
    /// </summary>
    private Challenge Played(Challenge.GameType type)
    {
        Challenge challenge = SceneHarness.NewChallenge(Seed, type);
        NewGameStarter.FillPlayer(challenge);
        challenge.idToWordsAndScores[harness.UserID] = new OrderedDictionary<string, int> { ["arm"] = 5, ["worm"] = 4 };
        challenge.scores[harness.UserID] = 9;
        challenge.completed = true;
        return challenge;
    }

    private ScoreController Open(Challenge challenge, bool review)
    {
        if (review)
        {
            // Has to come before the scene loads, because the next results screen to open uses the
            // request up.
            ResultsRequests.RequestReview();
        }

        GlobalGameState.SetCurrentChallenge(challenge);
        harness.Host.Scenes.LoadSceneImmediately(ScoreSceneBuilder.SceneName);
        harness.Host.StepFrames(3);
        // Sign-in is reported after the screen has started, and the further frames let filing that
        // waits for it take place. Without them the checks for missing calls could pass too early.
        store.ReportSignIn(true);
        harness.Host.StepFrames(3);
        return SceneObject.FindComponent<ScoreController>()!;
    }

    [Theory]
    [InlineData(Challenge.GameType.Multi)]
    [InlineData(Challenge.GameType.Ranked)]
    [InlineData(Challenge.GameType.Solo)]
    public void AReviewedGameIsNeitherCountedNorFiledNorKeptAgain(Challenge.GameType type)
    {
        // The count is compared with its earlier value, so the test does not depend on it starting
        // at 0.
        int before = Preferences.GetInt(PreferenceKeys.GAMES_PLAYED_COUNT_LOCAL, 0);
        Challenge challenge = Played(type);

        ScoreController results = Open(challenge, review: true);
        harness.Host.StepFrames(5);

        Assert.True(results.reviewing);
        Assert.Equal(before, Preferences.GetInt(PreferenceKeys.GAMES_PLAYED_COUNT_LOCAL, 0));
        Assert.Null(Preferences.GetScore(0));
        Assert.DoesNotContain(store.Calls, c => c.StartsWith("CompleteChallenge", StringComparison.Ordinal)
            || c.StartsWith("IncrementUserStat", StringComparison.Ordinal)
            || c.StartsWith("PostBoardScore", StringComparison.Ordinal)
            || c.StartsWith("PostBestScoreToLeaderboard", StringComparison.Ordinal)
            || c.StartsWith("PostChallengeToRecent", StringComparison.Ordinal));
        // A multiplayer record is still followed: the others' scores arrive while the results show.
        Assert.Equal(type == Challenge.GameType.Multi, store.Calls.Contains($"SetChallengeListener {challenge.challengeID} False"));
    }

    [Fact]
    public void TheReviewRequestIsUsedByOneResultsScreenOnly()
    {
        int before = Preferences.GetInt(PreferenceKeys.GAMES_PLAYED_COUNT_LOCAL, 0);
        Open(Played(Challenge.GameType.Multi), review: true);
        // Drops the calls of the reviewed screen, so those found below must come from the second
        // one.
        store.Calls.Clear();

        ScoreController played = Open(Played(Challenge.GameType.Multi), review: false);

        Assert.False(played.reviewing);
        // Exactly one more over both screens: the review added nothing and the played game added
        // 1.
        Assert.Equal(before + 1, Preferences.GetInt(PreferenceKeys.GAMES_PLAYED_COUNT_LOCAL, 0));
        Assert.Contains("CompleteChallenge", store.Calls);
        Assert.Contains("IncrementUserStat " + Online.FirebaseUserHelpers.STAT_TOTAL_GAMES, store.Calls);
    }
}
