/*
 * Tests the life of a Challenge: creation for the signed-in user, copying, resetting and replaying
 * on a new board. It also covers the helpers that pick a winner or find a challenge by id, the
 * id-based comparer, and the BoardScore made from a challenge. Challenge takes its owner from
 * global state and its dates from the clock, so each test opens a GameStateScope first and signs
 * in a user before creating the challenge where identity matters. A score of -1 means that the
 * player has not played yet.
 */
using Quillet.Core;

namespace Quillet.Core.Tests;

public class ChallengeTests
{
    /// <summary>
    /// The first two rows sit one second apart on either side of the cutoff: 23:59:59 on 29
    /// November still uses the old dice, and midnight starting the 30th does not.
    /// </summary>
    [Theory]
    [InlineData(2020, 11, 29, 23, 59, 59, true)]
    [InlineData(2020, 11, 30, 0, 0, 0, false)]
    [InlineData(2019, 1, 1, 0, 0, 0, true)]
    [InlineData(2024, 6, 1, 12, 0, 0, false)]
    public void Games_created_before_the_last_day_of_November_2020_use_the_old_dice(int y, int mo, int d, int h, int mi, int s, bool old)
    {
        using var scope = new GameStateScope();
        var created = new DateTime(y, mo, d, h, mi, s, DateTimeKind.Utc);
        var challenge = new Challenge { createdTime = created };
        Assert.Equal(old, challenge.UsesOldBoardDistribution());
        Assert.Equal(old, new BoardScore { createdTime = created }.UsesOldBoardDistribution());
    }

    [Fact]
    public void A_new_challenge_belongs_to_the_current_user()
    {
        // The fixed date feeds the expected values below: 241105 (year, month, day) starts the
        // challenge ID, and 1124 (month, year) starts the seed.
        using var scope = new GameStateScope(new DateTime(2024, 11, 5, 10, 30, 0));
        GameStateScope.SignIn("u1", "Ann");
        var challenge = new Challenge();

        Assert.Equal("Ann", challenge.fromName);
        Assert.Equal("u1", challenge.fromID);
        Assert.Null(challenge.facebookID);
        // The part after the underscore has the form of a version 4 GUID: a 4 opens the third
        // group, and 8, 9, a or b opens the fourth.
        Assert.Matches("^241105_[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", challenge.challengeID);
        Assert.Matches("^1124[0-8]{4}$", challenge.seed);
        Assert.Equal(GameTime.TimeOption.regular, challenge.gameTimeOption);
        Assert.Equal(Challenge.GameType.Solo, challenge.gameType);
        Assert.Equal(BoardSettings.BoardSize.grid4x4, challenge.boardSize);
        Assert.False(challenge.classicScoring || challenge.completed || challenge.started);
        Assert.Equal(3, challenge.minWordLength);
        Assert.Equal(new[] { KeyValuePair.Create("u1", "Ann") }, challenge.players);
        Assert.Equal(new[] { KeyValuePair.Create("u1", -1) }, challenge.scores);
        Assert.Empty(challenge.idToWordsAndScores["u1"]);
        // The Unix epoch is the lobby time given to a player at creation, and ResetScores returns
        // to it.
        Assert.Equal(DateTime.UnixEpoch, challenge.playersInLobby["u1"]);
        Assert.Empty(challenge.bestWordScores);
        Assert.Equal(challenge.createdTime, challenge.sortTime);
        Assert.Equal(challenge.challengeID, challenge.id);
    }

    /// <summary>
    /// The copy constructor leaves fromName and facebookID null but carries over fromID and the
    /// game's settings. Whoever changes players or scores through the copy changes the source too.
    /// </summary>
    [Fact]
    public void The_copy_shares_players_and_scores_but_not_the_other_maps()
    {
        using var scope = new GameStateScope();
        GameStateScope.SignIn("u1", "Ann");
        var source = new Challenge { facebookID = "fb", gameType = Challenge.GameType.Multi, classicScoring = true, minWordLength = 5, completed = true };
        source.bestWordScores["tree"] = 1;
        source.bestWordScoresList.Add(KeyValuePair.Create("tree", 1));
        source.idToWordsAndScores["u1"]["tree"] = 1;

        var copy = new Challenge(source);

        Assert.Null(copy.fromName);
        Assert.Null(copy.facebookID);
        Assert.Same(source.players, copy.players);
        Assert.Same(source.scores, copy.scores);
        Assert.NotSame(source.idToWordsAndScores, copy.idToWordsAndScores);
        // The copy of this map is shallow: the outer dictionary is new, but each player's word map
        // is the same object, so a word added through one challenge shows in the other.
        Assert.Same(source.idToWordsAndScores["u1"], copy.idToWordsAndScores["u1"]);
        Assert.NotSame(source.playersInLobby, copy.playersInLobby);
        Assert.NotSame(source.bestWordScores, copy.bestWordScores);
        Assert.NotSame(source.bestWordScoresList, copy.bestWordScoresList);
        Assert.Equal(
            (source.seed, source.challengeID, source.fromID, source.createdTime, source.gameType, source.classicScoring, source.minWordLength, source.completed),
            (copy.seed, copy.challengeID, copy.fromID, copy.createdTime, copy.gameType, copy.classicScoring, copy.minWordLength, copy.completed));
        Assert.Equal(1, copy.bestWordScores["tree"]);
    }

    [Fact]
    public void Reset_scores_keeps_everyone_but_clears_their_results()
    {
        using var scope = new GameStateScope();
        GameStateScope.SignIn("u1", "Ann");
        var challenge = new Challenge();
        // Players are added straight to the maps, so a second player has to be entered in each map
        // that the reset is expected to clear.
        challenge.players["u2"] = "Bob";
        challenge.scores["u1"] = 12;
        challenge.scores["u2"] = 30;
        challenge.idToWordsAndScores["u1"]["tree"] = 1;
        challenge.idToWordsAndScores["u2"] = new() { ["quiet"] = 2 };
        challenge.playersInLobby["u2"] = new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        challenge.ResetScores();

        // The keys must survive, because a reset wipes results without removing anyone from the
        // game.
        Assert.Equal(new[] { "u1", "u2" }, challenge.scores.Keys);
        Assert.All(challenge.scores.Values, s => Assert.Equal(-1, s));
        Assert.All(challenge.idToWordsAndScores.Values, Assert.Empty);
        Assert.All(challenge.playersInLobby.Values, t => Assert.Equal(DateTime.UnixEpoch, t));
        Assert.Equal(2, challenge.GetUserCount());
    }

    [Fact]
    public void A_new_challenge_from_an_old_one_keeps_rules_and_players_on_a_new_board()
    {
        // The clock has to step: a seed's random digits are reseeded from the clock, so two
        // challenges made at the same instant could get the same seed, and the createdTime
        // comparison needs a later time.
        using var scope = new GameStateScope(new DateTime(2025, 3, 14, 15, 9, 26), stepClock: true);
        GameStateScope.SignIn("u2", "Bob");
        // Going through the copy constructor leaves old.fromName null, so the "Bob" expected below
        // has to come from the signed-in user.
        var old = new Challenge(new Challenge()) { gameTimeOption = GameTime.TimeOption.lengthy, boardSize = BoardSettings.BoardSize.grid6x6, started = true, completed = true };
        old.players["u2"] = "Bob";
        old.scores["u2"] = 40;
        old.bestWordScores["tree"] = 1;
        string oldSeed = old.seed;

        Challenge made = Challenge.MakeNewChallengeFromOld(old);

        Assert.Equal("Bob", made.fromName);
        Assert.Equal("u2", made.fromID);
        Assert.NotEqual(old.challengeID, made.challengeID);
        Assert.Equal(GameTime.TimeOption.lengthy, made.gameTimeOption);
        Assert.Equal(BoardSettings.BoardSize.grid6x6, made.boardSize);
        Assert.False(made.started || made.completed);
        Assert.Empty(made.bestWordScores);
        Assert.True(made.createdTime > old.createdTime);
        Assert.Matches("^0325[0-8]{4}$", made.seed);
        Assert.NotEqual(oldSeed, made.seed);
        Assert.All(made.scores.Values, s => Assert.Equal(-1, s));
        Assert.Contains("u2", made.players.Keys);
    }

    [Fact]
    public void Reset_to_current_user_leaves_only_that_user()
    {
        using var scope = new GameStateScope();
        GameStateScope.SignIn("u1", "Ann");
        var challenge = new Challenge();
        challenge.players["u2"] = "Bob";
        challenge.scores["u2"] = 3;
        // The user changes after the challenge was created, so the reset must read the current
        // user and not the one stored in the challenge.
        GameStateScope.SignIn("u3", "Cy");

        challenge.ResetChallengeToCurrentUser();

        Assert.Equal(("u3", "Cy"), (challenge.fromID, challenge.fromName));
        Assert.Equal(new[] { KeyValuePair.Create("u3", "Cy") }, challenge.players);
        Assert.Equal(new[] { KeyValuePair.Create("u3", -1) }, challenge.scores);
        Assert.True(challenge.ContainsUser("u3"));
        Assert.False(challenge.ContainsUser("u1"));
    }

    /// <summary>
    /// Each row gives the players in the order they are added, their scores, and whether "me" wins.
    /// One -1 means someone has yet to play, so nobody has won. A score of 0 counts as played, and
    /// a tie goes to the player added first: 7 and 7 is a win for "me" only when "me" comes first.
    /// </summary>
    public static TheoryData<string[], int[], bool> Winners => new()
    {
        { [], [], false },
        { ["me", "u2"], [10, -1], false },
        { ["me", "u2"], [10, 5], true },
        { ["u2", "me"], [10, 5], false },
        { ["me", "u2"], [7, 7], true },
        { ["u2", "me"], [7, 7], false },
        { ["u2", "me", "u3"], [0, 3, 2], true },
        { ["me"], [0], true },
    };

    [Theory]
    [MemberData(nameof(Winners))]
    public void The_winner_is_the_top_score_once_everyone_has_played(string[] users, int[] scores, bool meWins)
    {
        using var scope = new GameStateScope();
        GameStateScope.SignIn("me", "Me");
        var challenge = new Challenge();
        // The constructor has already entered "me" with -1. Without clearing, "me" would keep the
        // first place and the order in the row would not decide ties.
        challenge.scores.Clear();
        for (int i = 0; i < users.Length; i++)
        {
            challenge.scores[users[i]] = scores[i];
        }

        Assert.Equal(meWins, ChallengeHelpers.IsWinner(challenge));
        // Completions are the scores of 0 or more, so the row with 10 and -1 gives 1.
        Assert.Equal(scores.Count(s => s >= 0), ChallengeHelpers.GetNumberOfCompletions(challenge));
    }

    [Fact]
    public void The_specific_challenge_is_the_first_with_that_id()
    {
        using var scope = new GameStateScope();
        var a = new Challenge { challengeID = "x" };
        var b = new Challenge { challengeID = "y" };
        // Shares its id with b but comes later in the list, so returning it would show that the
        // search does not stop at the first match.
        var c = new Challenge { challengeID = "y" };
        Assert.Same(b, ChallengeHelpers.getSpecificChallenge([a, b, c], "y"));
        Assert.Null(ChallengeHelpers.getSpecificChallenge([a, b], "z"));
        Assert.Contains(scope.Lines, l => l.Message == "Specific challenge found");
    }

    /// <summary>
    /// Equality looks at the id alone and respects case: a and b differ in seed yet are equal,
    /// while c differs from them only by a capital letter.
    /// </summary>
    [Fact]
    public void Challenges_are_equal_by_id_only()
    {
        using var scope = new GameStateScope();
        var comparer = Challenge.EqualityComparerInstance;
        var a = new Challenge { challengeID = "241105_a", seed = "1" };
        var b = new Challenge { challengeID = "241105_a", seed = "2" };
        var c = new Challenge { challengeID = "241105_A" };
        Assert.True(comparer.Equals(a, b));
        Assert.False(comparer.Equals(a, c));
        // Equal items must have equal hash codes, or Distinct and other hash-based collections
        // would keep both.
        Assert.Equal(comparer.GetHashCode(a), comparer.GetHashCode(b));
        Assert.Equal(2, new[] { a, b, c }.Distinct(comparer).Count());
    }

    [Fact]
    public void A_board_score_takes_the_current_users_result()
    {
        using var scope = new GameStateScope();
        GameStateScope.SignIn("u1", "Ann");
        var challenge = new Challenge { gameType = Challenge.GameType.Daily, boardSize = BoardSettings.BoardSize.grid5x5 };
        challenge.scores["u1"] = 57;

        var score = new BoardScore(challenge);

        Assert.Equal((57, "Ann", challenge.seed, challenge.challengeID, challenge.createdTime), (score.score, score.name, score.boardID, score.challengeID, score.createdTime));
        Assert.Equal((Challenge.GameType.Daily, BoardSettings.BoardSize.grid5x5), (score.gameType, score.boardSize));
        // The score takes the user's name but leaves userID unset.
        Assert.Null(score.userID);
        Assert.False(score.showInfo);
        // A score is identified by its board, whose ID is the challenge's seed, and not by the
        // challenge ID.
        Assert.Equal(score.boardID, score.id);
    }
}
