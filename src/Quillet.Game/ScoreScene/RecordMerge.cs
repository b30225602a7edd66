using Quillet.Core;

namespace Quillet.Game;

/// <summary>
/// How the results of a multiplayer game take in a later copy of the shared record: whether it
/// changes anything, and the merge that keeps the richer word lists.
/// </summary>
public static class RecordMerge
{
    /// <summary>
    /// A change: a participant's incoming score differs or is missing here, or a participant's incoming
    /// words are missing here or hold at least as many words as the local copy.
    /// </summary>
    public static bool HasChanges(Challenge local, Challenge incoming)
    {
        ArgumentNullException.ThrowIfNull(local);
        ArgumentNullException.ThrowIfNull(incoming);
        foreach ((string id, int score) in incoming.scores)
        {
            if (!local.scores.TryGetValue(id, out int mine) || mine != score)
            {
                return true;
            }
        }

        foreach ((string id, OrderedDictionary<string, int> words) in incoming.idToWordsAndScores)
        {
            if (!local.idToWordsAndScores.TryGetValue(id, out OrderedDictionary<string, int>? mine) || words.Count >= mine.Count)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Takes the incoming scores and, per participant, the incoming words unless the local copy holds
    /// more (a late copy written before a player's words landed). Names of new participants are added.
    /// </summary>
    public static void Merge(Challenge local, Challenge incoming)
    {
        ArgumentNullException.ThrowIfNull(local);
        ArgumentNullException.ThrowIfNull(incoming);
        local.scores = new OrderedDictionary<string, int>(incoming.scores);
        foreach ((string id, OrderedDictionary<string, int> words) in incoming.idToWordsAndScores)
        {
            if (!local.idToWordsAndScores.TryGetValue(id, out OrderedDictionary<string, int>? mine) || mine.Count <= words.Count)
            {
                local.idToWordsAndScores[id] = words;
            }
        }

        foreach ((string id, string name) in incoming.players)
        {
            if (!local.players.ContainsKey(id))
            {
                local.players[id] = name;
            }
        }
    }
}
