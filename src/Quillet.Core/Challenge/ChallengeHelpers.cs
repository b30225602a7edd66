namespace Quillet.Core;

/// <summary>Queries over challenge records.</summary>
public static class ChallengeHelpers
{
    /// <summary>The first challenge in list order with the given ID, or null.</summary>
    public static Challenge? getSpecificChallenge(IEnumerable<Challenge>? challenges, string? currentID)
    {
        if (challenges == null)
        {
            return null;
        }

        foreach (Challenge challenge in challenges)
        {
            if (challenge != null && string.Equals(challenge.challengeID, currentID, StringComparison.Ordinal))
            {
                Log.Info("Specific challenge found");
                return challenge;
            }
        }

        return null;
    }

    /// <summary>How many participants have a score (0 or more).</summary>
    public static int GetNumberOfCompletions(Challenge challenge) => challenge.scores.Values.Count(s => s >= 0);

    /// <summary>
    /// Whether the current user has won: everyone has played and the current user holds the top
    /// score, the earlier entry winning a tie.
    /// </summary>
    public static bool IsWinner(Challenge challenge)
    {
        if (challenge.scores.Count == 0 || GetNumberOfCompletions(challenge) < challenge.scores.Count)
        {
            return false;
        }

        // OrderByDescending is stable, so among equal scores the first-added entry stays first.
        KeyValuePair<string, int> top = challenge.scores.OrderByDescending(p => p.Value).First();
        return string.Equals(top.Key, GlobalGameState.userID, StringComparison.Ordinal);
    }
}
