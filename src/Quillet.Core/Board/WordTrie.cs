using System.Numerics;

namespace Quillet.Core;

/// <summary>
/// The word list as a compact letter tree. Tokens are the letters a–z, with "qu" as the single
/// token of the Qu die (index of 'q') and a lone "q" as token 26, which only a forced one-letter
/// "Q" cell can match. Node n is one 64-bit entry of <see cref="Nodes"/>: the low 32 bits hold a bit
/// per child token (bit 31: a whole word ends here), the high 32 bits the index of its first child.
/// The children of a node are stored together in token order, so child t of n is
/// first + PopCount(mask &amp; ((1 &lt;&lt; t) − 1)); the blocks of children are laid out depth first,
/// so a search down one branch reads memory that lies close together. Node 0 is the root.
/// Words with any other character cannot be traced on a board of letters and are left out.
/// </summary>
public sealed class WordTrie
{
    /// <summary>Token of a lone "q" (no "u" after it).</summary>
    public const int LoneQToken = 26;

    /// <summary>Number of distinct tokens.</summary>
    public const int TokenCount = 27;

    internal const uint ValidBit = 1u << 31;
    internal const uint ChildBits = ValidBit - 1;

    internal readonly ulong[] Nodes;

    /// <summary>
    /// The same words with identical subtrees merged (a word graph), in the same entry format:
    /// far smaller, so a search that only adds up scores stays in the cache. It cannot tell which
    /// word a node ends, so listing words uses <see cref="Nodes"/>.
    /// </summary>
    internal readonly ulong[] Shared;

    private WordTrie(ulong[] nodes, int wordCount)
    {
        Nodes = nodes;
        WordCount = wordCount;
        Shared = MergeSubtrees(nodes);
    }

    /// <summary>Nodes in the tree, the root included.</summary>
    public int NodeCount => Nodes.Length;

    /// <summary>Entries of the merged form (the root and one per edge).</summary>
    public int SharedCount => Shared.Length;

    /// <summary>Distinct words held.</summary>
    public int WordCount { get; }

    /// <summary>Bytes held by the tree's arrays.</summary>
    public long MemoryBytes => ((long)Nodes.Length + Shared.Length) * sizeof(ulong);

    /// <summary>Token of a die's face text (any case): "qu" is one token; -1 for a face no word uses.</summary>
    public static int FaceToken(string? face)
    {
        if (string.IsNullOrEmpty(face))
        {
            return -1;
        }

        if (face.Length == 1)
        {
            return CharToken(face[0]);
        }

        if (face.Length == 2 && (face[0] | 0x20) == 'q' && (face[1] | 0x20) == 'u')
        {
            return 'q' - 'a';
        }

        return -1;
    }

    /// <summary>
    /// Builds the tree from <paramref name="words"/>, keeping those of at least
    /// <paramref name="minWordLength"/> characters.
    /// </summary>
    public static WordTrie Build(IEnumerable<string> words, int minWordLength)
    {
        ArgumentNullException.ThrowIfNull(words);

        // First a linked tree (first child / next sibling, siblings in token order), then a flat copy
        // in breadth-first order so that every node's children sit side by side.
        var builder = new Builder();
        Span<byte> tokens = stackalloc byte[64];
        int wordCount = 0;
        foreach (string word in words)
        {
            if (word == null || word.Length < minWordLength)
            {
                continue;
            }

            int count = Tokenise(word.AsSpan(), tokens);
            if (count <= 0)
            {
                continue;
            }

            if (builder.Insert(tokens[..count]))
            {
                wordCount++;
            }
        }

        return builder.Flatten(wordCount);
    }

    /// <summary>
    /// Builds the tree from words packed as "length:bytes" one after another (UTF-8, the length in
    /// bytes), as <see cref="DataService.GetPackedWords"/> reads them: no string per word is made.
    /// </summary>
    public static WordTrie BuildPacked(ReadOnlySpan<byte> packed, int minWordLength)
    {
        var builder = new Builder();
        Span<byte> tokens = stackalloc byte[64];
        int wordCount = 0;
        int at = 0;
        while (at < packed.Length)
        {
            int length = 0;
            while (at < packed.Length && packed[at] != (byte)':')
            {
                int digit = packed[at++] - '0';
                if (digit < 0 || digit > 9 || length > 100_000_000)
                {
                    throw new FormatException("The packed word list is malformed.");
                }

                length = (length * 10) + digit;
            }

            at++;
            if (at + length > packed.Length)
            {
                throw new FormatException("The packed word list is truncated.");
            }

            ReadOnlySpan<byte> word = packed.Slice(at, length);
            at += length;
            if (word.Length < minWordLength)
            {
                continue;
            }

            int count = Tokenise(word, tokens);
            if (count > 0 && builder.Insert(tokens[..count]))
            {
                wordCount++;
            }
        }

        return builder.Flatten(wordCount);
    }

    /// <summary>Whether the tree holds <paramref name="word"/> as a whole word.</summary>
    public bool Contains(string word)
    {
        Span<byte> tokens = stackalloc byte[64];
        int count = Tokenise(word.AsSpan(), tokens);
        if (count <= 0)
        {
            return false;
        }

        int node = 0;
        foreach (byte t in tokens[..count])
        {
            node = Child(node, t);
            if (node < 0)
            {
                return false;
            }
        }

        return ((uint)Nodes[node] & ValidBit) != 0;
    }

    /// <summary>Child of <paramref name="node"/> for <paramref name="token"/>, or -1.</summary>
    internal int Child(int node, int token)
    {
        ulong entry = Nodes[node];
        uint mask = (uint)entry & ChildBits;
        uint bit = 1u << token;
        if ((mask & bit) == 0)
        {
            return -1;
        }

        return (int)(entry >> 32) + BitOperations.PopCount(mask & (bit - 1));
    }

    /// <summary>
    /// Merges identical subtrees. Children always come after their parent in <paramref name="nodes"/>,
    /// so walking backwards meets every child before its parent.
    /// </summary>
    private static ulong[] MergeSubtrees(ulong[] nodes)
    {
        int count = nodes.Length;

        // state[n] is the merged state of trie node n. The children of n are the contiguous nodes
        // first..first+k-1, so their states are the slice state[first..first+k] and a state's key is
        // (mask, that slice), compared in place without copying.
        var state = new int[count];
        var comparer = new StateComparer(state);
        var states = new Dictionary<StateKey, int>(count / 2, comparer);
        var keys = new List<StateKey>(count / 2);
        for (int n = count - 1; n >= 0; n--)
        {
            ulong entry = nodes[n];
            uint mask = (uint)entry;
            var key = new StateKey(mask, (int)(entry >> 32), BitOperations.PopCount(mask & ChildBits));
            if (!states.TryGetValue(key, out int id))
            {
                id = keys.Count;
                states.Add(key, id);
                keys.Add(key);
            }

            state[n] = id;
        }

        // How often a search is likely to read each state: a trie node's share is its parent's times
        // the chance that a neighbour shows its letter. Blocks are then laid out from the likeliest
        // down, so the part of the graph that random boards actually walk is dense and stays cached.
        double[] likelihood = TokenLikelihood();
        var weight = new double[count];
        var stateWeight = new double[keys.Count];
        weight[0] = 1;
        for (int n = 0; n < count; n++)
        {
            ulong entry = nodes[n];
            uint mask = (uint)entry & ChildBits;
            int child = (int)(entry >> 32);
            while (mask != 0)
            {
                weight[child++] = weight[n] * likelihood[BitOperations.TrailingZeroCount(mask)];
                mask &= mask - 1;
            }

            stateWeight[state[n]] += weight[n];
        }

        int root = state[0];
        stateWeight[root] = double.PositiveInfinity;
        var order = new int[keys.Count];
        var sortKeys = new double[keys.Count];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
            sortKeys[i] = -stateWeight[i];
        }

        Array.Sort(sortKeys, order);
        var blockStart = new int[keys.Count];
        int next = 1;
        foreach (int s in order)
        {
            blockStart[s] = next;
            next += keys[s].Count;
        }

        var shared = new ulong[next];
        shared[0] = keys[root].Mask | ((ulong)(uint)blockStart[root] << 32);
        foreach (int s in order)
        {
            StateKey key = keys[s];
            int at = blockStart[s];
            for (int k = 0; k < key.Count; k++)
            {
                int child = state[key.First + k];
                shared[at + k] = keys[child].Mask | ((ulong)(uint)blockStart[child] << 32);
            }
        }

        return shared;
    }

    /// <summary>
    /// Per token, about how many of a cell's free neighbours show it: its share of the 4×4 dice faces
    /// times a typical count of free neighbours. Only the ordering of the results matters.
    /// </summary>
    private static double[] TokenLikelihood()
    {
        var faces = new double[TokenCount];
        int total = 0;
        foreach (string[] die in DiceSets.Standard4x4)
        {
            foreach (string face in die)
            {
                int t = FaceToken(face);
                if (t >= 0)
                {
                    faces[t]++;
                    total++;
                }
            }
        }

        const double FreeNeighbours = 5;
        var likelihood = new double[TokenCount];
        for (int t = 0; t < TokenCount; t++)
        {
            // A token no die shows (a lone "q") still gets a small share, so the order stays total.
            likelihood[t] = Math.Max(faces[t], 0.01) / total * FreeNeighbours;
        }

        return likelihood;
    }

    private static int CharToken(char c)
    {
        c = (char)(c | 0x20);
        if (c < 'a' || c > 'z')
        {
            return -1;
        }

        return c == 'q' ? LoneQToken : c - 'a';
    }

    /// <summary>
    /// Tokens of a word given as text or as UTF-8 bytes (lower case a–z only; "qu" is one token);
    /// -1 when it holds any other character or is too long.
    /// </summary>
    private static int Tokenise<T>(ReadOnlySpan<T> word, Span<byte> tokens)
        where T : unmanaged, IBinaryInteger<T>
    {
        int count = 0;
        for (int i = 0; i < word.Length; i++)
        {
            int c = int.CreateTruncating(word[i]);
            if (c < 'a' || c > 'z' || count == tokens.Length)
            {
                return -1;
            }

            if (c == 'q')
            {
                if (i + 1 < word.Length && int.CreateTruncating(word[i + 1]) == 'u')
                {
                    tokens[count++] = (byte)('q' - 'a');
                    i++;
                }
                else
                {
                    tokens[count++] = LoneQToken;
                }
            }
            else
            {
                tokens[count++] = (byte)(c - 'a');
            }
        }

        return count;
    }

    private readonly record struct StateKey(uint Mask, int First, int Count);

    private sealed class StateComparer(int[] state) : IEqualityComparer<StateKey>
    {
        public bool Equals(StateKey x, StateKey y) =>
            x.Mask == y.Mask && x.Count == y.Count
            && state.AsSpan(x.First, x.Count).SequenceEqual(state.AsSpan(y.First, y.Count));

        public int GetHashCode(StateKey key)
        {
            var hash = new HashCode();
            hash.Add(key.Mask);
            hash.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(state.AsSpan(key.First, key.Count)));
            return hash.ToHashCode();
        }
    }

    private sealed class Builder
    {
        private int[] firstChild = new int[1 << 16];
        private int[] lastChild = new int[1 << 16];
        private int[] nextSibling = new int[1 << 16];
        private byte[] token = new byte[1 << 16];
        private bool[] valid = new bool[1 << 16];
        private int count;

        public Builder()
        {
            firstChild[0] = -1;
            lastChild[0] = -1;
            nextSibling[0] = -1;
            count = 1;
        }

        /// <summary>Adds a word; false when it was already there.</summary>
        public bool Insert(ReadOnlySpan<byte> tokens)
        {
            int node = 0;
            foreach (byte t in tokens)
            {
                node = FindOrAddChild(node, t);
            }

            if (valid[node])
            {
                return false;
            }

            valid[node] = true;
            return true;
        }

        private const int DenseLevels = 3;

        public WordTrie Flatten(int wordCount)
        {
            var nodes = new ulong[count];
            int next = 1;

            // The first levels, which every search passes through, are laid out level by level so
            // they sit densely together and stay cached; below them each subtree is laid out depth first.
            var level = new List<(int Old, int Flat)> { (0, 0) };
            for (int depth = 0; depth < DenseLevels && level.Count > 0; depth++)
            {
                var below = new List<(int Old, int Flat)>();
                foreach ((int old, int flat) in level)
                {
                    int first = next;
                    uint mask = valid[old] ? ValidBit : 0u;
                    for (int c = firstChild[old]; c >= 0; c = nextSibling[c])
                    {
                        mask |= 1u << token[c];
                        below.Add((c, next++));
                    }

                    nodes[flat] = mask | ((ulong)(uint)first << 32);
                }

                level = below;
            }

            foreach ((int old, int flat) in level)
            {
                Place(old, flat, nodes, ref next);
            }

            return new WordTrie(nodes, wordCount);
        }

        /// <summary>Gives <paramref name="old"/>'s children one block at <paramref name="next"/>, then places each child's subtree.</summary>
        private void Place(int old, int flat, ulong[] nodes, ref int next)
        {
            int first = next;
            uint mask = valid[old] ? ValidBit : 0u;
            for (int c = firstChild[old]; c >= 0; c = nextSibling[c])
            {
                mask |= 1u << token[c];
                next++;
            }

            nodes[flat] = mask | ((ulong)(uint)first << 32);
            int slot = first;
            for (int c = firstChild[old]; c >= 0; c = nextSibling[c])
            {
                Place(c, slot++, nodes, ref next);
            }
        }

        private int FindOrAddChild(int node, byte t)
        {
            // Sorted input almost always adds after the last child, so try that first.
            int last = lastChild[node];
            if (last >= 0 && token[last] == t)
            {
                return last;
            }

            int previous = -1;
            int c = firstChild[node];
            if (last >= 0 && token[last] < t)
            {
                previous = last;
                c = -1;
            }
            else
            {
                while (c >= 0 && token[c] < t)
                {
                    previous = c;
                    c = nextSibling[c];
                }

                if (c >= 0 && token[c] == t)
                {
                    return c;
                }
            }

            if (count == token.Length)
            {
                Grow();
            }

            int created = count++;
            token[created] = t;
            valid[created] = false;
            firstChild[created] = -1;
            lastChild[created] = -1;
            nextSibling[created] = c;
            if (previous < 0)
            {
                firstChild[node] = created;
            }
            else
            {
                nextSibling[previous] = created;
            }

            if (c < 0)
            {
                lastChild[node] = created;
            }

            return created;
        }

        private void Grow()
        {
            int size = token.Length * 2;
            Array.Resize(ref firstChild, size);
            Array.Resize(ref lastChild, size);
            Array.Resize(ref nextSibling, size);
            Array.Resize(ref token, size);
            Array.Resize(ref valid, size);
        }
    }
}
