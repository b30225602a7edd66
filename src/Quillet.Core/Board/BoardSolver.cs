using System.Numerics;

namespace Quillet.Core;

/// <summary>
/// Finds every word of the list that can be traced on a board, with its score under the board's
/// rules. A depth-first search from every cell walks the compact letter tree alongside the path,
/// keeps the used cells in a bit mask and makes a string only for a word found for the first time.
/// </summary>
public sealed class BoardSolver
{
    private const int MaxSide = 8;

    private static readonly ulong[][] NeighbourMasks = BuildNeighbourMasks();

    private readonly WordTrie trie;
    private readonly ThreadLocal<Scratch> scratch;

    /// <summary>Whether the last solve on this solver scored multipliers (taken from the board).</summary>
    public bool useMultipliers;

    /// <summary>Builds the tree from the packaged word list ("words.db"), words of at least <paramref name="minWordLength"/> characters.</summary>
    public BoardSolver(int minWordLength)
        : this(LoadWords(), minWordLength)
    {
    }

    /// <summary>Builds the tree from the given words.</summary>
    public BoardSolver(IEnumerable<string> words, int minWordLength)
        : this(WordTrie.Build(words, minWordLength))
    {
    }

    public BoardSolver(WordTrie trie)
    {
        ArgumentNullException.ThrowIfNull(trie);
        this.trie = trie;
        scratch = new ThreadLocal<Scratch>(() => new Scratch(trie.NodeCount));
    }

    /// <summary>The letter tree in use.</summary>
    public WordTrie Trie => trie;

    /// <summary>
    /// Every word on <paramref name="board"/> of at least <paramref name="minWordLength"/> dice.
    /// Without multipliers words score the classic base score; with them, the default base score plus
    /// the multipliers of the path's dice. A word traceable along several paths is listed once but
    /// adds its score once per path.
    /// </summary>
    public BoardSolverResults Solve(IBoard board, int minWordLength)
    {
        ArgumentNullException.ThrowIfNull(board);
        var results = new BoardSolverResults();
        useMultipliers = board.UsingMultipliers();
        Scratch s = scratch.Value!;
        if (!s.Load(board, useMultipliers))
        {
            return results;
        }

        s.Results = results;
        s.MinDice = minWordLength;
        s.Stamp++;
        if (s.Stamp == int.MaxValue)
        {
            Array.Clear(s.FoundStamp);
            s.Stamp = 1;
        }

        for (int cell = 0; cell < s.CellCount; cell++)
        {
            int token = s.Tokens[cell];
            if (token < 0)
            {
                continue;
            }

            int child = trie.Child(0, token);
            if (child >= 0)
            {
                Search(s, cell, child, 1UL << cell, 1, s.CharLengths[cell], s.Multipliers[cell]);
            }
        }

        s.Results = null;
        return results;
    }

    /// <summary>
    /// The <see cref="BoardSolverResults.score"/> that <see cref="Solve"/> would give, without listing
    /// the words: what the board search ranks candidates by.
    /// </summary>
    public int Score(IBoard board, int minWordLength)
    {
        ArgumentNullException.ThrowIfNull(board);
        useMultipliers = board.UsingMultipliers();
        Scratch s = scratch.Value!;
        if (!s.Load(board, useMultipliers))
        {
            return 0;
        }

        s.MinDice = minWordLength;
        int total = 0;
        for (int cell = 0; cell < s.CellCount; cell++)
        {
            int token = s.Tokens[cell];
            if (token < 0)
            {
                continue;
            }

            int child = trie.Child(0, token);
            if (child >= 0)
            {
                total += ScoreSearch(s, cell, child, 1UL << cell, 1, s.CharLengths[cell], s.Multipliers[cell]);
            }
        }

        return total;
    }

    private static List<string> LoadWords()
    {
        using var ds = new DataService(DataService.DBNAME);
        List<Word> rows = ds.GetWords();
        var words = new List<string>(rows.Count);
        foreach (Word w in rows)
        {
            words.Add(w.text);
        }

        return words;
    }

    private static ulong[][] BuildNeighbourMasks()
    {
        var all = new ulong[MaxSide + 1][];
        for (int side = 1; side <= MaxSide; side++)
        {
            var masks = new ulong[side * side];
            for (int x = 0; x < side; x++)
            {
                for (int y = 0; y < side; y++)
                {
                    ulong m = 0;
                    for (int i = Math.Max(0, x - 1); i <= Math.Min(side - 1, x + 1); i++)
                    {
                        for (int j = Math.Max(0, y - 1); j <= Math.Min(side - 1, y + 1); j++)
                        {
                            if (i != x || j != y)
                            {
                                m |= 1UL << ((i * side) + j);
                            }
                        }
                    }

                    masks[(x * side) + y] = m;
                }
            }

            all[side] = masks;
        }

        return all;
    }

    // Cells are numbered x * side + y, so visiting neighbours from the lowest bit up is exactly
    // the columns-outer, rows-inner order of the board's neighbour list, and start cells run x outer, y inner.
    private void Search(Scratch s, int cell, int node, ulong used, int dice, int chars, int multipliers)
    {
        s.Path[dice - 1] = (byte)s.Tokens[cell];
        uint mask = trie.Masks[node];
        if ((mask & WordTrie.ValidBit) != 0 && dice >= s.MinDice)
        {
            int score = s.UseMultipliers
                ? WordChecker.DefaultScoreForLength(chars) + multipliers
                : WordChecker.ClassicScoreForLength(chars);
            BoardSolverResults results = s.Results!;
            results.score += score;
            if (s.FoundStamp[node] != s.Stamp)
            {
                s.FoundStamp[node] = s.Stamp;
                results.foundWords[MakeWord(s.Path, dice, chars)] = score;
            }
        }

        if ((mask & WordTrie.ChildBits) == 0)
        {
            return;
        }

        ulong next = s.Neighbours[cell] & ~used;
        while (next != 0)
        {
            int n = BitOperations.TrailingZeroCount(next);
            next &= next - 1;
            int token = s.Tokens[n];
            if (token < 0)
            {
                continue;
            }

            uint bit = 1u << token;
            if ((mask & bit) == 0)
            {
                continue;
            }

            int child = trie.FirstChild[node] + BitOperations.PopCount(mask & (bit - 1) & WordTrie.ChildBits);
            Search(s, n, child, used | (1UL << n), dice + 1, chars + s.CharLengths[n], multipliers + s.Multipliers[n]);
        }
    }

    private int ScoreSearch(Scratch s, int cell, int node, ulong used, int dice, int chars, int multipliers)
    {
        uint mask = trie.Masks[node];
        int total = 0;
        if ((mask & WordTrie.ValidBit) != 0 && dice >= s.MinDice)
        {
            total = s.UseMultipliers
                ? WordChecker.DefaultScoreForLength(chars) + multipliers
                : WordChecker.ClassicScoreForLength(chars);
        }

        if ((mask & WordTrie.ChildBits) == 0)
        {
            return total;
        }

        ulong next = s.Neighbours[cell] & ~used;
        while (next != 0)
        {
            int n = BitOperations.TrailingZeroCount(next);
            next &= next - 1;
            int token = s.Tokens[n];
            if (token < 0)
            {
                continue;
            }

            uint bit = 1u << token;
            if ((mask & bit) == 0)
            {
                continue;
            }

            int child = trie.FirstChild[node] + BitOperations.PopCount(mask & (bit - 1) & WordTrie.ChildBits);
            total += ScoreSearch(s, n, child, used | (1UL << n), dice + 1, chars + s.CharLengths[n], multipliers + s.Multipliers[n]);
        }

        return total;
    }

    private static string MakeWord(byte[] path, int dice, int chars) =>
        string.Create(chars, (path, dice), static (span, state) =>
        {
            int k = 0;
            for (int i = 0; i < state.dice; i++)
            {
                int t = state.path[i];
                if (t == 'q' - 'a')
                {
                    span[k++] = 'q';
                    span[k++] = 'u';
                }
                else if (t == WordTrie.LoneQToken)
                {
                    span[k++] = 'q';
                }
                else
                {
                    span[k++] = (char)('a' + t);
                }
            }
        });

    /// <summary>Per-thread working state, so one solver can serve several threads.</summary>
    private sealed class Scratch
    {
        public readonly int[] Tokens = new int[MaxSide * MaxSide];
        public readonly int[] CharLengths = new int[MaxSide * MaxSide];
        public readonly int[] Multipliers = new int[MaxSide * MaxSide];
        public readonly byte[] Path = new byte[MaxSide * MaxSide];
        public readonly int[] FoundStamp;
        public ulong[] Neighbours = [];
        public int CellCount;
        public int MinDice;
        public bool UseMultipliers;
        public int Stamp;
        public BoardSolverResults? Results;

        public Scratch(int nodeCount) => FoundStamp = new int[nodeCount];

        public bool Load(IBoard board, bool multipliers)
        {
            int side = board.GetSideCount();
            if (side < 1 || side > MaxSide)
            {
                return false;
            }

            ILetter[,] grid = board.GetGrid();
            UseMultipliers = multipliers;
            Neighbours = NeighbourMasks[side];
            CellCount = side * side;
            for (int x = 0; x < side; x++)
            {
                for (int y = 0; y < side; y++)
                {
                    int cell = (x * side) + y;
                    ILetter letter = grid[x, y];
                    string face = letter?.GetLetter() ?? string.Empty;
                    Tokens[cell] = WordTrie.FaceToken(face);
                    CharLengths[cell] = face.Length;
                    Multipliers[cell] = multipliers && letter != null ? letter.GetMultiplier() : 0;
                }
            }

            return true;
        }
    }
}
