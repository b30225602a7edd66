/*
 * Converts a challenge to nested dictionaries for the store and back again.
 * ConstructChallengeDataObject builds the tree that the posting methods write; ConstructChallenge
 * walks the child snapshots of a record, switches on their keys and hands the four map-valued ones
 * to the Read helpers. A helper fills the challenge it is given and returns false when the value
 * is not a map, which discards the whole record. The key strings have to agree in both directions
 * and with the single-field writes such as UpdateInLobbyTime. The challenge ID is not stored, so
 * the caller supplies it on reading.
 */
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>Conversion between a <see cref="Challenge"/> and its stored record.</summary>
public static partial class FirebaseChallengeHelpers
{
    /// <summary>The stored record of a challenge: booleans as 1/0, times as "o" text, plus the creation epoch.</summary>
    public static Dictionary<string, object> ConstructChallengeDataObject(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        var words = new Dictionary<string, object>(StringComparer.Ordinal);
        // Two levels, player ID and then word: a player p1 who found "cat" for 3 points gives
        // words / p1 / cat = 3. A player without words gets an empty map.
        foreach ((string player, OrderedDictionary<string, int> found) in challenge.idToWordsAndScores)
        {
            var map = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach ((string word, int points) in found)
            {
                map[word] = (long)points;
            }

            words[player] = map;
        }

        var players = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach ((string player, string name) in challenge.players)
        {
            // The record's values may not be null, so a missing name becomes empty text and the
            // player's ID still appears as a key.
            players[player] = name ?? string.Empty;
        }

        var scores = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach ((string player, int score) in challenge.scores)
        {
            scores[player] = (long)score;
        }

        var inLobby = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach ((string player, DateTime seen) in challenge.playersInLobby)
        {
            inLobby[player] = DatabaseValues.ToTimestampText(seen);
        }

        // Enums are stored by number, so renumbering a member changes the meaning of records
        // already stored. ConstructChallenge has no case for created_epoch; on reading, the
        // creation time comes from created_time alone.
        var record = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["game_type"] = (long)challenge.gameType,
            ["seed_code"] = challenge.seed ?? string.Empty,
            ["time_option"] = (long)challenge.gameTimeOption,
            ["scoring_option"] = challenge.classicScoring ? 1L : 0L,
            ["board_size_option"] = (long)challenge.boardSize,
            ["min_word_length"] = (long)challenge.minWordLength,
            ["started"] = challenge.started ? 1L : 0L,
            ["words"] = words,
            ["created_time"] = DatabaseValues.ToTimestampText(challenge.createdTime),
            ["created_epoch"] = DatabaseValues.ToEpochSeconds(challenge.createdTime),
            ["players"] = players,
            ["scores"] = scores,
            ["in_lobby"] = inLobby,
        };
        // The three optional texts are left out when null. On reading, no case runs for them and
        // the field keeps the value a new Challenge starts with.
        if (challenge.facebookID != null)
        {
            record["fb_id"] = challenge.facebookID;
        }

        if (challenge.fromID != null)
        {
            record["from_id"] = challenge.fromID;
        }

        if (challenge.fromName != null)
        {
            record["from_name"] = challenge.fromName;
        }

        return record;
    }

    /// <summary>
    /// Builds a challenge from the children of a record node. None when the record has no seed code
    /// or when one of its maps holds something else than a map.
    /// </summary>
    public static Challenge? ConstructChallenge(IEnumerable<DataSnapshot> snapshots, string challengeID)
    {
        var challenge = new Challenge { challengeID = challengeID };
        bool hasSeed = false;
        foreach (DataSnapshot child in snapshots)
        {
            object? value = child.Value;
            // Keys without a case are skipped, so a record with additional children can still be
            // read.
            switch (child.Key)
            {
                case "game_type":
                    challenge.gameType = (Challenge.GameType)DatabaseValues.ToInt(value);
                    break;
                case "seed_code":
                    challenge.seed = DatabaseValues.AsText(value)!;
                    // A seed that does not read as text leaves this false, and the record is
                    // refused at the end, so the null stored just above never reaches a caller.
                    hasSeed = challenge.seed != null;
                    break;
                case "fb_id":
                    challenge.facebookID = DatabaseValues.AsText(value);
                    break;
                case "from_id":
                    challenge.fromID = DatabaseValues.AsText(value);
                    break;
                case "from_name":
                    challenge.fromName = DatabaseValues.AsText(value);
                    break;
                case "time_option":
                    challenge.gameTimeOption = (GameTime.TimeOption)DatabaseValues.ToInt(value);
                    break;
                case "board_size_option":
                    challenge.boardSize = (BoardSettings.BoardSize)DatabaseValues.ToInt(value);
                    break;
                case "min_word_length":
                    challenge.minWordLength = DatabaseValues.ToInt(value);
                    break;
                case "scoring_option":
                    challenge.classicScoring = DatabaseValues.ToInt(value) == 1;
                    break;
                case "started":
                    challenge.started = DatabaseValues.ToInt(value) == 1;
                    break;
                // The guards do the reading. When a key matches, its Read helper runs and fills
                // the challenge; success makes the guard false, so no body runs and the loop goes
                // on. A failed helper makes the guard true and ends in the return.
                case "players" when !ReadPlayers(challenge, value):
                case "scores" when !ReadScores(challenge, value):
                case "words" when !ReadWords(challenge, value):
                case "in_lobby" when !ReadLobby(challenge, value):
                    return null;
                case "created_time":
                    // A time that cannot be parsed leaves createdTime untouched and does not cost
                    // the record.
                    if (DatabaseValues.ParseTimestamp(value) is DateTime created)
                    {
                        challenge.createdTime = created;
                    }

                    break;
            }
        }

        string? player = GlobalGameState.userID;
        // Worked out after the loop because the scores may arrive at any position among the
        // children. An own score of 0 counts as completed, while -1, which
        // UpdateChallengeWordsAndScore stores for "no score", does not. This concerns the current
        // player even when the record was read from another player's folder.
        challenge.completed = player != null && challenge.scores.TryGetValue(player, out int own) && own >= 0;
        return hasSeed ? challenge : null;
    }

    private static bool ReadPlayers(Challenge challenge, object? value)
    {
        IReadOnlyDictionary<string, object?>? map = DatabaseValues.AsMap(value);
        if (map == null)
        {
            return false;
        }

        // Filled separately and assigned as a whole, replacing the map the challenge had.
        var players = new OrderedDictionary<string, string>();
        foreach ((string id, object? name) in map)
        {
            // A name that is not text reads as none; the participant stays listed.
            players[id] = DatabaseValues.AsText(name)!;
        }

        challenge.players = players;
        return true;
    }

    private static bool ReadScores(Challenge challenge, object? value)
    {
        IReadOnlyDictionary<string, object?>? map = DatabaseValues.AsMap(value);
        if (map == null)
        {
            return false;
        }

        foreach ((string id, object? score) in map)
        {
            // A null score leaves the player without an entry, so the lookup for completed finds
            // nothing rather than a number.
            if (score != null)
            {
                challenge.scores[id] = DatabaseValues.ToInt(score);
            }
        }

        return true;
    }

    private static bool ReadWords(Challenge challenge, object? value)
    {
        IReadOnlyDictionary<string, object?>? map = DatabaseValues.AsMap(value);
        if (map == null)
        {
            return false;
        }

        foreach ((string id, object? found) in map)
        {
            var words = new OrderedDictionary<string, int>();
            // Only the outer value can refuse the record. An entry that is not a map gives that
            // player an empty word list.
            if (DatabaseValues.AsMap(found) is { } entries)
            {
                foreach ((string word, object? points) in entries)
                {
                    words[word] = DatabaseValues.ToInt(points);
                }
            }

            challenge.idToWordsAndScores[id] = words;
        }

        return true;
    }

    private static bool ReadLobby(Challenge challenge, object? value)
    {
        IReadOnlyDictionary<string, object?>? map = DatabaseValues.AsMap(value);
        if (map == null)
        {
            return false;
        }

        var lobby = new OrderedDictionary<string, DateTime>();
        foreach ((string id, object? seen) in map)
        {
            // An unreadable time becomes Never instead of dropping the player, so the lobby keeps
            // every ID the record lists.
            lobby[id] = DatabaseValues.ParseTimestamp(seen) ?? DatabaseValues.Never;
        }

        challenge.playersInLobby = lobby;
        return true;
    }
}
