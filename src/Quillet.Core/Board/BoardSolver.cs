using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Quillet.Core;

/// <summary>
/// Finds every word of the list that can be traced on a board, with its score under the board's
/// rules. A depth-first search from every cell walks the compact letter tree alongside the path,
/// keeps the used cells in a bit mask and makes a string only for a word found for the first time.
/// </summary>
[SkipLocalsInit]
public sealed unsafe class BoardSolver
{
    private const int MaxSide = 8;
    private const int MaxCells = MaxSide * MaxSide;

    // A cell no word uses gets token 30: a node's bit 30 is never set (tokens stop at 26, bit 31
    // marks a word end), so no node has it as a child.
    private const int NoToken = 30;

    // Every cell has up to eight neighbours, kept as eight slots in ascending cell order.
    private const int Slots = 8;

    // Boards of up to this many cells keep cell sets in 16 bits.
    private const int SmallCells = 16;

    // A path's characters (low 10 bits) and multipliers (above) travel as one sum, so one add per
    // step carries both.
    private const int SumShift = 10;
    private const int SumCharsMask = (1 << SumShift) - 1;

    private static readonly ulong[][] NeighbourMasks = BuildNeighbourMasks();
    private static readonly byte[][] NeighbourSlots = BuildNeighbourSlots();
    private static readonly ulong[][] SlotCellMasks = BuildSlotCellMasks();
    private static readonly int[] DefaultByLength = ScoreTable(WordChecker.DefaultScoreForLength);
    private static readonly int[] ClassicByLength = ScoreTable(WordChecker.ClassicScoreForLength);

    private readonly WordTrie trie;
    private readonly ThreadLocal<int[]> foundMarks;
    private readonly ThreadLocal<StrongBox<int>> solveCounter;
    private readonly ThreadLocal<Levels> levels = new(() => new Levels());

    /// <summary>Whether the last solve on this solver scored multipliers (taken from the board).</summary>
    public bool useMultipliers;

    /// <summary>Builds the tree from the packaged word list ("words.db"), words of at least <paramref name="minWordLength"/> characters.</summary>
    public BoardSolver(int minWordLength)
        : this(LoadTree(minWordLength))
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
        foundMarks = new ThreadLocal<int[]>(() => new int[trie.NodeCount]);
        solveCounter = new ThreadLocal<StrongBox<int>>(() => new StrongBox<int>());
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
        Context c = default;
        sbyte* tokens = stackalloc sbyte[MaxCells + 1];
        byte* chars = stackalloc byte[MaxCells];
        byte* multipliers = stackalloc byte[MaxCells];
        byte* slotTokens = stackalloc byte[MaxCells * Slots];
        int* sums = stackalloc int[MaxCells];
        uint* below = stackalloc uint[MaxCells];
        byte* path = stackalloc byte[MaxCells];
        if (!Load(board, useMultipliers, false, ref c, tokens, chars, multipliers, sums, below, slotTokens))
        {
            return results;
        }

        int[] marks = foundMarks.Value!;
        StrongBox<int> counter = solveCounter.Value!;
        if (++counter.Value == int.MaxValue)
        {
            Array.Clear(marks);
            counter.Value = 1;
        }

        c.MinDice = minWordLength;
        c.Path = path;
        c.Stamp = counter.Value;
        c.Results = results;
        fixed (ulong* nodes = trie.Nodes)
        fixed (int* found = marks)
        fixed (int* scores = c.ScoreArray)
        fixed (byte* slotCells = c.SlotCellArray)
        fixed (ulong* slotCellMasks = c.SlotCellMaskArray)
        {
            c.SlotCells = slotCells;
            c.SlotCellMasks = slotCellMasks;
            c.Nodes = nodes;
            c.Found = found;
            c.ScoreByLength = scores;
            ulong root = nodes[0];
            for (int cell = 0; cell < c.CellCount; cell++)
            {
                int child = ChildOf(root, tokens[cell]);
                if (child >= 0)
                {
                    Search(ref c, cell, child, 1UL << cell, 1, chars[cell], multipliers[cell]);
                }
            }
        }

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
        Context c = default;
        sbyte* tokens = stackalloc sbyte[MaxCells + 1];
        byte* chars = stackalloc byte[MaxCells];
        byte* multipliers = stackalloc byte[MaxCells];
        byte* slotTokens = stackalloc byte[MaxCells * Slots];
        int* sums = stackalloc int[MaxCells];
        uint* below = stackalloc uint[MaxCells];
        if (!Load(board, useMultipliers, true, ref c, tokens, chars, multipliers, sums, below, slotTokens))
        {
            return 0;
        }

        c.MinDice = minWordLength;
        int total = 0;
        fixed (ulong* nodes = trie.Shared)
        fixed (int* scores = c.ScoreArray)
        fixed (byte* slotCells = c.SlotCellArray)
        fixed (ulong* slotCellMasks = c.SlotCellMaskArray)
        {
            c.SlotCells = slotCells;
            c.SlotCellMasks = slotCellMasks;
            c.Nodes = nodes;
            c.ScoreByLength = scores;
            ulong root = nodes[0];
            ulong starts = 0;
            for (int cell = 0; cell < c.CellCount; cell++)
            {
                starts |= (ulong)(((uint)root >> tokens[cell]) & 1) << cell;
            }

            if (starts == 0)
            {
                total = 0;
            }
            else if (UsesSmallWalk(c.CellCount))
            {
                total = OneCharacterPaths(ref c, tokens)
                    ? ScoreSmallLevels<LengthScores>(ref c, tokens, root, (uint)starts, levels.Value!)
                    : ScoreSmallLevels<PathScores>(ref c, tokens, root, (uint)starts, levels.Value!);
            }
            else
            {
                total = ScoreLevels(ref c, root, starts, levels.Value!);
            }
        }

        return total;
    }

    /// <summary>
    /// Adds up every path's score a level at a time: the nodes of one level are independent of
    /// each other, so the processor overlaps their memory reads instead of waiting on each in turn
    /// as a depth-first walk must. A sum does not depend on the order its terms are met in.
    /// </summary>
    private static int ScoreLevels(ref Context c, ulong root, ulong starts, Levels levels)
    {
        Pending[] current = levels.Current;
        Pending[] following = levels.Following;
        current[0] = new Pending { Entry = root, Next = starts };
        int count = 1;
        int pairs = BitOperations.PopCount(starts);
        int total = 0;
        for (int dice = 1; count > 0; dice++)
        {
            // Each (node, next cell) pair adds at most one node to the next level.
            if (following.Length < pairs)
            {
                following = new Pending[Math.Max(pairs, following.Length * 2)];
            }

            int enough = (c.MinDice - dice - 1) >> 31;
            int added = 0;
            int addedPairs = 0;

            // Locals, not fields: the stores below could otherwise alias them and force reloads.
            ulong* nodes = c.Nodes;
            uint* below = c.Below;
            int* cellSums = c.Sums;
            int* scoreByLength = c.ScoreByLength;
            byte* slotTokens = c.SlotTokens;
            ulong* slotCellMasks = c.SlotCellMasks;
            fixed (Pending* from = current)
            fixed (Pending* to = following)
            {
                for (int i = 0; i < count; i++)
                {
                    ulong entry = from[i].Entry;
                    ulong used = from[i].Used;
                    ulong next = from[i].Next;
                    int sums = from[i].Sums;
                    uint mask = (uint)entry;
                    int first = (int)(entry >> 32);
                    do
                    {
                        int n = BitOperations.TrailingZeroCount(next);
                        next &= next - 1;
                        ulong childEntry = nodes[first + BitOperations.PopCount(mask & below[n])];
                        uint childMask = (uint)childEntry;
                        ulong childUsed = used | (1UL << n);
                        int childSums = sums + cellSums[n];
                        total += (scoreByLength[childSums & SumCharsMask] + (childSums >> SumShift)) & ((int)childMask >> 31) & enough;
                        ulong childNext = WideCandidates(slotTokens, slotCellMasks, n, childMask, ref c) & ~childUsed;

                        // Written always, kept only when it can go on: no branch to mispredict.
                        Pending* slot = to + added;
                        slot->Entry = childEntry;
                        slot->Used = childUsed;
                        slot->Next = childNext;
                        slot->Sums = childSums;
                        added += childNext != 0 ? 1 : 0;
                        addedPairs += BitOperations.PopCount(childNext);
                    }
                    while (next != 0);
                }
            }

            (current, following) = (following, current);
            count = added;
            pairs = addedPairs;
        }

        levels.Current = current;
        levels.Following = following;
        return total;
    }

    /// <summary>
    /// <see cref="ScoreLevels"/> for boards of at most 16 cells: cell sets fit in 16 bits, so a
    /// pending node takes half the room, and the cells whose token is a child of a node come from
    /// two vector shifts over the whole board held in registers, with no table reads.
    /// </summary>
    private static int ScoreSmallLevels<TScore>(ref Context c, sbyte* tokens, ulong root, uint starts, Levels levels)
        where TScore : struct, IScoreKind
    {
        // Lane k holds 31 − token of cell k, so shifting a node's mask left by it puts "is a child"
        // in the lane's sign bit. Cells past the board show no token.
        uint* shifts = stackalloc uint[SmallCells];
        for (int k = 0; k < SmallCells; k++)
        {
            shifts[k] = (uint)(31 - (k < c.CellCount ? tokens[k] : NoToken));
        }

        Vector256<uint> lowShifts = Avx.LoadVector256(shifts);
        Vector256<uint> highShifts = Avx.LoadVector256(shifts + 8);
        ushort* neighbours = stackalloc ushort[SmallCells];
        ulong[] masks = NeighbourMasks[c.Side];
        for (int k = 0; k < c.CellCount; k++)
        {
            neighbours[k] = (ushort)masks[k];
        }

        SmallPending[] current = levels.SmallCurrent;
        SmallPending[] following = levels.SmallFollowing;
        current[0] = new SmallPending { Entry = root, Next = (ushort)starts };
        int count = 1;
        int pairs = BitOperations.PopCount(starts);
        int total = 0;
        ulong* nodes = c.Nodes;
        uint* below = c.Below;
        int* cellSums = c.Sums;
        int* scoreByLength = c.ScoreByLength;
        for (int dice = 1; count > 0; dice++)
        {
            if (following.Length < pairs)
            {
                following = new SmallPending[Math.Max(pairs, following.Length * 2)];
            }

            int enough = (c.MinDice - dice - 1) >> 31;
            int added = 0;
            int addedPairs = 0;
            int words = 0;
            fixed (SmallPending* from = current)
            fixed (SmallPending* to = following)
            {
                for (int i = 0; i < count; i++)
                {
                    ulong entry = from[i].Entry;
                    uint used = from[i].Used;
                    uint next = from[i].Next;
                    int sums = from[i].Sums;
                    uint mask = (uint)entry;
                    int first = (int)(entry >> 32);
                    do
                    {
                        int n = BitOperations.TrailingZeroCount(next);
                        next &= next - 1;
                        ulong childEntry = nodes[first + BitOperations.PopCount(mask & below[n])];
                        uint childMask = (uint)childEntry;
                        uint childUsed = used | (1u << n);
                        int childSums = 0;
                        if (TScore.ByDice)
                        {
                            words += (int)(childMask >> 31);
                        }
                        else
                        {
                            childSums = sums + cellSums[n];
                            total += (scoreByLength[childSums & SumCharsMask] + (childSums >> SumShift)) & ((int)childMask >> 31) & enough;
                        }

                        Vector256<uint> broadcast = Vector256.Create(childMask);
                        uint children = (uint)Avx.MoveMask(Avx2.ShiftLeftLogicalVariable(broadcast, lowShifts).AsSingle())
                            | ((uint)Avx.MoveMask(Avx2.ShiftLeftLogicalVariable(broadcast, highShifts).AsSingle()) << 8);
                        uint childNext = children & neighbours[n] & ~childUsed;

                        SmallPending* slot = to + added;
                        slot->Entry = childEntry;
                        if (!TScore.ByDice)
                        {
                            slot->Sums = childSums;
                        }

                        slot->Used = (ushort)childUsed;
                        slot->Next = (ushort)childNext;
                        added += childNext != 0 ? 1 : 0;
                        addedPairs += BitOperations.PopCount(childNext);
                    }
                    while (next != 0);
                }
            }

            if (TScore.ByDice)
            {
                total += (words * scoreByLength[dice]) & enough;
            }

            (current, following) = (following, current);
            count = added;
            pairs = addedPairs;
        }

        levels.SmallCurrent = current;
        levels.SmallFollowing = following;
        return total;
    }

    /// <summary>
    /// Whether every cell a word can use adds one character and no multiplier: then a path's score
    /// depends only on its length, and a level's score is its count of words times one figure.
    /// </summary>
    private static bool OneCharacterPaths(ref Context c, sbyte* tokens)
    {
        for (int k = 0; k < c.CellCount; k++)
        {
            if (tokens[k] != NoToken && c.Sums[k] != 1)
            {
                return false;
            }
        }

        return true;
    }

    private static int ChildOf(ulong entry, int token)
    {
        uint mask = (uint)entry & WordTrie.ChildBits;
        uint bit = 1u << token;
        return (mask & bit) == 0 ? -1 : (int)(entry >> 32) + BitOperations.PopCount(mask & (bit - 1));
    }

    private static bool Load(IBoard board, bool multipliers, bool scoreOnly, ref Context c, sbyte* tokens, byte* chars, byte* mults, int* sums, uint* below, byte* slotTokens)
    {
        int side = board.GetSideCount();
        if (side < 1 || side > MaxSide)
        {
            return false;
        }

        ILetter[,] grid = board.GetGrid();
        c.CellCount = side * side;
        c.Side = side;
        c.SlotCellArray = NeighbourSlots[side];
        c.SlotCellMaskArray = SlotCellMasks[side];
        c.ScoreArray = multipliers ? DefaultByLength : ClassicByLength;
        c.Tokens = tokens;
        c.Chars = chars;
        c.Multipliers = mults;
        c.SlotTokens = slotTokens;
        c.Sums = sums;
        c.Below = below;
        if (grid.GetLength(0) == side && grid.GetLength(1) == side)
        {
            // Cell x * side + y is element [x, y] of the row-major grid: read it as one flat run.
            ref ILetter letters = ref Unsafe.As<byte, ILetter>(ref MemoryMarshal.GetArrayDataReference(grid));
            for (int cell = 0; cell < c.CellCount; cell++)
            {
                LoadCell(Unsafe.Add(ref letters, cell), cell, multipliers, tokens, chars, mults, sums, below);
            }
        }
        else
        {
            for (int x = 0; x < side; x++)
            {
                for (int y = 0; y < side; y++)
                {
                    LoadCell(grid[x, y], (x * side) + y, multipliers, tokens, chars, mults, sums, below);
                }
            }
        }

        // The token shown in each neighbour slot; an empty slot names the cell past the last, which
        // shows no token. The small-board score walk does without them.
        tokens[MaxCells] = NoToken;
        if (!scoreOnly || !UsesSmallWalk(c.CellCount))
        {
            byte[] slots = c.SlotCellArray;
            for (int i = 0; i < c.CellCount * Slots; i++)
            {
                slotTokens[i] = (byte)tokens[slots[i]];
            }
        }

        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void LoadCell(ILetter? letter, int cell, bool multipliers, sbyte* tokens, byte* chars, byte* mults, int* sums, uint* below)
    {
        string face = letter?.GetLetter() ?? string.Empty;
        int token = WordTrie.FaceToken(face);
        tokens[cell] = (sbyte)(token < 0 ? NoToken : token);
        chars[cell] = (byte)Math.Min(face.Length, 8);
        mults[cell] = (byte)(multipliers && letter != null ? Math.Clamp(letter.GetMultiplier(), 0, 255) : 0);
        sums[cell] = chars[cell] | (mults[cell] << SumShift);
        below[cell] = (1u << tokens[cell]) - 1;
    }

    private static bool UsesSmallWalk(int cellCount) => cellCount <= SmallCells && Avx2.IsSupported;

    private static WordTrie LoadTree(int minWordLength)
    {
        using var ds = new DataService(DataService.DBNAME);
        return WordTrie.BuildPacked(ds.GetPackedWords(), minWordLength);
    }

    private static int[] ScoreTable(Func<int, int> byLength)
    {
        var table = new int[(MaxCells * 8) + 1];
        for (int i = 0; i < table.Length; i++)
        {
            table[i] = byLength(i);
        }

        return table;
    }

    private static byte[][] BuildNeighbourSlots()
    {
        var all = new byte[MaxSide + 1][];
        for (int side = 1; side <= MaxSide; side++)
        {
            var slots = new byte[side * side * Slots];
            Array.Fill(slots, (byte)MaxCells);
            for (int cell = 0; cell < side * side; cell++)
            {
                ulong m = NeighbourMasks[side][cell];
                for (int k = 0; m != 0; k++)
                {
                    slots[(cell * Slots) + k] = (byte)BitOperations.TrailingZeroCount(m);
                    m &= m - 1;
                }
            }

            all[side] = slots;
        }

        return all;
    }

    /// <summary>Per cell, the cells of each combination of its slots 0–3 (16 entries) then of slots 4–7.</summary>
    private static ulong[][] BuildSlotCellMasks()
    {
        var all = new ulong[MaxSide + 1][];
        for (int side = 1; side <= MaxSide; side++)
        {
            int cells = side * side;
            var table = new ulong[cells * 32];
            for (int cell = 0; cell < cells; cell++)
            {
                int count = BitOperations.PopCount(NeighbourMasks[side][cell]);
                for (int half = 0; half < 2; half++)
                {
                    for (int bits = 0; bits < 16; bits++)
                    {
                        ulong m = 0;
                        for (int k = 0; k < 4; k++)
                        {
                            int slot = (half * 4) + k;
                            if ((bits & (1 << k)) != 0 && slot < count)
                            {
                                m |= 1UL << NeighbourSlots[side][(cell * Slots) + slot];
                            }
                        }

                        table[(cell * 32) + (half * 16) + bits] = m;
                    }
                }
            }

            all[side] = table;
        }

        return all;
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
    private static void Search(ref Context c, int cell, int node, ulong used, int dice, int chars, int multipliers)
    {
        c.Path[dice - 1] = (byte)c.Tokens[cell];
        ulong entry = c.Nodes[node];
        uint mask = (uint)entry;
        if ((int)mask < 0 && dice >= c.MinDice)
        {
            int score = c.ScoreByLength[chars] + multipliers;
            BoardSolverResults results = c.Results!;
            results.score += score;
            if (c.Found[node] != c.Stamp)
            {
                c.Found[node] = c.Stamp;
                results.foundWords[MakeWord(c.Path, dice, chars)] = score;
            }
        }

        ulong next = Candidates(ref c, cell, mask) & ~used;
        int first = (int)(entry >> 32);
        while (next != 0)
        {
            int n = BitOperations.TrailingZeroCount(next);
            next &= next - 1;
            uint bit = 1u << c.Tokens[n];
            Search(ref c, n, first + BitOperations.PopCount(mask & (bit - 1)), used | (1UL << n), dice + 1, chars + c.Chars[n], multipliers + c.Multipliers[n]);
        }
    }

    /// <summary>As <see cref="Candidates"/>, in fewer instructions but a longer chain of dependent steps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong WideCandidates(byte* slotTokens, ulong* slotCellMasks, int cell, uint mask, ref Context c)
    {
        if (Avx2.IsSupported)
        {
            // The level walk is bound by work rather than waiting, so fewer instructions win here:
            // bit k of "slots" is set when slot k's token is a child, and two table reads turn
            // slot bits into cell bits.
            Vector256<uint> tokens = Avx2.ConvertToVector256Int32(slotTokens + (cell << 3)).AsUInt32();
            Vector256<uint> hits = Avx2.ShiftLeftLogical(Avx2.ShiftRightLogicalVariable(Vector256.Create(mask), tokens), 31);
            int slots = Avx.MoveMask(hits.AsSingle());
            ulong* cells = slotCellMasks + (cell << 5);
            return cells[slots & 15] | cells[16 + (slots >> 4)];
        }

        return Candidates(ref c, cell, mask);
    }

    /// <summary>
    /// The neighbours of <paramref name="cell"/> whose token is a child in <paramref name="mask"/>,
    /// found without branches and with a short chain of dependent steps: the search waits on each
    /// node before it can go on, so latency, not arithmetic, is what it costs.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Candidates(ref Context c, int cell, uint mask)
    {
        byte* t = c.SlotTokens + (cell << 3);
        byte* n = c.SlotCells + (cell << 3);
        return ((ulong)((mask >> t[0]) & 1) << n[0])
            | ((ulong)((mask >> t[1]) & 1) << n[1])
            | ((ulong)((mask >> t[2]) & 1) << n[2])
            | ((ulong)((mask >> t[3]) & 1) << n[3])
            | ((ulong)((mask >> t[4]) & 1) << n[4])
            | ((ulong)((mask >> t[5]) & 1) << n[5])
            | ((ulong)((mask >> t[6]) & 1) << n[6])
            | ((ulong)((mask >> t[7]) & 1) << n[7]);
    }

    private static string MakeWord(byte* path, int dice, int chars)
    {
        Span<char> text = stackalloc char[chars];
        int k = 0;
        for (int i = 0; i < dice; i++)
        {
            int t = path[i];
            if (t == 'q' - 'a')
            {
                text[k++] = 'q';
                text[k++] = 'u';
            }
            else if (t == WordTrie.LoneQToken)
            {
                text[k++] = 'q';
            }
            else
            {
                text[k++] = (char)('a' + t);
            }
        }

        return new string(text[..k]);
    }

    /// <summary>A node of the level walk with the path that reached it and the cells it may go on to.</summary>
    private struct Pending
    {
        public ulong Entry;
        public ulong Used;
        public ulong Next;
        public int Sums;
    }

    /// <summary>How the small-board walk scores a path, fixed per call so the unused form compiles away.</summary>
    private interface IScoreKind
    {
        static abstract bool ByDice { get; }
    }

    /// <summary>Every die adds one character and no multiplier: count words per level.</summary>
    private struct LengthScores : IScoreKind
    {
        public static bool ByDice => true;
    }

    /// <summary>Paths carry their characters and multipliers.</summary>
    private struct PathScores : IScoreKind
    {
        public static bool ByDice => false;
    }

    /// <summary>A pending node of a board of at most 16 cells.</summary>
    private struct SmallPending
    {
        public ulong Entry;
        public int Sums;
        public ushort Used;
        public ushort Next;
    }

    /// <summary>One thread's level buffers, kept between solves.</summary>
    private sealed class Levels
    {
        public SmallPending[] SmallCurrent = new SmallPending[256];
        public SmallPending[] SmallFollowing = new SmallPending[256];
        public Pending[] Current = new Pending[256];
        public Pending[] Following = new Pending[256];
    }

    /// <summary>One board's search state; lives on the stack of the call that solves it.</summary>
    private struct Context
    {
        public ulong* Nodes;
        public sbyte* Tokens;
        public byte* Chars;
        public byte* Multipliers;
        public byte* SlotTokens;
        public byte* SlotCells;
        public ulong* SlotCellMasks;
        public int* Sums;
        public uint* Below;
        public int* ScoreByLength;
        public int* Found;
        public byte* Path;
        public int CellCount;
        public int Side;
        public int MinDice;
        public int Stamp;
        public byte[] SlotCellArray;
        public ulong[] SlotCellMaskArray;
        public int[] ScoreArray;
        public BoardSolverResults? Results;
    }
}
