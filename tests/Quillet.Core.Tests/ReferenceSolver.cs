/*
 * Finds dictionary words on a board by walking paths of neighbouring dice in step with a tree of
 * word tokens. The constructor builds the tree from the word list, and Solve starts Run at each
 * cell, x before y. Run goes on only while the tree has a node for the letters so far, which is
 * what prunes the search. Solve only reads the tree, so one instance can solve several boards.
 */
using Quillet.Core;

namespace Quillet.Core.Tests;

/// <summary>
/// The solve written the slow, literal way: a tree of dictionaries, a set of "xy" keys and a list of
/// dice copied into every branch. The fast solver must agree with it word for word and in order.
/// </summary>
public sealed class ReferenceSolver
{
    private readonly Dictionary<string, Node> root = [];

    public ReferenceSolver(IEnumerable<string> words, int minWordLength)
    {
        foreach (string word in words)
        {
            if (word.Length < minWordLength)
            {
                continue;
            }

            Dictionary<string, Node> level = root;
            string rest = word;
            while (rest.Length > 0)
            {
                // "qu" is one token because it sits on one die: "quit" becomes "qu", "i", "t". A q
                // without a u stays a token of its own.
                string token = rest.StartsWith("qu", StringComparison.Ordinal) && rest.Length > 1 ? "qu" : rest[..1];
                if (!level.TryGetValue(token, out Node? node))
                {
                    node = new Node();
                    level[token] = node;
                }

                // Only the node of the last token is marked, so storing "art" does not make "ar" a
                // word.
                if (token == rest)
                {
                    node.Valid = true;
                }

                level = node.Next;
                rest = rest[token.Length..];
            }
        }
    }

    public (int Score, List<KeyValuePair<string, int>> Words) Solve(IBoard board, int minWordLength)
    {
        var found = new OrderedDictionary<string, int>();
        int score = 0;
        bool multipliers = board.UsingMultipliers();
        int side = board.GetSideCount();
        for (int x = 0; x < side; x++)
        {
            for (int y = 0; y < side; y++)
            {
                Run(x, y, [], root, []);
            }
        }

        return (score, found.ToList());

        void Run(int x, int y, HashSet<string> visited, Dictionary<string, Node> level, List<ILetter> letters)
        {
            string key = x.ToString(System.Globalization.CultureInfo.InvariantCulture) + y.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The set holds the cells of the current path, which keeps a die from being used twice
            // in one word.
            if (!visited.Add(key))
            {
                return;
            }

            ILetter cell = board.GetGrid()[x, y];
            if (!level.TryGetValue(cell.GetLetter().ToLowerInvariant(), out Node? node))
            {
                return;
            }

            letters.Add(cell);
            // This counts dice, not characters: with a minimum of 3, "qua" passes the length check
            // in the constructor but is skipped here, as it uses only two dice.
            if (node.Valid && letters.Count >= minWordLength)
            {
                string word = string.Concat(letters.Select(l => l.GetLetter().ToLowerInvariant()));
                int s = WordChecker.CalculateBaseScore(word, !multipliers);
                if (multipliers)
                {
                    // Multipliers depend on the dice used, so the same word can score differently
                    // along another path.
                    s = WordChecker.AddAllMultipliers(s, letters);
                }

                // A word met again keeps its first position in the list and takes the newest
                // score, while the total grows with each path that spells it.
                found[word] = s;
                score += s;
            }

            foreach (ILetter n in board.GetNeighbours(cell))
            {
                // Both collections are copied for each neighbour, so cells and letters added in
                // one branch do not show up in its siblings.
                Run(n.GetX(), n.GetY(), [.. visited], node.Next, [.. letters]);
            }
        }
    }

    private sealed class Node
    {
        /// <summary>
        /// True when the tokens from the root to this node spell a whole word; a valid node may
        /// still lead on to longer words.
        /// </summary>
        public bool Valid;
        public Dictionary<string, Node> Next = [];
    }
}
