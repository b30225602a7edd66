using Quillet.Core;

namespace Quillet.Game;

/// <summary>Who a finished game is filed for.</summary>
public static class ResultsPlayer
{
    /// <summary>
    /// A game played alone under another identity (the offline one, before the sign-in landed)
    /// becomes the signed-in player's, with its score and words. Returns whether it changed.
    /// </summary>
    public static bool AdoptSignedInPlayer(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        string? oldID = challenge.fromID;
        string? newID = GlobalGameState.userID;
        if (oldID == null || newID == null || oldID == newID || challenge.gameType == Challenge.GameType.Multi
            || challenge.players.Count != 1 || !challenge.players.ContainsKey(oldID))
        {
            return false;
        }

        int score = challenge.scores.TryGetValue(oldID, out int s) ? s : -1;
        challenge.ResetChallengeToCurrentUser();
        challenge.scores[newID] = score;
        if (challenge.idToWordsAndScores.Remove(oldID, out var words))
        {
            challenge.idToWordsAndScores[newID] = words;
        }

        return true;
    }
}
