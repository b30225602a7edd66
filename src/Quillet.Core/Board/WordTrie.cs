using System.Numerics;

namespace Quillet.Core;

/// <summary>
/// The word list as a compact letter tree. Tokens are the letters a–z, with "qu" as the single
/// token of the Qu die (index of 'q') and a lone "q" as token 26, which only a forced one-letter
/// "Q" cell can match. Node n keeps a bit per child token in <see cref="Masks"/> (bit 31: a whole
/// word ends here) and the index of its first child in <see cref="FirstChild"/>; the children of a
/// node are stored together in token order, so child t of n is
/// FirstChild[n] + PopCount(Masks[n] &amp; ((1 &lt;&lt; t) − 1)). Node 0 is the root.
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

    internal readonly uint[] Masks;
    internal readonly int[] FirstChild;

    private WordTrie(uint[] masks, int[] firstChild, int wordCount)
    {
        Masks = masks;
        FirstChild = firstChild;
        WordCount = wordCount;
    }

    /// <summary>Nodes in the tree, the root included.</summary>
    public int NodeCount => Masks.Length;

    /// <summary>Distinct words held.</summary>
    public int WordCount { get; }

    /// <summary>Bytes held by the tree's arrays.</summary>
    public long MemoryBytes => ((long)Masks.Length * sizeof(uint)) + ((long)FirstChild.Length * sizeof(int));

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

            int count = Tokenise(word, tokens);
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

    /// <summary>Whether the tree holds <paramref name="word"/> as a whole word.</summary>
    public bool Contains(string word)
    {
        Span<byte> tokens = stackalloc byte[64];
        int count = Tokenise(word, tokens);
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

        return (Masks[node] & ValidBit) != 0;
    }

    /// <summary>Child of <paramref name="node"/> for <paramref name="token"/>, or -1.</summary>
    internal int Child(int node, int token)
    {
        uint mask = Masks[node];
        uint bit = 1u << token;
        if ((mask & bit) == 0)
        {
            return -1;
        }

        return FirstChild[node] + BitOperations.PopCount(mask & (bit - 1));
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

    /// <summary>Tokens of a word's text (lower case only); -1 when it holds any other character or is too long.</summary>
    private static int Tokenise(string word, Span<byte> tokens)
    {
        int count = 0;
        for (int i = 0; i < word.Length; i++)
        {
            char c = word[i];
            if (c < 'a' || c > 'z' || count == tokens.Length)
            {
                return -1;
            }

            if (c == 'q')
            {
                if (i + 1 < word.Length && word[i + 1] == 'u')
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

    private sealed class Builder
    {
        private readonly List<int> firstChild = [-1];
        private readonly List<int> nextSibling = [-1];
        private readonly List<byte> token = [0];
        private readonly List<bool> valid = [false];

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

        public WordTrie Flatten(int wordCount)
        {
            int count = token.Count;
            var masks = new uint[count];
            var first = new int[count];
            var order = new int[count];
            order[0] = 0;
            int head = 0;
            int tail = 1;
            while (head < tail)
            {
                int old = order[head];
                int flat = head;
                head++;
                uint mask = valid[old] ? ValidBit : 0u;
                first[flat] = tail;
                for (int c = firstChild[old]; c >= 0; c = nextSibling[c])
                {
                    mask |= 1u << token[c];
                    order[tail++] = c;
                }

                masks[flat] = mask;
            }

            return new WordTrie(masks, first, wordCount);
        }

        private int FindOrAddChild(int node, byte t)
        {
            int previous = -1;
            int c = firstChild[node];
            while (c >= 0 && token[c] < t)
            {
                previous = c;
                c = nextSibling[c];
            }

            if (c >= 0 && token[c] == t)
            {
                return c;
            }

            int created = token.Count;
            token.Add(t);
            valid.Add(false);
            firstChild.Add(-1);
            nextSibling.Add(c);
            if (previous < 0)
            {
                firstChild[node] = created;
            }
            else
            {
                nextSibling[previous] = created;
            }

            return created;
        }
    }
}
