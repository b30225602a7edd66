using Quillet.Core;

namespace Quillet.Game;

/// <summary>
/// The online operations the results filing uses. Reports may arrive on any thread; the filing
/// moves them to the main thread itself.
/// </summary>
public interface IResultsStore
{
    /// <summary>Signs in (a guest when nobody is remembered) and reports whether a player is logged in.</summary>
    void SignIn(Action<bool> reported);

    /// <summary>Whether the connection is up.</summary>
    bool IsInitialised { get; }

    /// <summary>Posts the player's ranked score to the board's tables; reports once per table copy.</summary>
    void PostBoardScore(Challenge challenge, Action<bool> reported);

    /// <summary>Posts the player's score and word count to this week's leaderboard.</summary>
    void PostBestScoreToLeaderboard(string seed, int score, int wordCount);

    /// <summary>Files the game among the player's recent games.</summary>
    void PostChallengeToRecent(Challenge challenge, Action<bool> reported);

    /// <summary>Raises one of the player's statistics by one.</summary>
    void IncrementUserStat(string statName);

    /// <summary>The board's best scores, best first.</summary>
    void GetBoardHighScores(string seed, Action<bool, List<BoardScore>> reported);

    /// <summary>Stores the player's score and words in the multiplayer record.</summary>
    void CompleteChallenge(Challenge challenge);

    /// <summary>Follows the multiplayer record; every change is delivered on the main thread.</summary>
    void SetChallengeListener(string challengeID, Action<Challenge?> changed, bool ignoreFirstShot);

    void RemoveChallengeListener(string challengeID);

    /// <summary>Creates a new multiplayer challenge and links its players.</summary>
    void PostChallengeAndLinkUsers(Challenge challenge, Action<bool> reported);

    /// <summary>One frame of the sign-in layer's work.</summary>
    void RunUpdate();
}
