namespace Quillet.Core;

/// <summary>What a solve found: every word once (in order of first discovery) and the score summed per path.</summary>
public sealed class BoardSolverResults
{
    /// <summary>Sum of the word scores over every path that spells a word; used to rank boards.</summary>
    public int score;

    /// <summary>Each word once, with its score, in the order the search first met it.</summary>
    public OrderedDictionary<string, int> foundWords = new(StringComparer.Ordinal);
}
