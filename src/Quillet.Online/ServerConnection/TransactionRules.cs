using Quillet.Core;

namespace Quillet.Online;

/// <summary>
/// The handlers of the store's transactions, as plain functions from the value seen to the value
/// to commit (null = abort). They run on the database's thread and touch only what they are given.
/// </summary>
internal static class TransactionRules
{
    /// <summary>
    /// Joining a challenge record. An absent or non-map value commits an empty map, so that a first
    /// run on a value the client does not hold yet is retried on the stored one.
    /// </summary>
    public static object? Join(object? current, string challengeID, string playerID, string? playerName)
    {
        Log.InfoFormat("Joining challenge {0} with user {1}", challengeID, playerID);
        if (DatabaseValues.AsMap(current) == null)
        {
            return new Dictionary<string, object?>(StringComparer.Ordinal);
        }

        Dictionary<string, object?> record = DatabaseValues.CopyMap(current);
        Dictionary<string, object?> players = DatabaseValues.CopyMap(record.GetValueOrDefault("players"));
        Dictionary<string, object?> scores = DatabaseValues.CopyMap(record.GetValueOrDefault("scores"));
        Dictionary<string, object?> inLobby = DatabaseValues.CopyMap(record.GetValueOrDefault("in_lobby"));
        if (players.ContainsKey(playerID))
        {
            Log.Error("The user has already joined this challenge.");
            return null;
        }

        bool anyOpen = false;
        foreach (object? score in scores.Values)
        {
            if (DatabaseValues.ToInt(score) == -1)
            {
                anyOpen = true;
                break;
            }
        }

        if (scores.Count > 0 && !anyOpen)
        {
            Log.Error("All players have already completed the challenge.");
            return null;
        }

        players[playerID] = playerName ?? string.Empty;
        scores[playerID] = -1L;
        inLobby[playerID] = DatabaseValues.NeverText;
        record["players"] = players;
        record["scores"] = scores;
        record["in_lobby"] = inLobby;
        return record;
    }

    /// <summary>
    /// Posting a ranked score to one table: refused when the table holds 11 or more entries whose
    /// tenth-lowest is at least the score, or when the player's own entry is at least the score.
    /// </summary>
    public static object? PostBoardScore(object? current, string playerID, int score)
    {
        Dictionary<string, object?> table = DatabaseValues.CopyMap(current);
        var ascending = table.Values.Select(v => DatabaseValues.ToInt(v)).ToList();
        ascending.Sort();
        if (table.Count > 10 && ascending[9] >= score)
        {
            return null;
        }

        if (table.TryGetValue(playerID, out object? stored) && DatabaseValues.ToInt(stored) >= score)
        {
            return null;
        }

        table[playerID] = (long)score;
        return table;
    }

    /// <summary>
    /// Moving a guest's table entry to the account. When the account already has an entry the
    /// higher of the two scores stays, so a transfer never lowers the account's result.
    /// An absent value or a table without the guest commits unchanged.
    /// </summary>
    public static object? ChangeUserID(object? current, string oldUserID, string userID)
    {
        IReadOnlyDictionary<string, object?>? map = DatabaseValues.AsMap(current);
        if (map == null || !map.ContainsKey(oldUserID))
        {
            return current;
        }

        Log.InfoFormat("High scores count: {0}", map.Count);
        Dictionary<string, object?> table = DatabaseValues.CopyMap(map);
        int guestScore = DatabaseValues.ToInt(table[oldUserID]);
        int score = table.TryGetValue(userID, out object? existing) && existing != null
            ? Math.Max(guestScore, DatabaseValues.ToInt(existing))
            : guestScore;
        table[userID] = (long)score;
        table.Remove(oldUserID);
        return table;
    }

    /// <summary>A statistic plus one (an absent value counts as 0).</summary>
    public static object? Increment(object? current) => (long)DatabaseValues.ToInt(current) + 1;

    /// <summary>
    /// The weekly best score: refused when the stored score is at least the new one; otherwise the
    /// entry's name, score, word count, seed (and placement when stats are loaded) are replaced.
    /// </summary>
    public static object? WeeklyBest(object? current, string? name, int score, int wordCount, string boardSeed, int? placement)
    {
        Dictionary<string, object?> entry = DatabaseValues.CopyMap(current);
        if (entry.Count > 0 && DatabaseValues.ToInt(entry.GetValueOrDefault("score")) >= score)
        {
            return null;
        }

        entry["name"] = name ?? string.Empty;
        entry["score"] = (long)score;
        entry["word_count"] = (long)wordCount;
        entry["seed"] = boardSeed;
        if (placement is int value)
        {
            entry["best_placement"] = (long)value;
            if (value < 0)
            {
                Log.InfoFormat("Best placement of user {0} is {1}", name, value);
            }
        }

        return entry;
    }
}
